namespace Furrowfield.Engine.Raylib.Tests;

/// <summary>A test that opens a window: skipped where no X display answers.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> Answers = new(X11Display.Available);

    public DisplayFactAttribute()
    {
        if (!Answers.Value) Skip = "no X display answers";
    }
}
