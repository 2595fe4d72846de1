/*
 * Paints the interface's sprites pixel by pixel. RegisterAll adds the standard pictures to a
 * registry under the names declared here, while CropBadge returns its sprite without registering
 * it. Paint asks a colour function for each pixel; the function gets a coverage from 0 to 1 from
 * Circle, Annulus, Box or Segment and stacks colours with Layer, from the bottom up. Coordinates
 * are in pixels with y upward, and the icons are laid out for a 128-pixel square.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The interface's pictures painted in code: panels, pills, badges and the icons of the heads-up display.</summary>
public static class HudPainter
{
    public const string Round = "ui/round";
    public const string Pill = "ui/pill";
    public const string Disc = "ui/disc";
    public const string Ring = "ui/ring";
    public const string Coin = "ui/coin";
    public const string Parcel = "ui/parcel";
    public const string Chest = "ui/chest";
    public const string Gear = "ui/gear";
    public const string Bike = "ui/bike";
    public const string Swap = "ui/swap";
    public const string Cross = "ui/cross";

    internal static readonly Color Gold = Color.FromBytes(255, 196, 42);
    internal static readonly Color GoldDark = Color.FromBytes(196, 128, 16);
    internal static readonly Color GoldLight = Color.FromBytes(255, 232, 140);
    private static readonly Color Grass = Color.FromBytes(104, 178, 64);
    private static readonly Color GrassDark = Color.FromBytes(62, 122, 40);
    private static readonly Color Soil = Color.FromBytes(150, 98, 58);
    internal static readonly Color Wood = Color.FromBytes(160, 96, 48);
    internal static readonly Color WoodDark = Color.FromBytes(104, 60, 30);
    internal static readonly Color Ink = Color.FromBytes(60, 44, 34);

    /// <summary>Paints every interface picture into <paramref name="registry"/>, keeping pictures already there.</summary>
    public static void RegisterAll(SpriteRegistry registry)
    {
        void Add(string name, Func<Sprite> make)
        {
            // Nothing is painted when the name is taken. Register receives only the sprite, so the
            // name given to Paint has to be the one tested here, or the check would miss it on a
            // later call.
            if (!registry.Contains(name)) registry.Register(make());
        }
        Add(Round, () => Sliced(Round, 64, 22f));
        Add(Pill, () => Sliced(Pill, 128, 63.5f));
        // White shapes take their colour from the Image that shows them. The radius of 62 leaves
        // room for the soft edge inside the 128 square.
        Add(Disc, () => Paint(Disc, 128, p => Fill(Circle(p, 64f, 64f, 62f), Color.White)));
        Add(Ring, () => Paint(Ring, 128, p => Fill(Annulus(p, 64f, 64f, 60f, 8f), Color.White)));
        Add(Coin, () => Paint(Coin, 128, CoinPixel));
        Add(Parcel, () => Paint(Parcel, 128, ParcelPixel));
        Add(Chest, () => Paint(Chest, 128, ChestPixel));
        Add(Gear, () => Paint(Gear, 128, GearPixel));
        Add(Bike, () => Paint(Bike, 128, BikePixel));
        Add(Swap, () => Paint(Swap, 128, SwapPixel));
        Add(Cross, () => Paint(Cross, 128, CrossPixel));
    }

    /// <summary>A round badge of a crop: a disc in the crop's colour with a darker rim and a light spot.</summary>
    public static Sprite CropBadge(string name, Color color)
    {
        var dark = Color.Lerp(color, Color.Black, 0.35f).WithAlpha(1f);
        var light = Color.Lerp(color, Color.White, 0.55f).WithAlpha(1f);
        var body = color.WithAlpha(1f);
        return Paint(name, 128, p =>
        {
            // The rim's centre is 2 lower than the body's, which makes it 10 thick below and 6
            // above.
            var c = Layer(Color.Clear, dark, Circle(p, 64f, 62f, 56f));
            c = Layer(c, body, Circle(p, 64f, 64f, 48f));
            return Layer(c, light, Circle(p, 48f, 82f, 13f));
        });
    }

    // ---- the icons ----

    private static Color CoinPixel(Vector2 p)
    {
        // The dark disc spans 0 to 120 in height and the gold 10 to 122, so the dark shows only
        // towards the bottom, as the coin's thickness.
        var c = Layer(Color.Clear, GoldDark, Circle(p, 64f, 60f, 60f));
        c = Layer(c, Gold, Circle(p, 64f, 66f, 56f));
        c = Layer(c, GoldDark, Annulus(p, 64f, 66f, 38f, 5f));
        c = Layer(c, GoldLight, Box(p, 58f, 44f, 70f, 88f, 4f));
        return Layer(c, GoldLight.WithAlpha(0.8f), Circle(p, 40f, 92f, 9f));
    }

    private static Color ParcelPixel(Vector2 p)
    {
        var c = Layer(Color.Clear, GrassDark, Box(p, 6f, 6f, 122f, 122f, 20f));
        c = Layer(c, Grass, Box(p, 14f, 16f, 114f, 118f, 14f));
        for (int row = 0; row < 3; row++)
            c = Layer(c, Soil, Box(p, 30f, 32f + row * 28f, 98f, 46f + row * 28f, 6f));
        return c;
    }

    private static Color ChestPixel(Vector2 p)
    {
        var c = Layer(Color.Clear, WoodDark, Box(p, 10f, 14f, 118f, 104f, 16f));
        c = Layer(c, Wood, Box(p, 18f, 22f, 110f, 58f, 8f));
        // The body ends at 58 and the lid starts at 66, so the dark wood between them shows as a
        // seam, which the lock then spans.
        c = Layer(c, Wood, Box(p, 18f, 66f, 110f, 96f, 12f));
        c = Layer(c, Gold, Box(p, 54f, 46f, 74f, 74f, 4f));
        return Layer(c, GoldDark, Circle(p, 64f, 56f, 4f));
    }

    private static Color GearPixel(Vector2 p)
    {
        var d = p - new Vector2(64f);
        float r = d.Length();
        float a = MathF.Atan2(d.Y, d.X);
        // The cosine of 8a peaks eight times in a turn, giving eight teeth that reach 56 with gaps
        // at 44. The threshold of 0.2 makes each tooth about 20 of its 45 degrees wide.
        float teeth = MathF.Cos(a * 8f) > 0.2f ? 56f : 44f;
        var c = Layer(Color.Clear, Ink, Math.Clamp(teeth - r + 0.5f, 0f, 1f));
        c = Layer(c, Color.FromBytes(236, 236, 236), Circle(p, 64f, 64f, 38f));
        return Layer(c, Ink, Circle(p, 64f, 64f, 16f));
    }

    private static Color BikePixel(Vector2 p)
    {
        var c = Layer(Color.Clear, Ink, Annulus(p, 34f, 42f, 24f, 6f));
        c = Layer(c, Ink, Annulus(p, 94f, 42f, 24f, 6f));
        c = Layer(c, Color.FromBytes(220, 60, 50), Segment(p, new Vector2(34f, 42f), new Vector2(62f, 82f), 6f));
        c = Layer(c, Color.FromBytes(220, 60, 50), Segment(p, new Vector2(62f, 82f), new Vector2(94f, 42f), 6f));
        c = Layer(c, Color.FromBytes(220, 60, 50), Segment(p, new Vector2(62f, 82f), new Vector2(88f, 88f), 6f));
        return Layer(c, Ink, Segment(p, new Vector2(52f, 88f), new Vector2(70f, 88f), 7f));
    }

    private static Color SwapPixel(Vector2 p)
    {
        var c = Layer(Color.Clear, Gold, Circle(p, 64f, 64f, 60f));
        c = Layer(c, Ink, Segment(p, new Vector2(36f, 80f), new Vector2(92f, 80f), 6f));
        c = Layer(c, Ink, Segment(p, new Vector2(92f, 80f), new Vector2(78f, 94f), 6f));
        c = Layer(c, Ink, Segment(p, new Vector2(36f, 48f), new Vector2(92f, 48f), 6f));
        return Layer(c, Ink, Segment(p, new Vector2(36f, 48f), new Vector2(50f, 34f), 6f));
    }

    private static Color CrossPixel(Vector2 p)
    {
        var c = Layer(Color.Clear, Color.FromBytes(220, 60, 50), Circle(p, 64f, 64f, 60f));
        c = Layer(c, Color.White, Segment(p, new Vector2(40f, 40f), new Vector2(88f, 88f), 9f));
        return Layer(c, Color.White, Segment(p, new Vector2(40f, 88f), new Vector2(88f, 40f), 9f));
    }

    // ---- painting ----

    private static Sprite Sliced(string name, int size, float radius)
    {
        float half = size / 2f;
        var sprite = Paint(name, size, p => Fill(Box(p, 0f, 0f, size, size, radius), Color.White));
        float b = MathF.Ceiling(radius);
        // The pill's radius of 63.5 rounds up to 64, which would leave nothing to stretch in a 128
        // picture; the cap of 63 keeps a middle of 2 pixels. Round's 22 is under its cap of 31.
        sprite.Border = new Vector4(MathF.Min(b, half - 1f));
        return sprite;
    }

    /// <summary>
    /// Samples at pixel centres, so a shape centred on 64 comes out symmetrical in a 128 picture.
    /// </summary>
    internal static Sprite Paint(string name, int size, Func<Vector2, Color> pixel) =>
        Sprite.Create(name, size, size, (x, y) => pixel(new Vector2(x + 0.5f, y + 0.5f)));

    internal static Color Fill(float coverage, Color color) => color.WithAlpha(color.A * coverage);

    /// <summary><paramref name="top"/> over <paramref name="under"/> by the coverage.</summary>
    internal static Color Layer(Color under, Color top, float coverage)
    {
        float a = top.A * coverage;
        if (a <= 0f) return under;
        float outA = a + under.A * (1f - a);
        if (outA <= 0f) return Color.Clear;
        // Dividing by the resulting alpha keeps soft edges from darkening: white at half coverage
        // over clear gives alpha 0.5 and (1 * 0.5) / 0.5 = 1, still full white.
        float Mix(float t, float u) => (t * a + u * under.A * (1f - a)) / outA;
        return new Color(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B), outA);
    }

    /// <summary>
    /// Coverage falls from 1 to 0 over one pixel and is 0.5 on the edge itself, which smooths the
    /// outline.
    /// </summary>
    internal static float Circle(Vector2 p, float cx, float cy, float r) =>
        Math.Clamp(r - Vector2.Distance(p, new Vector2(cx, cy)) + 0.5f, 0f, 1f);

    /// <summary>
    /// r is the outer radius: 60 with a width of 8 covers 52 to 60.
    /// </summary>
    internal static float Annulus(Vector2 p, float cx, float cy, float r, float width)
    {
        float d = MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - (r - width / 2f));
        return Math.Clamp(width / 2f - d + 0.5f, 0f, 1f);
    }

    internal static float Box(Vector2 p, float x0, float y0, float x1, float y1, float radius)
    {
        var centre = new Vector2((x0 + x1) / 2f, (y0 + y1) / 2f);
        var half = new Vector2((x1 - x0) / 2f, (y1 - y0) / 2f);
        // Corners larger than half the shorter side would overlap, so the radius is cut to that.
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        // The signed distance to the rounded outline, negative inside: the first term counts
        // beyond the corner centres, the second within them.
        float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        return Math.Clamp(0.5f - outside, 0f, 1f);
    }

    internal static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var ab = b - a;
        // Clamping keeps the nearest point between a and b, which gives the stroke round ends. The
        // two must differ, as their squared distance is the divisor.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        float d = Vector2.Distance(p, a + ab * t);
        return Math.Clamp(width / 2f - d + 0.5f, 0f, 1f);
    }
}
