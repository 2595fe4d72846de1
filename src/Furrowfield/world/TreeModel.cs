/*
 * Assembles fruit trees and beehives from primitive shapes and fills in the fields that their
 * behaviours read. Each Build overload hangs its child objects under the transform of a component
 * that already exists, and Shape makes the visible parts. A tree must be built before Tree.Init
 * runs, because Init records the fruit slots' rest poses and shuffles the slots. Materials and the
 * two painted pictures are static and shared between the objects built; Gate guards those that are
 * created on first use.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The look of the orchard's produce sources, built in code for world templates: the fruit tree (trunk, a crown
/// that shakes, eight fruit slots of its crop, the sign anchor, the tool box pictures) and the beehive (the hive,
/// its honey and three bees with trails).
/// </summary>
public static class TreeModel
{
    /// <summary>
    /// Must not exceed the number of SlotPlaces entries, which Build indexes by slot. It also sets
    /// the steps in which fruit regrow: a ratio of 0.7 shows floor(0.7 × 8) = 5 fruit.
    /// </summary>
    public const int Slots = 8;
    public const float CrownHeight = 2.6f;
    public const float DetectionRadius = 1.6f;
    public const string MiniGameTemplate = "minigames/MiniGameTree";

    private static readonly Material Bark = new("TreeBark", Color.FromBytes(122, 82, 50));
    private static readonly Material Leaves = new("TreeLeaves", Color.FromBytes(70, 150, 64));
    private static readonly Material DarkLeaves = new("TreeLeavesDark", Color.FromBytes(52, 122, 52));
    private static readonly Material FruitLeaf = new("FruitLeaf", Color.FromBytes(78, 154, 58));
    private static readonly Material HiveWood = new("HiveWood", Color.FromBytes(214, 168, 92));
    private static readonly Material HiveRoof = new("HiveRoof", Color.FromBytes(150, 96, 52));
    private static readonly Material HoneyGold = new("HiveHoney", Color.FromBytes(240, 172, 28));
    private static readonly Material BeeBody = new("BeeBody", Color.FromBytes(250, 206, 40));
    private static readonly Material BeeStripe = new("BeeStripe", Color.FromBytes(40, 32, 24));
    private static readonly Dictionary<string, Material> FruitMaterials = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static Sprite? _treeSprite, _treeEmptySprite;

    // slot positions over the crown: (yaw in degrees, height above the crown's centre)
    private static readonly (float Yaw, float Up)[] SlotPlaces =
    {
        (10f, 0.35f), (55f, -0.25f), (100f, 0.45f), (150f, -0.1f), (195f, 0.3f), (240f, -0.3f), (285f, 0.4f), (330f, -0.05f),
    };

    /// <summary>Gives <paramref name="tree"/> its parts and fruit of <paramref name="crop"/>, and its detection volume.</summary>
    public static void Build(Tree tree, CropData crop)
    {
        var root = tree.Transform;
        tree.Data = crop;
        tree.ShakeRandomness = 90f;
        tree.ResetFruitRotWhenDrop = true;
        tree.RandomBounceDirection = true;
        tree.MiniGame = FarmTemplates.Prototype<MiniGame>(MiniGameTemplate);
        tree.GameObject.Layer = Math.Max(0, Layers.IndexOf("Detection"));
        var volume = tree.GameObject.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = DetectionRadius;
        volume.Center = new Vector3(0f, 0.8f, 0f);

        Shape(PrimitiveType.Cylinder, "Trunk", root, Bark, new Vector3(0f, 0.75f, 0f), new Vector3(0.35f, 1.5f, 0.35f));
        // The shake turns this pivot and not the trunk beside it. StopShake eases it back to the
        // identity rotation, so it must be built unrotated; it is left unscaled so the crown's
        // size does not stretch the fruit slots.
        var crown = new GameObject("TreeRoot", null, root);
        crown.Transform.LocalPosition = new Vector3(0f, CrownHeight, 0f);
        tree.TreeRoot = crown.Transform;
        Shape(PrimitiveType.Sphere, "Crown", crown.Transform, Leaves, Vector3.Zero, new Vector3(2.2f, 1.8f, 2.2f));
        Shape(PrimitiveType.Sphere, "CrownTop", crown.Transform, DarkLeaves, new Vector3(0.2f, 0.75f, -0.1f), new Vector3(1.4f, 1.1f, 1.4f));
        var fruitRoot = new GameObject("FruitRoot", null, crown.Transform);
        tree.FruitRoot = fruitRoot.Transform;
        var sign = new GameObject("SignRoot", null, root);
        // the sign floats its own offset above this point, just over the crown
        sign.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        tree.SignRoot = sign.Transform;

        // A fresh array for each tree, because Tree.Reset shuffles it in place; sharing one would
        // reorder other trees' slots.
        var slots = new GameObject[Slots];
        for (int k = 0; k < Slots; k++)
        {
            var (yaw, up) = SlotPlaces[k];
            // Places the slot on a circle of radius 1.05 around the crown's axis. Slot 0 has yaw
            // 10 and up 0.35: sin 10° × 1.05 = 0.18 and cos 10° × 1.05 = 1.03, giving (0.18, 0.35,
            // 1.03).
            float a = yaw * MathF.PI / 180f;
            var slot = new GameObject($"Fruit{k}", null, fruitRoot.Transform);
            slot.Transform.LocalPosition = new Vector3(MathF.Sin(a) * 1.05f, up, MathF.Cos(a) * 1.05f);
            slot.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
            // Has to stay the slot's first child: Tree takes child 0 as the model to shake and to
            // return to its rest pose.
            FruitModel(crop, slot.Transform);
            slots[k] = slot;
        }
        tree.Fruits = slots;
        tree.TreeSprite = TreeSprite;
        tree.TreeEmptySprite = TreeEmptySprite;
    }

    /// <summary>The fruit model of a crop: the first child of a slot.</summary>
    public static GameObject FruitModel(CropData crop, Transform slot)
    {
        var model = new GameObject("Model", null, slot);
        // Only the proportions depend on the name; the colour is the crop's own in every arm. An
        // unlisted name gets an even 0.28 on all axes.
        var (scale, color) = crop.cropName switch
        {
            "Apple" => (new Vector3(0.3f, 0.28f, 0.3f), crop.UpgradeBarColor),
            "Orange" => (new Vector3(0.3f, 0.3f, 0.3f), crop.UpgradeBarColor),
            "Lemon" => (new Vector3(0.24f, 0.24f, 0.34f), crop.UpgradeBarColor),
            "Peach" => (new Vector3(0.31f, 0.29f, 0.31f), crop.UpgradeBarColor),
            _ => (new Vector3(0.28f), crop.UpgradeBarColor),
        };
        Shape(PrimitiveType.Sphere, "Fruit", model.Transform, FruitMaterial(crop.cropName, color), Vector3.Zero, scale);
        // Tied to the fruit's height so the leaf follows its shape: for an apple 0.28 × 0.6 =
        // 0.168 above the centre.
        Shape(PrimitiveType.Sphere, "Leaf", model.Transform, FruitLeaf, new Vector3(0.05f, scale.Y * 0.6f, 0f), new Vector3(0.1f, 0.03f, 0.06f));
        return model;
    }

    /// <summary>
    /// One material per crop name, made on first request. The first colour wins: a later call with
    /// the same name and another colour still gets the earlier material.
    /// </summary>
    private static Material FruitMaterial(string name, Color color)
    {
        lock (Gate)
        {
            if (!FruitMaterials.TryGetValue(name, out var material))
                FruitMaterials[name] = material = new Material("Fruit" + name, color);
            return material;
        }
    }

    // ---- the beehive ----

    /// <summary>Gives <paramref name="hive"/> its hive, honey and three bees, and its contact volume.</summary>
    public static void Build(Beehive hive, CropData crop)
    {
        var root = hive.Transform;
        hive.Loot = crop;
        hive.IsStatic = true;
        hive.GameObject.Layer = Math.Max(0, Layers.IndexOf("Animal"));
        var volume = hive.GameObject.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 1.2f;
        volume.Center = new Vector3(0f, 0.6f, 0f);

        Shape(PrimitiveType.Cube, "Stand", root, HiveRoof, new Vector3(0f, 0.15f, 0f), new Vector3(1.1f, 0.3f, 1.1f));
        Shape(PrimitiveType.Cube, "Box", root, HiveWood, new Vector3(0f, 0.7f, 0f), new Vector3(0.95f, 0.8f, 0.95f));
        Shape(PrimitiveType.Cube, "Box2", root, HiveWood, new Vector3(0f, 1.3f, 0f), new Vector3(0.9f, 0.4f, 0.9f));
        Shape(PrimitiveType.Cube, "Roof", root, HiveRoof, new Vector3(0f, 1.58f, 0f), new Vector3(1.15f, 0.16f, 1.15f));
        Shape(PrimitiveType.Cube, "Door", root, BeeStripe, new Vector3(0f, 0.45f, 0.48f), new Vector3(0.35f, 0.1f, 0.02f));

        var honeys = new List<GameObject>();
        // Each spot yields one jar, so the length of hive.Honeys follows this list.
        var spots = new[] { new Vector3(-0.3f, 1.7f, 0.2f), new Vector3(0.25f, 1.72f, -0.15f), new Vector3(0.52f, 0.95f, 0.3f) };
        for (int k = 0; k < spots.Length; k++)
        {
            var honey = new GameObject($"Honey{k}", null, root);
            honey.Transform.LocalPosition = spots[k];
            Shape(PrimitiveType.Cylinder, "Jar", honey.Transform, HoneyGold, Vector3.Zero, new Vector3(0.22f, 0.26f, 0.22f));
            Shape(PrimitiveType.Cylinder, "Lid", honey.Transform, HiveRoof, new Vector3(0f, 0.15f, 0f), new Vector3(0.24f, 0.05f, 0.24f));
            // Jars start hidden, so a newly built hive shows no honey.
            honey.SetActive(false);
            honeys.Add(honey);
        }
        hive.Honeys = honeys.ToArray();

        for (int k = 0; k < 3; k++)
        {
            var bee = new GameObject($"Bee{k}", null, root);
            Shape(PrimitiveType.Sphere, "Body", bee.Transform, BeeBody, Vector3.Zero, new Vector3(0.26f, 0.22f, 0.34f));
            Shape(PrimitiveType.Sphere, "Stripe", bee.Transform, BeeStripe, new Vector3(0f, 0f, -0.04f), new Vector3(0.27f, 0.23f, 0.07f));
            var flight = bee.AddComponent<BeeController>();
            // Spreads the bees over heights 1.6, 1.9 and 2.2.
            flight.PathHeigh = 1.6f + 0.3f * k;
            flight.HorizontalRadius = 1.6f;
            flight.VerticalRadius = 0.6f;
            var trail = bee.AddComponent<TrailRenderer>();
            trail.Time = 0.6f;
            trail.StartWidth = 0.08f;
            trail.EndWidth = 0f;
            trail.StartColor = new Color(1f, 1f, 1f, 0.7f);
            trail.EndColor = new Color(1f, 1f, 1f, 0f);
            flight.Trail = trail;
        }
    }

    // ---- tool box pictures ----

    /// <summary>The tool box picture of a tree with fruit.</summary>
    public static Sprite TreeSprite
    {
        get
        {
            // Painted on the first read and kept, so trees share one sprite per state; the lock
            // keeps two threads from painting it twice.
            lock (Gate) return _treeSprite ??= PaintTree("TreeSprite", true);
        }
    }

    /// <summary>The tool box picture of an emptied tree.</summary>
    public static Sprite TreeEmptySprite
    {
        get
        {
            lock (Gate) return _treeEmptySprite ??= PaintTree("TreeEmptySprite", false);
        }
    }

    /// <summary>
    /// Colours one pixel at a time, and the first test that matches wins, so fruit lies over the
    /// crown and the crown over the trunk. On the centre line the crown starts at 78 − 38 = 40,
    /// which hides the trunk's top from 40 to 50.
    /// </summary>
    private static Sprite PaintTree(string name, bool withFruit)
    {
        var bark = Color.FromBytes(122, 82, 50);
        var leaves = Color.FromBytes(70, 150, 64);
        var rim = Color.FromBytes(38, 88, 40);
        var fruit = Color.FromBytes(216, 52, 44);
        var fruits = new[] { (44f, 82f), (76f, 90f), (60f, 66f), (84f, 70f), (40f, 62f) };
        return Sprite.Create(name, 128, 128, (x, y) =>
        {
            float px = x + 0.5f, py = y + 0.5f;
            // 49 is 7 squared, so each fruit is a disc of radius 7 pixels.
            if (withFruit)
                foreach (var (fx, fy) in fruits)
                    if (Sq(px - fx) + Sq(py - fy) < 49f) return fruit;
            // Squared distance scaled to the ellipse: 0 at the centre, 1 on its edge. Above 0.86,
            // from about 93% of the way out, the pixel is rim; at the sides that is a band of
            // roughly 3 pixels.
            float crown = Sq((px - 64f) / 46f) + Sq((py - 78f) / 38f);
            if (crown < 1f) return crown > 0.86f ? rim : leaves;
            if (px > 56f && px < 72f && py > 14f && py < 50f) return bark;
            return Color.Clear;
        });
    }

    private static float Sq(float v) => v * v;

    /// <summary>
    /// Position and scale are local to the parent. Mesh and material are assigned as shared, so
    /// altering either through one part would change the others that use it. No collider is added;
    /// contact rests on the sphere volumes that the Build methods set up.
    /// </summary>
    private static GameObject Shape(PrimitiveType type, string name, Transform parent, Material material, Vector3 at, Vector3 scale)
    {
        var go = new GameObject(name, null, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = VisualContent.Primitive(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }
}
