/*
 * Describes the pop-up icons as functions from a pixel position to a colour, and RegisterAll has
 * them painted on a 128 by 128 canvas and stored under their names. A typical function starts from
 * a clear pixel and lays shapes over it, each shape giving a coverage from 0 to 1, so the order of
 * the Layer calls decides what covers what. Y grows upwards: small values are the bottom of the
 * picture. The functions keep no state, so a pixel depends on its position and the arguments
 * alone.
 */
using System.Numerics;
using Furrowfield.Engine;
using static Furrowfield.HudPainter;

namespace Furrowfield;

/// <summary>The pictures of the game's pop-ups and buttons, painted in code beside the heads-up display's.</summary>
public static class ScreenPainter
{
    /// <summary>
    /// These names are the registry keys that the screen builders ask for. A constant without a
    /// matching Add line in RegisterAll has no picture painted for it here.
    /// </summary>
    public const string SwitchOn = "ui/switch_on";
    public const string SwitchOff = "ui/switch_off";
    public const string Sound = "ui/sound";
    public const string Music = "ui/music";
    public const string Haptics = "ui/haptics";
    public const string Pets = "ui/pets";
    public const string Shield = "ui/shield";
    public const string Rain = "ui/rain";
    public const string Video = "ui/video";
    public const string VideoOff = "ui/video_off";
    public const string Play = "ui/play";
    public const string Free = "ui/free";
    public const string Offline = "ui/offline";
    public const string Star = "ui/star";
    public const string Barn = "ui/barn";
    public const string Orchard = "ui/orchard";
    public const string OrchardEmpty = "ui/orchard_empty";
    public const string Animals = "ui/animals";
    public const string Seaplane = "ui/seaplane";
    public const string Fishing = "ui/fishing";
    public const string ChestOpen = "ui/chest_open";
    public const string ChestReady = "ui/chest_ready";

    /// <summary>
    /// The same value as HudStyle.Accept but held separately, so recolouring the accept buttons
    /// leaves these pictures as they are.
    /// </summary>
    private static readonly Color Green = Color.FromBytes(92, 184, 72);
    private static readonly Color Grey = Color.FromBytes(170, 170, 170);
    private static readonly Color Sky = Color.FromBytes(80, 170, 235);
    private static readonly Color Cloud = Color.FromBytes(236, 242, 248);
    private static readonly Color Red = Color.FromBytes(220, 60, 50);
    private static readonly Color Leaf = Color.FromBytes(70, 160, 60);
    private static readonly Color Apple = Color.FromBytes(226, 54, 44);
    private static readonly Color Trunk = Color.FromBytes(130, 80, 40);

    /// <summary>Paints every picture into <paramref name="registry"/>, keeping pictures already there.</summary>
    public static void RegisterAll(SpriteRegistry registry)
    {
        void Add(string name, Func<Vector2, Color> pixel)
        {
            // The name is tested before Paint runs, so a repeated call does not work through
            // 16,384 pixels per picture again.
            if (!registry.Contains(name)) registry.Register(Paint(name, 128, pixel));
        }
        // Both states come from one function, so the track stays exactly in place when the
        // pictures are exchanged.
        Add(SwitchOn, p => SwitchPixel(p, true));
        Add(SwitchOff, p => SwitchPixel(p, false));
        Add(Sound, SoundPixel);
        Add(Music, MusicPixel);
        Add(Haptics, HapticsPixel);
        Add(Pets, PetsPixel);
        Add(Shield, ShieldPixel);
        Add(Rain, RainPixel);
        Add(Video, p => VideoPixel(p, Red));
        Add(VideoOff, p => VideoPixel(p, Grey));
        Add(Play, PlayPixel);
        Add(Free, FreePixel);
        Add(Offline, OfflinePixel);
        Add(Star, StarPixel);
        Add(Barn, BarnPixel);
        Add(Orchard, p => TreePixel(p, true));
        Add(OrchardEmpty, p => TreePixel(p, false));
        Add(Animals, AnimalsPixel);
        Add(Seaplane, SeaplanePixel);
        Add(Fishing, FishingPixel);
        Add(ChestOpen, ChestOpenPixel);
        // Not a chest but the gold disc behind it: radii 62 and 54 leave a darker rim 8 wide.
        Add(ChestReady, p => Layer(Layer(Color.Clear, GoldDark, Circle(p, 64f, 64f, 62f)), GoldLight, Circle(p, 64f, 64f, 54f)));
    }

