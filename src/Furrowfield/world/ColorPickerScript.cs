namespace Furrowfield;

/// <summary>World colour presets. Until presets are built, applying one does nothing.</summary>
public class ColorPickerScript
{
    public static void Apply(string? preset) { }
}
