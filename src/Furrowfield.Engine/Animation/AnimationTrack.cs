using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>Keys of one local transform value of one object, found by its path below the animator's object ("" for the object itself).</summary>
public sealed class AnimationTrack
{
    public string Path { get; set; } = "";
    public AnimationProperty Property { get; set; }

    /// <summary>Keys in time order.</summary>
    public List<AnimationKey> Keys { get; set; } = new();

    /// <summary>The value at a time, linear between keys and held before the first and after the last.</summary>
    public Vector3 Sample(float time)
    {
        var keys = Keys;
        if (keys.Count == 0) return Property == AnimationProperty.Scale ? Vector3.One : Vector3.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        int hi = 1;
        while (hi < keys.Count - 1 && keys[hi].Time < time) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        float span = b.Time - a.Time;
        float t = span > 0f ? (time - a.Time) / span : 1f;
        return Vector3.Lerp(a.Value, b.Value, t);
    }

    /// <summary>The rotation at a time (keys are Euler angles), turning the shorter way between keys.</summary>
    public Quaternion SampleRotation(float time)
    {
        var keys = Keys;
        if (keys.Count == 0) return Quaternion.Identity;
        if (time <= keys[0].Time) return MathUtil.Euler(keys[0].Value);
        if (time >= keys[^1].Time) return MathUtil.Euler(keys[^1].Value);
        int hi = 1;
        while (hi < keys.Count - 1 && keys[hi].Time < time) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        float span = b.Time - a.Time;
        float t = span > 0f ? (time - a.Time) / span : 1f;
        return Quaternion.Slerp(MathUtil.Euler(a.Value), MathUtil.Euler(b.Value), t);
    }
}
