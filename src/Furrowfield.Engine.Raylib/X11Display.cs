using System.Runtime.InteropServices;

namespace Furrowfield.Engine.Raylib;

/// <summary>Whether an X display answers. Opening a window without one crashes the window library, so ask first.</summary>
public static partial class X11Display
{
    private static readonly object Gate = new();

    public static bool Available()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        // Xlib is not made for calls from several threads at once
        lock (Gate)
        {
            try
            {
                var d = XOpenDisplay(IntPtr.Zero);
                if (d == IntPtr.Zero) return false;
                XCloseDisplay(d);
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
