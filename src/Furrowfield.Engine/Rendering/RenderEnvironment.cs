namespace Furrowfield.Engine;

/// <summary>One scene's fog, ambient light and shadow distance (read through <see cref="RenderSettings"/>).</summary>
public sealed class RenderEnvironment
{
    private float _fogStart, _fogEnd = 300f, _shadowDistance = 50f;

    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Distance from the camera where linear fog begins.</summary>
    public float FogStartDistance
    {
        get => _fogStart;
        set => _fogStart = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Distance from the camera where the fog colour is full.</summary>
    public float FogEndDistance
    {
        get => _fogEnd;
        set => _fogEnd = float.IsFinite(value) ? MathF.Max(0f, value) : 300f;
    }

    public Color AmbientLight { get; set; } = new(0.35f, 0.37f, 0.42f, 1f);

    /// <summary>How far from the camera shadows are drawn.</summary>
    public float ShadowDistance
    {
        get => _shadowDistance;
        set => _shadowDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 50f;
    }
}
