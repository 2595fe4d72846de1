using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>A line (or lines) of text placed in the world, drawn facing the camera; unlit.</summary>
public sealed class WorldText : Renderer
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    /// <summary>Height of one line in world units (times the object's largest scale).</summary>
    public float LineHeight { get; set; } = 0.5f;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    public override Bounds Bounds
    {
        get
        {
            var s = Transform.LossyScale;
            float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            var lines = Text.Split('\n');
            int longest = lines.Max(l => l.Length);
            float w = longest * LineHeight * 0.6f * scale, h = lines.Length * LineHeight * scale;
            float r = MathF.Sqrt(w * w + h * h);
            return new Bounds(Transform.Position, new Vector3(r * 2f));
        }
    }
}
