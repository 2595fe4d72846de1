namespace Furrowfield.Engine;

/// <summary>
/// Colour and float values that override a renderer's material for that renderer only, so objects keep
/// sharing one material. A renderer keeps a copy of the block given to <see cref="Renderer.SetPropertyBlock"/>.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public bool IsEmpty => _colors.Count == 0 && _floats.Count == 0;

    public void SetColor(string name, Color value) => _colors[name] = value;
    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The block's colour, or transparent black when it holds none of that name.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Clear;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);
    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);
    public bool HasColor(string name) => _colors.ContainsKey(name);
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void Clear()
    {
        _colors.Clear();
        _floats.Clear();
    }

    internal void CopyFrom(MaterialPropertyBlock other)
    {
        Clear();
        foreach (var (k, v) in other._colors) _colors[k] = v;
        foreach (var (k, v) in other._floats) _floats[k] = v;
    }
}
