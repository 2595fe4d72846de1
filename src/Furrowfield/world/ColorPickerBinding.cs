using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A named shared material and the colour properties that presets may set on it.</summary>
[Serializable]
public class ColorPickerBinding
{
    /// <summary>The key presets use.</summary>
    public string Name = "";
    public Material? Mat;
    /// <summary>The material's colour property names; a colour index is a position in this array.</summary>
    public string[] Colors = Array.Empty<string>();

    public ColorPickerBinding() { }

    public ColorPickerBinding(string name, Material mat, params string[] colors)
    {
        Name = name;
        Mat = mat;
        Colors = colors;
    }
}
