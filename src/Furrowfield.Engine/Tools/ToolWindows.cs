namespace Furrowfield.Engine;

/// <summary>The tool windows (colour pickers) that a scene's window host shows.</summary>
public sealed class ToolWindows
{
    private readonly List<ColorPicker> _pickers = new();

    public IReadOnlyList<ColorPicker> Pickers => _pickers;

    internal void Add(ColorPicker p)
    {
        if (!_pickers.Contains(p)) _pickers.Add(p);
    }

    internal void Remove(ColorPicker p) => _pickers.Remove(p);
}
