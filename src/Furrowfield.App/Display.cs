/*
 * Tests for an X display by opening a connection through libX11 and closing it at once; systems
 * other than Linux count as available without a test.
 */
using System.Runtime.InteropServices;

namespace Furrowfield.App;

/// <summary>Whether an X display answers; opening a window without one crashes the window library.</summary>
internal static partial class Display
{
    public static bool Available()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            // A null name makes libX11 use DISPLAY; a zero result means no connection, so there is
            // nothing to close.
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing libX11 counts as no display.
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