    private static Color SwitchPixel(Vector2 p, bool on)
    {
        // The corner radius of 30 is half the height of 60, which rounds the ends fully.
        var c = Layer(Color.Clear, on ? Green : Grey, Box(p, 4f, 34f, 124f, 94f, 30f));
        // The knob sits 30 either side of the middle. With radius 25 it ends at 119 when on and
        // begins at 9 when off, 5 inside the track both times.
        float knob = on ? 94f : 34f;
        // The shadow is 2 larger in radius and 4 lower than the knob, and has to be laid first so
        // that the knob covers its middle.
        c = Layer(c, Color.Black.WithAlpha(0.2f), Circle(p, knob, 60f, 27f));
        return Layer(c, Color.White, Circle(p, knob, 64f, 25f));
    }

    private static Color SoundPixel(Vector2 p)
    {
        var c = Layer(Color.Clear, Ink, Box(p, 20f, 48f, 46f, 80f, 4f));
        // the cone
        float t = (p.X - 46f) / 28f;
        // The half height grows from 16 at x 46, where it meets the box, to 36 at x 74; halfway,
        // at x 60, it is 26.
        if (t is >= 0f and <= 1f && MathF.Abs(p.Y - 64f) < 16f + 20f * t) c = Layer(c, Ink, 1f);
        // Multiplying the ring by 0 or 1 cuts it off left of the given x, so only the arc facing
        // away from the speaker is left.
        c = Layer(c, Ink, Annulus(p, 74f, 64f, 24f, 6f) * (p.X > 84f ? 1f : 0f));
        return Layer(c, Ink, Annulus(p, 74f, 64f, 40f, 6f) * (p.X > 96f ? 1f : 0f));
    }

    private static Color MusicPixel(Vector2 p)
    {
        var c = Layer(Color.Clear, Ink, Circle(p, 40f, 32f, 16f));
        c = Layer(c, Ink, Circle(p, 90f, 42f, 16f));
        c = Layer(c, Ink, Box(p, 50f, 32f, 58f, 104f, 2f));
        c = Layer(c, Ink, Box(p, 100f, 42f, 108f, 112f, 2f));
        // The beam runs between the middles of the two stems' tops, at x 54 and 104; moving a stem
        // means moving its end too.
        return Layer(c, Ink, Segment(p, new Vector2(54f, 104f), new Vector2(104f, 112f), 12f));
    }

    private static Color HapticsPixel(Vector2 p)
    {
        var c = Layer(Color.Clear, Ink, Box(p, 42f, 14f, 86f, 114f, 10f));
        c = Layer(c, Color.White, Box(p, 48f, 26f, 80f, 100f, 4f));
        // The bars mirror each other about x 64: 26 pairs with 102 and 12 with 116.
        c = Layer(c, Ink, Segment(p, new Vector2(26f, 44f), new Vector2(26f, 84f), 6f));
        c = Layer(c, Ink, Segment(p, new Vector2(12f, 52f), new Vector2(12f, 76f), 6f));
        c = Layer(c, Ink, Segment(p, new Vector2(102f, 44f), new Vector2(102f, 84f), 6f));
        return Layer(c, Ink, Segment(p, new Vector2(116f, 52f), new Vector2(116f, 76f), 6f));
    }

    private static Color PetsPixel(Vector2 p)
    {
        // One large pad with four toes, also mirrored about x 64.
        var c = Layer(Color.Clear, Ink, Circle(p, 64f, 44f, 26f));
        c = Layer(c, Ink, Circle(p, 30f, 78f, 12f));
        c = Layer(c, Ink, Circle(p, 52f, 98f, 12f));
        c = Layer(c, Ink, Circle(p, 76f, 98f, 12f));
        return Layer(c, Ink, Circle(p, 98f, 78f, 12f));
    }

    private static Color ShieldPixel(Vector2 p)
    {
        var c = Layer(Color.Clear, Sky, Box(p, 24f, 50f, 104f, 116f, 10f));
        float t = (p.Y - 12f) / 40f;
        // The point widens from nothing at y 12 to a half width of 40 at y 52, the same as the box
        // above, which it overlaps by 2.
        if (t is >= 0f and <= 1f && MathF.Abs(p.X - 64f) < 40f * t) c = Layer(c, Sky, 1f);
        // The two strokes share the point 58, 56, which makes them one tick.
        c = Layer(c, Color.White, Segment(p, new Vector2(44f, 70f), new Vector2(58f, 56f), 8f));
        return Layer(c, Color.White, Segment(p, new Vector2(58f, 56f), new Vector2(86f, 88f), 8f));
    }

