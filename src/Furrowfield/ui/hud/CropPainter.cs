/*
 * Paints a fixed set of crop and produce pictures by evaluating a colour function at points on a
 * 128 by 128 canvas, with Y growing upward. Paint looks the function up by crop name, shrinks the
 * picture slightly and either hands it to HudPainter or bakes it into an array to add an ink
 * outline. A picture function starts from clear and layers parts back to front, so the order of
 * its Solid, Layer and Spot calls decides what covers what. Parts are distance functions, negative
 * inside, which Cover turns into soft-edged coverage. GameSprites calls Paint and registers the
 * result.
 */
using System.Numerics;
using Furrowfield.Engine;
using static Furrowfield.HudPainter;

namespace Furrowfield;

/// <summary>
/// Pictures of the crops painted in code, in the flat style of the heads-up display: each shape has a darker rim
/// that is heavier underneath, and a light spot. Outlined forms add a dark outline around the whole picture.
/// </summary>
public static class CropPainter
{
    /// <summary>
    /// The pictures below use literal coordinates on a 0 to 128 grid, so changing this alone moves
    /// the canvas around them without rescaling them.
    /// </summary>
    public const int Size = 128;
    private const int OutlineWidth = 6;
    /// <summary>
    /// Shrinking about the centre maps 0..128 to 7.68..120.32. The margin of 7.68 must stay above
    /// OutlineWidth, or the outline of a shape near the border is cut off.
    /// </summary>
    private const float Fit = 0.88f;

    /// <summary>Signed distance to a shape's edge, in pixels: negative inside.</summary>
    private delegate float Shape(Vector2 p);

    private static readonly Color Ink = Color.FromBytes(60, 44, 34);
    private static readonly Color Leaf = Color.FromBytes(92, 170, 58);
    private static readonly Color LeafDark = Color.FromBytes(56, 120, 38);
    private static readonly Color Stem = Color.FromBytes(120, 78, 42);
    private static readonly Color Highlight = Color.FromBytes(255, 255, 255, 150);

