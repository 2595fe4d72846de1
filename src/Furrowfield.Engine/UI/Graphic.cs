namespace Furrowfield.Engine;

/// <summary>Something a canvas draws in its rectangle: an image or a text.</summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    [NotCopied] private RectTransform? _rect;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The colour's alpha alone (what fades change).</summary>
    public float Alpha
    {
        get => _color.A;
        set => _color = _color.WithAlpha(value);
    }

    /// <summary>Whether the pointer can hit this graphic (and so stop at it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect is { IsAlive: true } r ? r : _rect = RectTransform.Of(GameObject);

    /// <summary>The root canvas drawing this graphic, if any.</summary>
    public Canvas? Canvas => RectTransform.RootCanvas;

    protected override void Awake() => RectTransform.Of(GameObject);
}