    private static Color RainPixel(Vector2 p)
    {
        var c = Color.Clear;
        for (int i = 0; i < 4; i++)
        {
            float x = 30f + i * 22f;
            // Drops start at x 30, 52, 74 and 96. The remainder lifts every second one by 10, and
            // each leans 6 to the right at its top.
            c = Layer(c, Sky, Segment(p, new Vector2(x, 14f + (i % 2) * 10f), new Vector2(x + 6f, 34f + (i % 2) * 10f), 7f));
        }
        c = Layer(c, Cloud, Circle(p, 44f, 72f, 26f));
        c = Layer(c, Cloud, Circle(p, 72f, 86f, 30f));
        c = Layer(c, Cloud, Circle(p, 96f, 70f, 22f));
        return Layer(c, Cloud, Box(p, 20f, 50f, 112f, 76f, 12f));
    }

    private static Color VideoPixel(Vector2 p, Color back)
    {
        // Only the background colour differs between the available and the unavailable picture.
        var c = Layer(Color.Clear, back, Box(p, 8f, 24f, 120f, 104f, 18f));
        return Layer(c, Color.White, Triangle(p, new Vector2(50f, 42f), new Vector2(50f, 86f), new Vector2(88f, 64f)));
    }

    private static Color PlayPixel(Vector2 p) =>
        Layer(Layer(Color.Clear, Green, Circle(p, 64f, 64f, 60f)), Color.White,
            Triangle(p, new Vector2(48f, 36f), new Vector2(48f, 92f), new Vector2(96f, 64f)));

    private static Color FreePixel(Vector2 p)
    {
        var c = Layer(Color.Clear, Green, Box(p, 6f, 36f, 122f, 92f, 24f));
        return Layer(c, Color.White, Segment(p, new Vector2(38f, 66f), new Vector2(56f, 50f), 10f) +
            Segment(p, new Vector2(56f, 50f), new Vector2(92f, 82f), 10f));
    }

    private static Color OfflinePixel(Vector2 p)
    {
        // Both rings are centred low, at 64, 20, and cut off below a given height, which leaves
        // two arcs above the dot. The red stroke is laid last so that it crosses them all.
        var c = Layer(Color.Clear, Ink, Annulus(p, 64f, 20f, 90f, 10f) * (p.Y > 60f ? 1f : 0f));
        c = Layer(c, Ink, Annulus(p, 64f, 20f, 62f, 10f) * (p.Y > 48f ? 1f : 0f));
        c = Layer(c, Ink, Circle(p, 64f, 30f, 10f));
        return Layer(c, Red, Segment(p, new Vector2(20f, 20f), new Vector2(108f, 108f), 10f));
    }

