/*
 * Paints the tool sprites pixel by pixel and keeps them in the shared sprite registry. Plain and
 * Gold both go through Set, which looks each name up and creates only the missing ones. Every
 * painter maps a point to a colour, testing its shapes in order, so the first match lies on top
 * and the rest is transparent.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The pictures of the three field tools (seed bag, watering can, scythe), plain and gold, painted in code.</summary>
public static class ToolPictures
{
    private const int Size = 128;

    public static Sprite?[] Plain() => Set("tools/", false);

    public static Sprite?[] Gold() => Set("tools/gold_", true);

    private static Sprite?[] Set(string prefix, bool gold)
    {
        var registry = GameSprites.Registry;
        // The prefix keeps plain and gold names apart. Adding 0.5 samples each pixel at its
        // centre.
        Sprite Get(string name, Func<Vector2, bool, Color> paint) =>
            registry.TryGet(prefix + name, out var s) ? s : registry.Register(Sprite.Create(prefix + name, Size, Size, (x, y) => paint(new Vector2(x + 0.5f, y + 0.5f), gold)));
        // The order fixes the indices: 0 seed, 1 water, 2 harvest.
        return new Sprite?[] { Get("seed", Seed), Get("water", Water), Get("harvest", Scythe) };
    }

    private static Color Metal(bool gold) => gold ? Color.FromBytes(255, 200, 50) : Color.FromBytes(190, 198, 206);

    private static Color Seed(Vector2 p, bool gold)
    {
        var sack = gold ? Color.FromBytes(240, 184, 60) : Color.FromBytes(205, 160, 98);
        var tie = Color.FromBytes(120, 76, 40);
        if (InEllipse(p, new Vector2(64f, 50f), 40f, 38f)) return sack;
        if (MathF.Abs(p.X - 64f) < 18f && p.Y > 80f && p.Y < 98f) return tie;
        if (InEllipse(p, new Vector2(64f, 106f), 24f, 12f)) return sack;
        return Color.Clear;
    }

    private static Color Water(Vector2 p, bool gold)
    {
        var can = Metal(gold);
        var dark = Color.Lerp(can, Color.Black, 0.3f);
        if (p.X > 34f && p.X < 86f && p.Y > 22f && p.Y < 78f) return can;
        // Outside the small ellipse but inside the large one leaves a ring, the can's handle.
        if (InEllipse(p, new Vector2(60f, 86f), 22f, 14f) && !InEllipse(p, new Vector2(60f, 86f), 14f, 7f)) return dark;
        // the spout, rising to the right
        float t = (p.X - 84f) / 32f;
        // At x = 100, t is 0.5 and the spout's centre is y = 58, so 52 to 64 is painted.
        if (t is >= 0f and <= 1f && MathF.Abs(p.Y - (40f + 36f * t)) < 6f) return dark;
        if (InEllipse(p, new Vector2(114f, 80f), 8f, 8f)) return Color.FromBytes(80, 170, 235);
        return Color.Clear;
    }

    private static Color Scythe(Vector2 p, bool gold)
    {
        var wood = Color.FromBytes(150, 96, 52);
        // the handle, a diagonal from bottom left to top right
        var a = new Vector2(26f, 14f);
        var b = new Vector2(92f, 112f);
        var ab = b - a;
        // Clamping keeps the nearest point on the segment, which rounds the handle's ends.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        if (Vector2.Distance(p, a + ab * t) < 6f) return wood;
        // the blade: a crescent hanging left from the top of the handle
        bool outer = InEllipse(p, new Vector2(66f, 104f), 48f, 18f);
        // Cutting this lower ellipse out of the outer one leaves the crescent.
        bool inner = InEllipse(p, new Vector2(62f, 96f), 44f, 12f);
        if (outer && !inner && p.X < 96f) return Metal(gold);
        return Color.Clear;
    }

    /// <summary>
    /// Dividing by the radii turns the ellipse into a unit circle; the edge counts as inside, and
    /// both radii must be non-zero.
    /// </summary>
    private static bool InEllipse(Vector2 p, Vector2 c, float rx, float ry)
    {
        var d = (p - c) / new Vector2(rx, ry);
        return d.LengthSquared() <= 1f;
    }
}
