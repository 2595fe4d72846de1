namespace Furrowfield.Engine;

/// <summary>
/// How a surface looks: named colour and float properties (the main colour is "_Color", an added glow
/// "_EmissionColor"), an optional texture, and whether the light shades it. A colour with alpha below 1
/// draws blended. Materials are shared by every renderer that uses them; <see cref="Renderer.Material"/>
/// gives a renderer its own copy.
/// </summary>
[SharedReference]
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";

    /// <summary>A float: the window host moves each vertex this far along its normal (shadows follow the moved shape).</summary>
    public const string VertexPushProperty = "_VertexPush";

    /// <summary>With <see cref="VertexColorMask"/>: the colour drawn where the vertex colour's red is full.</summary>
    public const string MaskColorProperty = "_MaskColor";

    /// <summary>With <see cref="VertexColorMask"/>: how far a vertex moves along its normal where its red is full (negative: inward).</summary>
    public const string MaskPushProperty = "_MaskPush";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private Sprite? _texture;
    private bool _lit = true;
    private bool _mask;

    public Material(string name = "Material")
    {
        Name = name;
        _colors[ColorProperty] = Color.White;
    }

    public Material(string name, Color color) : this(name) => _colors[ColorProperty] = color;

    /// <summary>A copy with the same properties.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        CopyPropertiesFrom(source);
    }

    public string Name { get; set; }

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Sprite? MainTexture
    {
        get => _texture;
        set { _texture = value; Version++; }
    }

    /// <summary>Shaded by the light and ambient colour; false draws the colour as it is.</summary>
    public bool Lit
    {
        get => _lit;
        set { _lit = value; Version++; }
    }

    /// <summary>
    /// The vertex colour's red is a mask: the surface is drawn from the material colour (red 0) to
    /// "_MaskColor" (red 1) instead of multiplying the vertex colour in, and moved by "_MaskPush" times the red.
    /// </summary>
    public bool VertexColorMask
    {
        get => _mask;
        set { _mask = value; Version++; }
    }

    public bool IsTransparent => Color.A < 0.999f;

    public IEnumerable<string> ColorNames => _colors.Keys;
    public IEnumerable<string> FloatNames => _floats.Keys;

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    /// <summary>The colour property, or transparent black when the material has none of that name.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public bool HasColor(string name) => _colors.ContainsKey(name);
    public bool HasFloat(string name) => _floats.ContainsKey(name);
    public bool HasProperty(string name) => HasColor(name) || HasFloat(name);

    public void CopyPropertiesFrom(Material source)
    {
        _colors.Clear();
        _floats.Clear();
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        _texture = source._texture;
        _lit = source._lit;
        _mask = source._mask;
        Version++;
    }

    public override string ToString() => $"Material '{Name}'";
}
