/*
 * Finds out whether a window can be opened by briefly connecting to the X server through libX11,
 * and keeps the answer for the life of the process.
 */
using System.Runtime.InteropServices;

namespace Furrowfield.Engine.Raylib.Tests.Ui;

/// <summary>Whether an X display answers; opening a window without one crashes the window library.</summary>
internal static class XDisplay
{
    private static readonly Lazy<bool> Answers = new(Probe);

    public static bool Available => Answers.Value;

    private static bool Probe()
    {
        // Only Linux is probed; other systems count as having a display.
        if (!OperatingSystem.IsLinux()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A machine without a usable libX11 is reported as having no display, not as an error.
            return false;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
