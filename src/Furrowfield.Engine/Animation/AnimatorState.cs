namespace Furrowfield.Engine;

/// <summary>
/// A named state of an animator layer: one clip, or clips blended by a float parameter (each motion plays alone at
/// its threshold and neighbours mix in between). Events fire once each time the state passes their time.
/// </summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = "";
    public AnimationClip? Clip { get; set; }

    /// <summary>The float that blends <see cref="BlendMotions"/>; null for a one-clip state.</summary>
    public string? BlendParameter { get; set; }

    /// <summary>Motions in threshold order.</summary>
    public List<BlendMotion> BlendMotions { get; set; } = new();

    public float Speed { get; set; } = 1f;

    /// <summary>A float that multiplies <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter { get; set; }

    public List<AnimatorTransition> Transitions { get; set; } = new();
    public List<AnimationEvent> Events { get; set; } = new();

    public bool IsBlend => BlendParameter != null && BlendMotions.Count > 0;

    public bool Loop => IsBlend ? BlendMotions.Any(m => m.Clip?.Loop == true) : Clip?.Loop == true;

    /// <summary>Seconds of one pass (a blend takes the mean length of its clips weighted by the blend).</summary>
    internal float LengthAt(Func<string, float> floatOf)
    {
        if (!IsBlend) return MathF.Max(1e-3f, Clip?.Length ?? 1f);
        float len = 0f;
        foreach (var (clip, w) in BlendWeights(floatOf(BlendParameter!))) len += w * (clip?.Length ?? 1f);
        return MathF.Max(1e-3f, len);
    }

    /// <summary>The blend's clips with their weights (summing to 1) at a parameter value.</summary>
    internal IEnumerable<(AnimationClip? clip, float weight)> BlendWeights(float value)
    {
        var m = BlendMotions;
        if (value <= m[0].Threshold || m.Count == 1) { yield return (m[0].Clip, 1f); yield break; }
        if (value >= m[^1].Threshold) { yield return (m[^1].Clip, 1f); yield break; }
        for (int i = 1; i < m.Count; i++)
        {
            if (value > m[i].Threshold) continue;
            float span = m[i].Threshold - m[i - 1].Threshold;
            float t = span > 0f ? (value - m[i - 1].Threshold) / span : 1f;
            if (t < 1f) yield return (m[i - 1].Clip, 1f - t);
            if (t > 0f) yield return (m[i].Clip, t);
            yield break;
        }
    }
}
