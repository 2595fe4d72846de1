using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// Scales a canvas so that a layout made for <see cref="ReferenceResolution"/> fits the screen. A match
/// of 0 fits the width, 1 the height; values between blend the two on a logarithmic scale.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private float _match;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = new Vector2(MathF.Max(1f, value.X), MathF.Max(1f, value.Y));
    }

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Screen pixels per canvas unit for a screen of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        float w = screen.X / _referenceResolution.X, h = screen.Y / _referenceResolution.Y;
        if (_match <= 0f) return w;
        if (_match >= 1f) return h;
        return MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), _match));
    }
}
