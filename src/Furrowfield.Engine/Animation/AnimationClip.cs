namespace Furrowfield.Engine;

/// <summary>A procedural animation: tracks of positions, rotations and scales of named child objects over time.</summary>
[SharedReference]
public sealed class AnimationClip
{
    public string Name { get; set; } = "Clip";

    /// <summary>Seconds; at least a small positive value.</summary>
    public float Length { get; set; } = 1f;

    /// <summary>Starts again at the end; otherwise holds its last values.</summary>
    public bool Loop { get; set; }

    public List<AnimationTrack> Tracks { get; set; } = new();
}
