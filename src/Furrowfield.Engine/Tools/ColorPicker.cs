namespace Furrowfield.Engine;

/// <summary>
/// A colour-picker window for developer tools: while its object is active the window host shows it over the
/// game; a colour the user picks goes to <see cref="ValueChanged"/>. Setting <see cref="Color"/> from code
/// raises nothing.
/// </summary>
public sealed class ColorPicker : Behaviour
{
    public string Title { get; set; } = "Colour";
    public Color Color { get; set; } = Color.White;

    /// <summary>Show and edit the alpha channel.</summary>
    public bool ShowAlpha { get; set; } = true;

    public event Action<Color>? ValueChanged;

    /// <summary>Takes a colour as the user's choice: stores it and raises <see cref="ValueChanged"/> when it differs.</summary>
    public void Pick(Color color)
    {
        if (color == Color) return;
        Color = color;
        try { ValueChanged?.Invoke(color); }
        catch (Exception e) { Log.Exception(e, $"Colour picker '{Title}' listener failed"); }
    }

    /// <summary>The active pickers of a scene, in the order they were enabled.</summary>
    public static IReadOnlyList<ColorPicker> Active(Scene scene) => scene.Service<ToolWindows>().Pickers;

    protected override void OnEnable() => GameObject.Scene?.Service<ToolWindows>().Add(this);

    protected override void OnDisable() => GameObject.Scene?.Service<ToolWindows>().Remove(this);
}
