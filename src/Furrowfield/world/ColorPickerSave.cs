using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>One entry of a colour preset: a binding's colour slot and its colour as "#RRGGBBAA".</summary>
[Serializable]
public class ColorPickerSave
{
    public string Name = "";
    public int ColorIndex;
    public string Color = "";

    public ColorPickerSave() { }

    public ColorPickerSave(string name, int colorIndex, Color color)
    {
        Name = name;
        ColorIndex = colorIndex;
        Color = "#" + color.ToHtmlRgba();
    }

    /// <summary>The colour; transparent black when the text does not read.</summary>
    public Color GetColor() => Engine.Color.TryParseHtml(Color, out var c) ? c : Engine.Color.Clear;
}
