namespace Furrowfield.Engine.Raylib.Tests.Ui;

/// <summary>A test that opens a window: skipped where no X display answers.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!X11Display.Available()) Skip = "no X display answers";
    }
}