    /// <summary>
    /// A picture function is reachable only through its entry here, and Has and Paint both read
    /// this table. The comparer ignores case, so "sugarcane" finds SugarCane.
    /// </summary>
    private static readonly Dictionary<string, Func<Vector2, Color>> Pictures = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Wheat"] = Wheat,
        ["Corn"] = Corn,
        ["Turnip"] = Turnip,
        ["Tomato"] = Tomato,
        ["Eggplant"] = Eggplant,
        ["Sunflower"] = Sunflower,
        ["SugarCane"] = SugarCane,
        ["Carrot"] = Carrot,
        ["Pumpkin"] = Pumpkin,
        ["Weed"] = Weed,
        ["Apple"] = Apple,
        ["Orange"] = Orange,
        ["Lemon"] = Lemon,
        ["Peach"] = Peach,
        ["Milk"] = Milk,
        ["Wool"] = Wool,
        ["Eggs"] = Eggs,
        ["Honey"] = Honey,
        ["SmallFish"] = SmallFish,
        ["MediumFish"] = MediumFish,
        ["RareFish"] = RareFish,
    };

    /// <summary>Whether a picture exists for the crop of that name.</summary>
    public static bool Has(string cropName) => Pictures.ContainsKey(cropName);

    /// <summary>The crop's picture under <paramref name="spriteName"/>, or null for a crop without one.</summary>
    public static Sprite? Paint(string spriteName, string cropName, bool outlined)
    {
        // The null result drives the callers' fallbacks: IconOf makes a badge and OutlinedIconOf
        // uses the plain icon. A null crop name throws in the lookup instead.
        if (!Pictures.TryGetValue(cropName, out var drawn)) return null;
        // drawn on the full canvas, shown a little smaller so that the outline fits inside
        var centre = new Vector2(Size / 2f);
        // Dividing by Fit makes the sample point move faster than the pixel, which shrinks the
        // picture. Pixel x = 0 samples drawing x = 64 - 64 / 0.88, about -8.7.
        Color pixel(Vector2 p) => drawn(centre + (p - centre) / Fit);
        if (!outlined) return HudPainter.Paint(spriteName, Size, pixel);
        // The outline at a pixel depends on its neighbours, so the whole picture is computed
        // first. Samples are taken at pixel centres, hence the added 0.5.
        var body = new Color[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                body[y * Size + x] = pixel(new Vector2(x + 0.5f, y + 0.5f));
        var rim = Dilate(body, OutlineWidth);
        // Ink goes down first and the picture over it, so the ink shows only where the picture is
        // not opaque.
        return Sprite.Create(spriteName, Size, Size, (x, y) =>
        {
            int i = y * Size + x;
            return Layer(Fill(rim[i], Ink), body[i], 1f);
        });
    }

    /// <summary>The largest alpha within <paramref name="radius"/> of each pixel.</summary>
    private static float[] Dilate(Color[] pixels, int radius)
    {
        // Results go to a separate array because writing back into the source would let grown
        // alpha spread again from pixel to pixel.
        var alpha = new float[pixels.Length];
        int r2 = radius * radius;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float best = 0f;
                // No alpha beats 1, so the search stops after the row that reaches it. Off-canvas
                // neighbours are skipped, and the squared distance test makes the reach round:
                // offset (4, 4) gives 32 and counts against 36, (5, 4) gives 41 and does not.
                for (int dy = -radius; dy <= radius && best < 1f; dy++)
                {
                    int yy = y + dy;
                    if (yy < 0 || yy >= Size) continue;
                    for (int dx = -radius; dx <= radius; dx++)
                    {
                        int xx = x + dx;
                        if (xx < 0 || xx >= Size || dx * dx + dy * dy > r2) continue;
                        best = MathF.Max(best, pixels[yy * Size + xx].A);
                    }
                }
                alpha[y * Size + x] = best;
            }
        return alpha;
    }

    // ---- field crops ----

    private static Color Wheat(Vector2 p)
    {
        var gold = Color.FromBytes(232, 190, 80);
        var c = Solid(Color.Clear, p, Line(new(64f, 10f), new(64f, 96f), 6f), Color.FromBytes(190, 150, 60));
        // Grain pairs sit at y = 44, 62, 80 and 98. Each is painted over the pair below, and
        // opposite angles tip them outward from the stalk.
        for (int i = 0; i < 4; i++)
        {
            float y = 44f + i * 18f;
            c = Solid(c, p, Ellipse(new(50f, y), 9f, 15f, 35f), gold);
            c = Solid(c, p, Ellipse(new(78f, y), 9f, 15f, -35f), gold);
        }
        c = Solid(c, p, Ellipse(new(64f, 112f), 9f, 14f, 0f), gold);
        return Spot(c, p, 60f, 116f, 3f);
    }

    private static Color Corn(Vector2 p)
    {
        var yellow = Color.FromBytes(246, 206, 50);
        var c = Solid(Color.Clear, p, Ellipse(new(64f, 70f), 24f, 48f, 0f), yellow);
        // kernels: a grid of darker dots inside the cob
        var cob = Ellipse(new(64f, 70f), 22f, 46f, 0f);
        // The -3 limit keeps the pattern off the cob's edge. The cell vector is the offset from
        // the nearest grid point in cell units: at (52, 30) it is zero and the yellow stays, while
        // at (56, 30) its length is 0.5, above 0.42, so the darker colour fills the gap between
        // kernels.
        if (cob(p) < -3f)
        {
            float gx = (p.X - 52f) / 8f, gy = (p.Y - 30f) / 9f;
            var cell = new Vector2(gx - MathF.Round(gx), gy - MathF.Round(gy));
            if (cell.Length() > 0.42f) c = Layer(c, Color.FromBytes(214, 160, 28), 1f);
        }
        c = Solid(c, p, Ellipse(new(42f, 44f), 14f, 38f, -18f), Leaf);
        c = Solid(c, p, Ellipse(new(86f, 44f), 14f, 38f, 18f), Leaf);
        return Spot(c, p, 56f, 104f, 5f);
    }

    private static Color Turnip(Vector2 p)
    {
        var c = Solid(Color.Clear, p, Ellipse(new(50f, 104f), 9f, 22f, 25f), Leaf);
        c = Solid(c, p, Ellipse(new(78f, 104f), 9f, 22f, -25f), Leaf);
        c = Solid(c, p, Ellipse(new(64f, 108f), 9f, 20f, 0f), Leaf);
        var bulb = Union(Circle(new(64f, 58f), 36f), Triangle(new(56f, 30f), new(72f, 30f), new(64f, 6f)));
        var purple = Color.FromBytes(176, 96, 196);
        var white = Color.FromBytes(246, 240, 236);
        // The blend factor is 0 at y = 50 and 1 at y = 74, putting the purple on the upper part.
        // Solid derives the rim from this colour, so the rim follows the same gradient.
        c = Solid(c, p, bulb, Color.Lerp(white, purple, (p.Y - 50f) / 24f));
        return Spot(c, p, 48f, 70f, 7f);
    }

    private static Color Tomato(Vector2 p)
    {
        var c = Solid(Color.Clear, p, Ellipse(new(64f, 54f), 56f, 40f, 0f), Color.FromBytes(244, 84, 44));
        for (int i = 0; i < 5; i++)
        {
            // Five tips 72 degrees apart, starting straight up. The 30 by 12 radii flatten the
            // star so that it seems to lie on top of the fruit.
            float a = MathF.PI / 2f + i * MathF.Tau / 5f;
            var tip = new Vector2(64f + MathF.Cos(a) * 30f, 90f + MathF.Sin(a) * 12f);
            c = Solid(c, p, Line(new(64f, 90f), tip, 10f), Leaf);
        }
        c = Solid(c, p, Line(new(64f, 90f), new(66f, 110f), 7f), LeafDark);
        return Spot(c, p, 40f, 72f, 8f);
    }

    private static Color Eggplant(Vector2 p)
    {
        // The line's width of 44 matches the small circle's diameter, so the neck joins smoothly.
        // As a single union the body gets one rim, with no seams between the parts.
        var body = Union(Circle(new(54f, 46f), 36f), Circle(new(78f, 80f), 22f), Line(new(54f, 46f), new(78f, 80f), 44f));
        var c = Solid(Color.Clear, p, body, Color.FromBytes(122, 62, 160));
        c = Solid(c, p, Ellipse(new(88f, 96f), 20f, 12f, 40f), Leaf);
        c = Solid(c, p, Line(new(92f, 100f), new(104f, 118f), 7f), LeafDark);
        return Spot(c, p, 38f, 58f, 7f);
    }

    private static Color Sunflower(Vector2 p)
    {
        var c = Color.Clear;
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            var at = new Vector2(64f + MathF.Cos(a) * 38f, 64f + MathF.Sin(a) * 38f);
            // An unturned ellipse has its long axis upright, so 90 degrees are taken off to point
            // it outward. Petal 0 sits at (102, 64) turned by -90, which lays it flat.
            c = Solid(c, p, Ellipse(at, 11f, 20f, a * 180f / MathF.PI - 90f), Color.FromBytes(250, 196, 24));
        }
        c = Solid(c, p, Circle(new(64f, 64f), 26f), Color.FromBytes(120, 72, 34));
        float gx = (p.X - 64f) / 7f, gy = (p.Y - 64f) / 7f;
        if (Vector2.Distance(p, new(64f, 64f)) < 20f && new Vector2(gx - MathF.Round(gx), gy - MathF.Round(gy)).Length() < 0.25f)
            c = Layer(c, Color.FromBytes(80, 46, 20), 1f);
        return c;
    }

    private static Color SugarCane(Vector2 p)
    {
        var cane = Color.FromBytes(160, 206, 96);
        var c = Color.Clear;
        float[] xs = { 42f, 64f, 86f };
        // Paired with xs by index. The joint loop stops 6 below the top: a cane of 100 gets joints
        // at y = 30, 52 and 74, and the one of 118 also at 96.
        float[] tops = { 100f, 118f, 96f };
        for (int i = 0; i < 3; i++)
        {
            c = Solid(c, p, Line(new(xs[i], 10f), new(xs[i], tops[i]), 14f), cane);
            // joints every 22 pixels
            for (float y = 30f; y < tops[i] - 6f; y += 22f)
                c = Layer(c, Color.FromBytes(104, 150, 52), Cover(Line(new(xs[i] - 6f, y), new(xs[i] + 6f, y), 3f)(p)));
        }
        c = Solid(c, p, Ellipse(new(28f, 104f), 6f, 20f, 40f), Leaf);
        c = Solid(c, p, Ellipse(new(102f, 100f), 6f, 20f, -40f), Leaf);
        return c;
    }

    private static Color Carrot(Vector2 p)
    {
        var c = Solid(Color.Clear, p, Ellipse(new(54f, 104f), 7f, 22f, 30f), Leaf);
        c = Solid(c, p, Ellipse(new(74f, 104f), 7f, 22f, -30f), Leaf);
        c = Solid(c, p, Ellipse(new(64f, 108f), 7f, 18f, 0f), LeafDark);
        var root = Union(Triangle(new(36f, 88f), new(92f, 88f), new(64f, 8f)), Ellipse(new(64f, 84f), 28f, 10f, 0f));
        c = Solid(c, p, root, Color.FromBytes(244, 132, 32));
        for (int i = 0; i < 3; i++)
        {
            // Marks fall at y = 68, 52 and 36 with half-widths 12, 9 and 6, shrinking with the
            // root so that they stay inside it.
            float y = 68f - i * 16f, half = 12f - i * 3f;
            c = Layer(c, Color.FromBytes(196, 94, 18), Cover(Line(new(64f - half, y), new(64f + half * 0.3f, y - 2f), 3f)(p)));
        }
        return Spot(c, p, 52f, 76f, 5f);
    }

    private static Color Pumpkin(Vector2 p)
    {
        var orange = Color.FromBytes(236, 124, 30);
        var c = Solid(Color.Clear, p, Ellipse(new(40f, 56f), 26f, 38f, 0f), orange);
        c = Solid(c, p, Ellipse(new(88f, 56f), 26f, 38f, 0f), orange);
        // The middle lobe must come after the side ones, since its rim drawn over them is what
        // shows the ribs.
        c = Solid(c, p, Ellipse(new(64f, 56f), 26f, 42f, 0f), Color.FromBytes(248, 146, 44));
        c = Solid(c, p, Line(new(64f, 94f), new(70f, 112f), 9f), Stem);
        c = Solid(c, p, Ellipse(new(86f, 104f), 14f, 8f, 20f), Leaf);
        return Spot(c, p, 56f, 80f, 6f);
    }

    private static Color Weed(Vector2 p)
    {
        var c = Solid(Color.Clear, p, Line(new(64f, 6f), new(64f, 50f), 6f), LeafDark);
        float[] angles = { 90f, 58f, 122f, 28f, 152f, 4f, 176f };
        float[] lengths = { 54f, 48f, 48f, 38f, 38f, 26f, 26f };
        for (int i = 0; i < angles.Length; i++)
        {
            float a = angles[i] * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The centre lies half a blade plus 4 from the root point, so a blade of any length
            // starts 4 away. For length 54 the half-length is 29.7 and the centre sits 33.7 out.
            var centre = new Vector2(64f, 46f) + dir * (lengths[i] * 0.55f + 4f);
            c = Solid(c, p, Ellipse(centre, 7f, lengths[i] * 0.55f, angles[i] - 90f), i % 2 == 0 ? Color.FromBytes(78, 160, 58) : Leaf);
        }
        return c;
    }

    // ---- fruit ----

    private static Color Apple(Vector2 p)
    {
        var body = Union(Circle(new(48f, 58f), 34f), Circle(new(80f, 58f), 34f), Circle(new(64f, 44f), 34f));
        var c = Solid(Color.Clear, p, Subtract(body, Circle(new(64f, 100f), 10f)), Color.FromBytes(196, 30, 52));
        c = Solid(c, p, Line(new(64f, 84f), new(60f, 112f), 6f), Stem);
        c = Solid(c, p, Ellipse(new(80f, 104f), 14f, 7f, 25f), Leaf);
        return Spot(c, p, 40f, 72f, 8f);
    }

    private static Color Orange(Vector2 p)
    {
        var c = Solid(Color.Clear, p, Circle(new(64f, 58f), 48f), Color.FromBytes(246, 150, 30));
        // dimpled peel
        float gx = p.X / 11f, gy = p.Y / 11f + (MathF.Floor(p.X / 11f) % 2f) * 0.5f;
        if (Vector2.Distance(p, new(64f, 58f)) < 42f && new Vector2(gx - MathF.Round(gx), gy - MathF.Round(gy)).Length() < 0.16f)
            c = Layer(c, Color.FromBytes(255, 186, 84), 1f);
        c = Solid(c, p, Ellipse(new(78f, 108f), 15f, 7f, 20f), Leaf);
        c = Solid(c, p, Circle(new(64f, 104f), 4f), LeafDark);
        return Spot(c, p, 42f, 76f, 8f);
    }

    private static Color Lemon(Vector2 p)
    {
        // The small ellipses must sit on the ends of the tilted long axis: 46 along -15 degrees
        // from (64, 60) is about (108, 48), and the opposite end is about (20, 72).
        var body = Union(Ellipse(new(64f, 60f), 46f, 34f, -15f), Ellipse(new(108f, 48f), 9f, 7f, -15f), Ellipse(new(20f, 72f), 9f, 7f, -15f));
        var c = Solid(Color.Clear, p, body, Color.FromBytes(246, 224, 72));
        c = Solid(c, p, Ellipse(new(40f, 100f), 14f, 7f, 30f), Leaf);
        return Spot(c, p, 48f, 74f, 7f);
    }

    private static Color Peach(Vector2 p)
    {
        var body = Circle(new(64f, 58f), 46f);
        var pink = Color.FromBytes(250, 168, 136);
        var red = Color.FromBytes(234, 94, 86);
        var c = Solid(Color.Clear, p, body, Color.Lerp(pink, red, (p.X - 40f) / 80f));
        // the crease down the middle
        c = Layer(c, Color.FromBytes(200, 84, 74), Cover(Arc(new(96f, 58f), 38f, 3f, 130f, 230f)(p)) * Cover(body(p) + 4f));
        c = Solid(c, p, Ellipse(new(78f, 108f), 16f, 8f, 25f), Leaf);
        return Spot(c, p, 40f, 74f, 8f);
    }

    // ---- animal produce ----

    private static Color Milk(Vector2 p)
    {
        var white = Color.FromBytes(248, 248, 244);
        var c = Solid(Color.Clear, p, RoundBox(30f, 8f, 98f, 84f, 16f), white);
        // The neck starts at 80, below the body's top at 84, and the cap at 104, below the neck's
        // top at 108. These overlaps leave no gaps.
        c = Solid(c, p, RoundBox(46f, 80f, 82f, 108f, 6f), white);
        c = Solid(c, p, RoundBox(42f, 104f, 86f, 120f, 5f), Color.FromBytes(60, 130, 220));
        c = Solid(c, p, RoundBox(38f, 30f, 90f, 60f, 6f), Color.FromBytes(84, 156, 232));
        // a drop on the label
        c = Layer(c, white, Cover(Union(Circle(new(64f, 42f), 8f), Triangle(new(57f, 45f), new(71f, 45f), new(64f, 56f)))(p)));
        return Spot(c, p, 40f, 74f, 5f);
    }

    private static Color Wool(Vector2 p)
    {
        var cream = Color.FromBytes(240, 230, 208);
        var c = Solid(Color.Clear, p, Line(new(92f, 22f), new(118f, 10f), 6f), cream);
        c = Solid(c, p, Circle(new(60f, 62f), 46f), cream);
        var strand = Color.FromBytes(196, 176, 140);
        if (Vector2.Distance(p, new(60f, 62f)) < 44f)
        {
            c = Layer(c, strand, Cover(Arc(new(30f, 96f), 52f, 3.5f, 250f, 360f)(p)));
            c = Layer(c, strand, Cover(Arc(new(30f, 96f), 70f, 3.5f, 260f, 360f)(p)));
            c = Layer(c, strand, Cover(Arc(new(100f, 40f), 40f, 3.5f, 90f, 200f)(p)));
            c = Layer(c, strand, Cover(Arc(new(100f, 40f), 58f, 3.5f, 95f, 190f)(p)));
        }
        return Spot(c, p, 40f, 84f, 6f);
    }

    private static Color Eggs(Vector2 p)
    {
        var c = Solid(Color.Clear, p, Ellipse(new(82f, 66f), 28f, 38f, -12f), Color.FromBytes(236, 206, 160));
        c = Solid(c, p, Ellipse(new(48f, 54f), 30f, 40f, 10f), Color.FromBytes(252, 244, 228));
        c = Spot(c, p, 36f, 74f, 7f);
        return Spot(c, p, 92f, 86f, 5f);
    }

    private static Color Honey(Vector2 p)
    {
        var amber = Color.FromBytes(236, 160, 24);
        var c = Solid(Color.Clear, p, RoundBox(24f, 8f, 104f, 92f, 26f), amber);
        c = Solid(c, p, RoundBox(30f, 88f, 98f, 112f, 6f), Color.FromBytes(150, 96, 48));
        // the drip over the jar's shoulder
        c = Solid(c, p, Union(Line(new(40f, 92f), new(40f, 76f), 12f), Line(new(60f, 92f), new(60f, 70f), 12f), Line(new(34f, 90f), new(74f, 90f), 10f)), Color.FromBytes(250, 186, 44));
        // a hexagon label
        c = Solid(c, p, Hexagon(new(66f, 44f), 18f), Color.FromBytes(255, 226, 130));
        return Spot(c, p, 86f, 72f, 5f);
    }

    // ---- fish ----

    private static Color SmallFish(Vector2 p) => Fish(p, 0.72f, Color.FromBytes(128, 190, 228), stripes: false, gold: false);

    private static Color MediumFish(Vector2 p) => Fish(p, 0.9f, Color.FromBytes(58, 128, 190), stripes: true, gold: false);

    private static Color RareFish(Vector2 p) => Fish(p, 1f, Color.FromBytes(232, 184, 52), stripes: false, gold: true);

    private static Color Fish(Vector2 p, float scale, Color body, bool stripes, bool gold)
    {
        // Scaling the sample point about (64, 60) resizes the whole fish, so every shape must be
        // tested with q, not p. Rims and soft edges shrink along with it. The scale must not be
        // zero.
        var q = new Vector2(64f, 60f) + (p - new Vector2(64f, 60f)) / scale;
        var c = Color.Clear;
        if (gold) c = Solid(c, q, Triangle(new(60f, 84f), new(84f, 84f), new(66f, 106f)), Color.FromBytes(214, 120, 40));
        c = Solid(c, q, Triangle(new(30f, 60f), new(6f, 84f), new(6f, 36f)), Color.Lerp(body, Color.Black, 0.2f).WithAlpha(1f));
        c = Solid(c, q, Ellipse(new(68f, 60f), 46f, 26f, 0f), body);
        // The two covers are multiplied so that a stripe shows only where it also lies within an
        // ellipse slightly smaller than the body.
        if (stripes)
            for (int i = 0; i < 3; i++)
                c = Layer(c, Color.FromBytes(34, 88, 140), Cover(Arc(new(40f + i * 16f, 60f), 24f, 3f, -40f, 40f)(q)) * Cover(Ellipse(new(68f, 60f), 44f, 24f, 0f)(q)));
        c = Layer(c, Color.White, Cover(Circle(new(94f, 66f), 7f)(q)));
        c = Layer(c, Ink, Cover(Circle(new(96f, 66f), 3.5f)(q)));
        return Spot(c, q, 62f, 72f, 5f);
    }

    // ---- painting ----

    /// <summary>A shape in <paramref name="body"/> colour over a darker rim, heavier underneath.</summary>
    private static Color Solid(Color under, Vector2 p, Shape shape, Color body)
    {
        // The alpha is set again after the blend, so black's own alpha cannot change the rim's
        // opacity.
        var rim = Color.Lerp(body, Color.Black, 0.32f).WithAlpha(body.A);
        // The shape is moved down 3 and grown by 3. For a circle of radius 10 the rim therefore
        // reaches 16 below the centre but only 10 above, where the body hides it.
        var c = Layer(under, rim, Cover(shape(p + new Vector2(0f, 3f)) - 3f));
        return Layer(c, body, Cover(shape(p)));
    }

    /// <summary>
    /// Clear pixels are returned untouched, so a spot near an edge cannot leave white outside the
    /// picture. Call it after the parts it should shine on.
    /// </summary>
    private static Color Spot(Color under, Vector2 p, float x, float y, float r) =>
        under.A <= 0f ? under : Layer(under, Highlight, Cover(Circle(new(x, y), r)(p)));

    /// <summary>
    /// Gives a ramp one unit wide for smooth edges: distance -0.5 or less is 1, the edge itself
    /// 0.5, and 0.5 or more is 0, including the float.MaxValue that Arc returns.
    /// </summary>
    private static float Cover(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static Shape Circle(Vector2 centre, float r) => p => Vector2.Distance(p, centre) - r;

    /// <summary>
    /// Clamping t to the segment gives round ends that reach half the width past a and b. The two
    /// ends must differ, or the division is 0 / 0 and the distance NaN.
    /// </summary>
    private static Shape Line(Vector2 a, Vector2 b, float width) => p =>
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - width / 2f;
    };

    /// <summary>An ellipse with radii <paramref name="rx"/>, <paramref name="ry"/>, turned by <paramref name="degrees"/>.</summary>
    private static Shape Ellipse(Vector2 centre, float rx, float ry, float degrees)
    {
        float a = -degrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        return p =>
        {
            var d = p - centre;
            var l = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            // The distance is estimated as the ellipse equation over its slope. It is right at the
            // edge but drifts away from it: with both radii 10, a point 20 from the centre gives 3
            // / 0.4 = 7.5, not 10.
            float f = l.X * l.X / (rx * rx) + l.Y * l.Y / (ry * ry) - 1f;
            float g = 2f * new Vector2(l.X / (rx * rx), l.Y / (ry * ry)).Length();
            // The slope vanishes at the centre, where the division would fail, so the smaller
            // radius stands for the depth.
            return g < 1e-6f ? -MathF.Min(rx, ry) : f / g;
        };
    }

    private static Shape RoundBox(float x0, float y0, float x1, float y1, float radius) =>
        p => BoxDistance(p, x0, y0, x1, y1, radius);

    private static float BoxDistance(Vector2 p, float x0, float y0, float x1, float y1, float radius)
    {
        var centre = new Vector2((x0 + x1) / 2f, (y0 + y1) / 2f);
        var half = new Vector2((x1 - x0) / 2f, (y1 - y0) / 2f);
        // A corner radius larger than half the shorter side would turn the inner box inside out.
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        // Measures from the box shrunk by the radius, which is then subtracted again. For the milk
        // body, (102, 46) gives q = (20, -22), so 20 + 0 - 16 = 4, the gap to the side at 98.
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static Shape Triangle(Vector2 a, Vector2 b, Vector2 c) => Polygon(a, b, c);

    /// <summary>
    /// r reaches to the corners, one of which points right. The top and bottom are flat and only
    /// about 0.87 r from the centre.
    /// </summary>
    private static Shape Hexagon(Vector2 centre, float r)
    {
        var pts = new Vector2[6];
        for (int i = 0; i < 6; i++)
            pts[i] = centre + new Vector2(MathF.Cos(i * MathF.PI / 3f), MathF.Sin(i * MathF.PI / 3f)) * r;
        return Polygon(pts);
    }

    /// <summary>
    /// The nearest edge gives the size and the crossing count the sign, so points may run in either
    /// direction. Neighbouring points must differ, as in Line.
    /// </summary>
    private static Shape Polygon(params Vector2[] pts) => p =>
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j];
            var b = pts[i];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, Vector2.Distance(p, a + ab * t));
            // Counts edges crossed by a ray to the right; an odd count means inside. The first
            // test rules out level edges, so b.Y - a.Y is never zero, and counts a corner on the
            // ray once. For the fish tail, (10, 60) crosses only the edge from (30, 60) to (6, 84)
            // and is inside.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
        }
        return inside ? -d : d;
    };

    /// <summary>A band along a circle's arc from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (counter-clockwise).</summary>
    private static Shape Arc(Vector2 centre, float r, float width, float fromDeg, float toDeg) => p =>
    {
        var d = p - centre;
        float deg = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        // The double remainder brings negative angles into 0..360, so -40 to 40 spans 80. A range
        // of exactly 360 becomes 0, not a full ring.
        float span = ((toDeg - fromDeg) % 360f + 360f) % 360f;
        // Measured from the start angle, so the seam of Atan2 at 180 does not matter: in an arc
        // from 90 to 200, a point at -170 gives 100 and is within the span of 110.
        float off = ((deg - fromDeg) % 360f + 360f) % 360f;
        if (off > span) return float.MaxValue;
        return MathF.Abs(d.Length() - r) - width / 2f;
    };

    /// <summary>
    /// A point is inside when it is inside at least one shape. With no shapes the result is
    /// float.MaxValue, which covers nothing.
    /// </summary>
    private static Shape Union(params Shape[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    /// <summary>
    /// Negating b swaps its inside and outside, so the maximum is negative only within a and
    /// outside b.
    /// </summary>
    private static Shape Subtract(Shape a, Shape b) => p => MathF.Max(a(p), -b(p));
}