    private static Color StarPixel(Vector2 p)
    {
        var d = p - new Vector2(64f);
        float a = MathF.Atan2(d.Y, d.X);
        // The cosine of 2.5 times the angle reaches full size every 72 degrees, which gives five
        // tips. The radius is 60 at a tip, as at angle 0, and 30 between tips, as at 36 degrees;
        // the cube makes the tips narrow.
        float r = 30f + 30f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 3f);
        // Adding a half before clamping spreads the edge over about one pixel instead of a hard
        // step.
        return Fill(Math.Clamp(r - d.Length() + 0.5f, 0f, 1f), GoldLight);
    }

    private static Color BarnPixel(Vector2 p)
    {
        var c = Layer(Color.Clear, Red, Box(p, 20f, 10f, 108f, 80f, 4f));
        float t = (p.Y - 78f) / 40f;
        // The roof's half width shrinks from 50 at y 78 to 0 at y 118, being 25 at y 98. The walls
        // are only 44 from the middle, so the eaves stand out by 6.
        if (t is >= 0f and <= 1f && MathF.Abs(p.X - 64f) < 50f * (1f - t)) c = Layer(c, Color.FromBytes(170, 40, 34), 1f);
        c = Layer(c, Color.White, Box(p, 48f, 10f, 80f, 54f, 2f));
        c = Layer(c, Red, Segment(p, new Vector2(50f, 12f), new Vector2(78f, 52f), 5f));
        return Layer(c, Red, Segment(p, new Vector2(78f, 12f), new Vector2(50f, 52f), 5f));
    }

    private static Color TreePixel(Vector2 p, bool fruit)
    {
        var c = Layer(Color.Clear, Trunk, Box(p, 56f, 8f, 72f, 60f, 3f));
        c = Layer(c, Leaf, Circle(p, 64f, 78f, 40f));
        c = Layer(c, Leaf, Circle(p, 38f, 66f, 24f));
        c = Layer(c, Leaf, Circle(p, 90f, 66f, 24f));
        // The bare tree stops here, so both versions share the same trunk and crown.
        if (!fruit) return c;
        foreach (var (x, y) in new[] { (46f, 84f), (80f, 92f), (64f, 66f), (92f, 62f), (36f, 60f) })
            c = Layer(c, Apple, Circle(p, x, y, 8f));
        return c;
    }

    private static Color AnimalsPixel(Vector2 p)
    {
        var c = Layer(Color.Clear, Color.White, Box(p, 18f, 36f, 100f, 84f, 20f));
        c = Layer(c, Ink, Circle(p, 46f, 66f, 10f));
        c = Layer(c, Ink, Circle(p, 80f, 54f, 8f));
        c = Layer(c, Color.White, Circle(p, 104f, 84f, 18f));
        c = Layer(c, Color.FromBytes(250, 170, 180), Box(p, 100f, 66f, 124f, 80f, 6f));
        // Each leg is 8 wide and reaches 2 into the body, so no gap shows between them.
        foreach (var x in new[] { 28f, 44f, 76f, 92f }) c = Layer(c, Ink, Box(p, x - 4f, 12f, x + 4f, 38f, 2f));
        return c;
    }

    private static Color SeaplanePixel(Vector2 p)
    {
        var body = Color.FromBytes(240, 240, 240);
        var c = Layer(Color.Clear, Sky, Box(p, 20f, 12f, 108f, 22f, 5f));
        // The struts run from the top of the float at y 22 to the underside of the hull at y 44.
        c = Layer(c, Ink, Segment(p, new Vector2(40f, 22f), new Vector2(46f, 44f), 4f));
        c = Layer(c, Ink, Segment(p, new Vector2(88f, 22f), new Vector2(82f, 44f), 4f));
        c = Layer(c, body, Box(p, 14f, 44f, 116f, 70f, 13f));
        c = Layer(c, Red, Box(p, 40f, 72f, 88f, 80f, 3f));
        c = Layer(c, Red, Box(p, 4f, 86f, 124f, 96f, 4f));
        c = Layer(c, Red, Box(p, 12f, 60f, 22f, 92f, 3f));
        return Layer(c, Sky, Circle(p, 98f, 60f, 7f));
    }

    private static Color FishingPixel(Vector2 p)
    {
        var fish = Color.FromBytes(255, 150, 60);
        var c = Layer(Color.Clear, fish, Ellipse(p, new Vector2(58f, 60f), 38f, 22f));
        // The tail's tip at x 92 lies inside the body, which ends at x 96, so the two join.
        c = Layer(c, fish, Triangle(p, new Vector2(92f, 60f), new Vector2(120f, 84f), new Vector2(120f, 36f)));
        c = Layer(c, Ink, Circle(p, 38f, 66f, 5f));
        return Layer(c, Sky, Segment(p, new Vector2(10f, 20f), new Vector2(118f, 20f), 6f));
    }

    private static Color ChestOpenPixel(Vector2 p)
    {
        var c = Layer(Color.Clear, WoodDark, Box(p, 10f, 14f, 118f, 70f, 14f));
        c = Layer(c, Wood, Box(p, 18f, 22f, 110f, 62f, 8f));
        c = Layer(c, Gold, Circle(p, 44f, 74f, 16f));
        c = Layer(c, Gold, Circle(p, 84f, 74f, 16f));
        c = Layer(c, GoldLight, Circle(p, 64f, 82f, 18f));
        // The raised lid comes after the coins, because the middle coin reaches y 100 and the lid,
        // starting at 96, has to cover its top.
        c = Layer(c, WoodDark, Box(p, 14f, 96f, 114f, 122f, 10f));
        return Layer(c, Gold, Box(p, 54f, 40f, 74f, 60f, 4f));
    }

    private static float Ellipse(Vector2 p, Vector2 c, float rx, float ry)
    {
        // Dividing by the radii turns the ellipse into a unit circle, so both must be above zero.
        // Multiplying by the smaller radius brings the distance back to roughly pixels: the
        // outline gives 0.5, and the soft edge is one pixel wide along the short axis and somewhat
        // wider along the long one.
        var d = (p - c) / new Vector2(rx, ry);
        return Math.Clamp((1f - d.Length()) * MathF.Min(rx, ry) + 0.5f, 0f, 1f);
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // The sign tells which side of the line from a to b the point is on; zero means it is on
        // the line.
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        // Only mixed signs put the point outside, so the corners may be given in either turning
        // direction and a point on an edge counts as inside. The result is 0 or 1, without a soft
        // edge.
        return neg && pos ? 0f : 1f;
    }
}
