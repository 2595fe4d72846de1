namespace Furrowfield.Engine.Raylib.Tests;

/// <summary>A test that opens a window: skipped where no X display answers.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        // the one probe of this assembly: Xlib calls from two threads at once can fail
        if (!X11Display.Available()) Skip = "no X display answers";
    }
}

/// <summary>A table of cases that each open a window: skipped where no X display answers.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!X11Display.Available()) Skip = "no X display answers";
    }
}
