/*
 * Awake builds the scene from primitives made by Shape, placed relative to FloorHeight. If Game is
 * set by then, it fills in what the game lacks: the caustic light, the sprite frames and a first
 * texture. Values already present on the game are kept. Frames paints the sprites and holds them
 * in a static field, so a later scene asking for the same count and size shares them.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The fishing game's underwater scene, drawn in code under this object when it is created: the sea floor, rocks,
/// weed and a plane of light over the floor whose caustic frames, painted here too, the game animates.
/// </summary>
public class UnderwaterScenery : Behaviour
{
    public MiniGameFishing? Game;
    public float FloorHeight = -7f;
    public float FloorSize = 16f;
    public int CausticFrameCount = 8;
    public int CausticFrameSize = 64;

    private static readonly Color Sand = Color.FromBytes(196, 178, 128);
    private static readonly Color Rock = Color.FromBytes(104, 112, 118);
    private static readonly Color DarkRock = Color.FromBytes(78, 86, 94);
    private static readonly Color Weed = Color.FromBytes(58, 140, 84);
    private static readonly Color DarkWeed = Color.FromBytes(38, 104, 70);
    private static Sprite[]? _frames;

    protected override void Awake()
    {
        var root = Transform;
        var floor = Shape(PrimitiveType.Plane, "SeaFloor", root, Sand, new Vector3(0f, FloorHeight, 0f), new Vector3(FloorSize, 1f, FloorSize));
        floor.CastShadows = false;
        var rocks = new (float x, float z, float s)[] { (-3.5f, 2.5f, 1.6f), (2.8f, -3f, 1.2f), (3.6f, 3.2f, 0.9f), (-2.2f, -3.6f, 1.1f), (0.5f, 4.5f, 0.8f) };
        for (int i = 0; i < rocks.Length; i++)
        {
            var (x, z, s) = rocks[i];
            Shape(PrimitiveType.Sphere, "Rock", root, i % 2 == 0 ? Rock : DarkRock, new Vector3(x, FloorHeight + s * 0.25f, z), new Vector3(s, s * 0.6f, s * 0.9f));
        }
        for (int i = 0; i < 14; i++)
        {
            // Steps of 2.4 radians, about 137.5 degrees, spread the blades around the centre
            // without lining them up.
            float angle = i * 2.4f;
            // Remainders stand in for random numbers, so the layout is the same every time: blade
            // 1 gets radius 2.2 + 4 * 0.35 = 3.6 and height 1.2 + 6 * 0.35 = 3.3.
            float radius = 2.2f + (i * 37 % 11) * 0.35f;
            float height = 1.2f + (i * 13 % 7) * 0.35f;
            var at = new Vector3(MathF.Cos(angle) * radius, FloorHeight + height / 2f, MathF.Sin(angle) * radius);
            var blade = Shape(PrimitiveType.Capsule, "Weed", root, i % 3 == 0 ? DarkWeed : Weed, at, new Vector3(0.18f, height / 2f, 0.18f));
            blade.Transform.LocalRotation = MathUtil.Euler((i % 5 - 2) * 6f, 0f, (i % 3 - 1) * 8f);
        }
        // Raised 0.05 above the sea floor, since two planes at the same height would flicker
        // through each other.
        var light = Shape(PrimitiveType.Plane, "Caustics", root, new Color(1f, 1f, 1f, 0.35f), new Vector3(0f, FloorHeight + 0.05f, 0f),
            new Vector3(FloorSize, 1f, FloorSize));
        light.CastShadows = false;
        light.ReceiveShadows = false;
        light.Material.Lit = false;
        if (Game == null) return;
        Game.CausticLight ??= light;
        if (Game.CausticSprites.Length == 0) Game.CausticSprites = Frames(CausticFrameCount, CausticFrameSize);
        if (Game.CausticLight.Material.MainTexture == null && Game.CausticSprites.Length > 0)
            Game.CausticLight.Material.MainTexture = Game.CausticSprites[0];
    }

    /// <summary>Looping frames of bright wavy cells: two moving sine fields whose crossings light up.</summary>
    public static Sprite[] Frames(int count, int size)
    {
        // The count test comes before the index, so an empty array is never read.
        if (_frames != null && _frames.Length == count && count > 0 && _frames[0].Width == size) return _frames;
        count = Math.Max(1, count);
        size = Math.Max(8, size);
        var frames = new Sprite[count];
        for (int f = 0; f < count; f++)
        {
            // The phases split one full turn evenly, 45 degrees apart for 8 frames, so the last
            // frame leads back into the first.
            float phase = f * MathF.Tau / count;
            frames[f] = Sprite.Create($"Caustic{f}", size, size, (x, y) =>
            {
                // Both run one full turn across the image and are multiplied by whole numbers
                // below, so opposite edges match when the texture repeats.
                float u = x * MathF.Tau / size, v = y * MathF.Tau / size;
                float a = MathF.Sin(u * 2f + MathF.Sin(v * 3f + phase) + phase);
                float b = MathF.Sin(v * 2f + MathF.Sin(u * 3f - phase) - phase);
                // Brightest where the two fields cancel: a sum of 0 gives 1, 0.5 gives 0.6 cubed
                // or about 0.22, and 1.25 or more gives 0.
                float bright = MathF.Pow(MathF.Max(0f, 1f - MathF.Abs(a + b) * 0.8f), 3f);
                return new Color(0.85f, 0.95f, 1f, bright);
            });
        }
        return _frames = frames;
    }

    private static MeshRenderer Shape(PrimitiveType type, string name, Transform parent, Color colour, Vector3 position, Vector3 scale)
    {
        // Each shape gets a material of its own, so unlighting the caustics leaves the others lit.
        var go = Primitives.Create(type, name, parent, new Material(name, colour));
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        return go.GetComponent<MeshRenderer>()!;
    }
}
