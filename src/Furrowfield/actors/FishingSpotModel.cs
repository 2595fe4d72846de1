using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Sets up the fishing spot of a bridge parcel: a detection volume on the deck, a water point and a standing
/// point on each side (right, then left), the school and game templates and the fishing picture.
/// </summary>
public static class FishingSpotModel
{
    public const string GameTemplate = "minigames/MiniGameFishing";
    public const string SchoolTemplate = "minigames/FishSchool";
    public const float DetectionRadius = 1.4f;
    /// <summary>The water points sit this far out from the bridge's middle and a unit under the sea, so the school floats on it.</summary>
    public const float SideDistance = 5.5f;
    public const float SideHeight = -1.45f;
    /// <summary>The farmer stands this far out from the middle, by the rail.</summary>
    public const float StandDistance = 1.1f;

    private static Sprite? _picto;

    public static void Build(FishingSpot spot)
    {
        FarmTemplates.RegisterReaders();
        var go = spot.GameObject;
        go.Layer = Math.Max(0, Layers.IndexOf("Detection"));
        var volume = go.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = DetectionRadius;
        volume.Center = new Vector3(0f, 0.8f, 0f);
        spot.SpotSides = FishingSpot.SpotSide.both;
        spot.Spots = new Transform?[] { Point("SpotRight", spot, SideDistance, SideHeight), Point("SpotLeft", spot, -SideDistance, SideHeight) };
        spot.PlayerSpots = new Transform?[] { Point("PlayerSpotRight", spot, StandDistance, 0f), Point("PlayerSpotLeft", spot, -StandDistance, 0f) };
        spot.FishSchoolPrefab = FarmTemplates.Prototype<GameObject>(SchoolTemplate);
        spot.MiniGame = FarmTemplates.Prototype<MiniGame>(GameTemplate);
        spot.FishingPicto = Picto;
    }

    private static Transform Point(string name, FishingSpot spot, float x, float y)
    {
        var point = new GameObject(name, null, spot.Transform);
        point.Transform.LocalPosition = new Vector3(x, y, 0f);
        return point.Transform;
    }

    /// <summary>A fish on a hook over a blue disc.</summary>
    public static Sprite Picto => _picto ??= HudPainter.Paint("FishingPicto", 96, p =>
    {
        var disc = HudPainter.Fill(HudPainter.Circle(p, 48f, 48f, 44f), new Color(0.24f, 0.55f, 0.8f, 1f));
        var body = Ellipse(p, new Vector2(52f, 56f), 24f, 12f);
        var tail = Triangle(p, new Vector2(28f, 56f), new Vector2(16f, 44f), new Vector2(16f, 68f));
        var colour = HudPainter.Layer(disc, new Color(1f, 0.62f, 0.2f, 1f), MathF.Max(body, tail));
        var eye = HudPainter.Circle(p, 66f, 52f, 3f);
        colour = HudPainter.Layer(colour, new Color(0.1f, 0.1f, 0.1f, 1f), eye);
        var line = p.X is > 46f and < 50f && p.Y is > 8f and < 44f ? 1f : 0f;
        return HudPainter.Layer(colour, Color.White, line);
    });

    private static float Ellipse(Vector2 p, Vector2 c, float rx, float ry)
    {
        var d = (p - c) / new Vector2(rx, ry);
        return Math.Clamp((1f - d.Length()) * MathF.Min(rx, ry) + 0.5f, 0f, 1f);
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 u, Vector2 v) => (p.X - v.X) * (u.Y - v.Y) - (u.X - v.X) * (p.Y - v.Y);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return neg && pos ? 0f : 1f;
    }
}
