using System.Runtime.InteropServices;

namespace Furrowfield.Engine.Raylib;

/// <summary>
/// Whether an X display answers. Opening a window without one crashes the window library, so ask first.
/// The first connection that answers stays open for the life of the process: an X server resets itself
/// when its last client leaves, and a window opened during that reset fails (the library then crashes or hangs).
/// </summary>
public static partial class X11Display
{
    private static readonly object Gate = new();
    private static IntPtr _keeper;

    public static bool Available()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        // Xlib is not made for calls from several threads at once
        lock (Gate)
        {
            try
            {
                if (_keeper != IntPtr.Zero) return true;
                _keeper = XOpenDisplay(IntPtr.Zero);
                return _keeper != IntPtr.Zero;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);
}
