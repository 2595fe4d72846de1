/*
 * Builds the visible and touchable parts of parcels as child objects and stores references to them
 * on each Parcel. Dress walks the worlds and makes one grass material per world, then DressParcel
 * adds the ground, the unlocked look with its props and, for a locked parcel, the price marker and
 * the pay volume. The parcel's own fields (bridge, dock, barn, tree, animal, locked) choose the
 * branches, so they must be filled in before dressing. Nothing checks for earlier dressing: a
 * second pass over the same world would add a second set of objects.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Dresses world templates with what the player sees and touches on each parcel: the ground slab (on "Ground",
/// for the rays that look for the floor), the grass of an unlocked parcel with its props, the price marker and
/// the volume on "LockedParcel" through which the player pays into a locked parcel.
/// </summary>
public static class IslandLook
{
    /// <summary>
    /// Local height of the marker node above the parcel. The picto sits 0.75 higher, at 3.35, and
    /// the amount 0.45 lower, at 2.15.
    /// </summary>
    public const float MarkerHeight = 2.6f;

    /// <summary>
    /// These come from the cache in LookShapes, so parcels share the same instances; changing the
    /// colour of one would recolour everything drawn with it.
    /// </summary>
    private static readonly Material Earth = LookShapes.Material("Earth", "#8A6A45");
    private static readonly Material LockedGrass = LookShapes.Material("LockedGrass", "#6F8F5A");
    private static readonly Material Wood = LookShapes.Material("Wood", "#9A6B3F");
    private static readonly Material DarkWood = LookShapes.Material("DarkWood", "#6B4526");
    private static readonly Material BarnRed = LookShapes.Material("BarnRed", "#C0392B");
    private static readonly Material Roof = LookShapes.Material("Roof", "#7B3F2A");
    private static readonly Material White = LookShapes.Material("Paint", "#F2EEE6");
    private static readonly Material Leaves = LookShapes.Material("Leaves", "#3E8E41");
    private static readonly Material Bush = LookShapes.Material("Bush", "#4F9E3F");
    private static readonly Material Stone = LookShapes.Material("Stone", "#A8A8A0");

    /// <summary>Dresses every world template (in place) and returns them.</summary>
    public static World[] Dress(World[] worlds)
    {
        foreach (var world in worlds) Dress(world);
        return worlds;
    }

    public static void Dress(World world)
    {
        // The cache key includes both name and colour, so worlds share a grass material only when
        // both match.
        var grass = LookShapes.Material("Grass_" + world.GameObject.Name, world.WorldColor);
        foreach (var parcel in world.Parcels) DressParcel(parcel, grass);
    }

    private static void DressParcel(Parcel parcel, Material grass)
    {
        var t = parcel.Transform;
        // Bridges and docks take the same path here: a deck in place of grass, and no bushes.
        bool water = parcel.IsBridge || parcel.IsDock;

        // the floor: shown on every parcel but bridges and docks, which stand on water
        var ground = LookShapes.Node("Ground", t);
        // The node is built for water parcels too. This method only stores it in GroundRoot and
        // does not hide it.
        ground.Layer = LookShapes.Layer("Ground");
        var floor = ground.AddComponent<BoxCollider>();
        // The collider spans y from -1.2 to 0, so its top is the parcel's zero level, the height
        // at which the grass, the planks and the props also start.
        floor.Center = new Vector3(0f, -0.6f, 0f);
        floor.Size = new Vector3(6f, 1.2f, 6f);
        LookShapes.Box("Slab", ground.Transform, Earth, new Vector3(0f, -0.65f, 0f), new Vector3(6f, 1.1f, 6f));
        // The locked turf tops out at -0.05 and the grass at 0, so when the unlocked look is shown
        // it covers the turf without sharing a surface with it.
        LookShapes.Box("Turf", ground.Transform, LockedGrass, new Vector3(0f, -0.1f, 0f), new Vector3(6f, 0.1f, 6f));
        parcel.GroundRoot = ground.Transform;

        // the unlocked look
        var look = LookShapes.Node("Look", t);
        // Grass or deck and the props all hang under this one node, so switching it shows or hides
        // the whole unlocked look.
        parcel.VisualRoot = look;
        if (water) DressWaterParcel(parcel, look.Transform);
        else LookShapes.Box("Grass", look.Transform, grass, new Vector3(0f, -0.04f, 0f), new Vector3(5.92f, 0.08f, 5.92f));
        var props = LookShapes.Node("Props", look.Transform);
        parcel.AssetRooot = props.Transform;
        DressProps(parcel, props.Transform);

        // A parcel that is unlocked at dressing time gets no marker and no pay volume, so
        // LockedSprite, Picto, AmountToUnlockText and Bound are not set here for it.
        if (!parcel.IsLocked) return;

        // the price marker, shown once the parcel can be bought
        var marker = LookShapes.Node("PriceMarker", t, new Vector3(0f, MarkerHeight, 0f));
        var picto = LookShapes.Node("Picto", marker.Transform, new Vector3(0f, 0.75f, 0f)).AddComponent<SpriteRenderer>();
        picto.Billboard = true;
        picto.Size = new Vector2(1.3f, 1.3f);
        // The picto starts as the coin; the parcel also receives the land picture below, so it
        // holds both.
        picto.Sprite = GameSprites.Get(HudPainter.Coin);
        var text = LookShapes.Node("Amount", marker.Transform, new Vector3(0f, -0.45f, 0f)).AddComponent<WorldText>();
        text.LineHeight = 1.1f;
        text.Color = Color.White;
        parcel.LockedSprite = marker;
        parcel.Picto = picto;
        parcel.CoinSprite = picto.Sprite;
        parcel.LandSprite = GameSprites.Get(HudPainter.Parcel);
        parcel.AmountToUnlockText = text;

        // standing in this volume pays into the parcel
        var bound = LookShapes.Node("Bound", t);
        bound.Layer = LookShapes.Layer("LockedParcel");
        var box = bound.AddComponent<BoxCollider>();
        // A trigger reports overlap without blocking movement. The box covers the full 6 by 6
        // footprint from the ground up to y = 2.
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 1f, 0f);
        box.Size = new Vector3(6f, 2f, 6f);
        parcel.Bound = bound;
    }

    /// <summary>Planks of a bridge or a dock, with their own floor collider.</summary>
    private static void DressWaterParcel(Parcel parcel, Transform look)
    {
        var deck = LookShapes.Node("Deck", look);
        deck.Layer = LookShapes.Layer("Ground");
        var floor = deck.AddComponent<BoxCollider>();
        floor.Center = new Vector3(0f, -0.15f, 0f);
        // The deck collider's top is also at y = 0, level with the ground of neighbouring parcels.
        // A bridge is only 3 wide, a dock the full 6.
        floor.Size = new Vector3(parcel.IsBridge ? 3f : 6f, 0.3f, 6f);
        if (parcel.IsBridge)
        {
            // Six planks centred at z = -2.5 to 2.5, one unit apart and 0.9 deep, leave gaps of
            // 0.1 and end just inside the parcel's edge.
            for (int k = 0; k < 6; k++)
                LookShapes.Box("Plank", deck.Transform, k % 2 == 0 ? Wood : DarkWood, new Vector3(0f, -0.1f, -2.5f + k), new Vector3(3f, 0.2f, 0.9f));
            // The step of 2 makes side take just -1 and 1, one rail for each long edge.
            for (int side = -1; side <= 1; side += 2)
                LookShapes.Box("Rail", deck.Transform, DarkWood, new Vector3(1.5f * side, 0.45f, 0f), new Vector3(0.15f, 0.15f, 6f));
            // Leaves before the wider dock planks and the corner posts are added.
            return;
        }
        for (int k = 0; k < 6; k++)
            LookShapes.Box("Plank", deck.Transform, k % 2 == 0 ? Wood : DarkWood, new Vector3(0f, -0.1f, -2.5f + k), new Vector3(5.8f, 0.2f, 0.9f));
        foreach (var (x, z) in new[] { (-2.7f, -2.7f), (2.7f, -2.7f), (-2.7f, 2.7f), (2.7f, 2.7f) })
            LookShapes.Shape(PrimitiveType.Cylinder, "Post", deck.Transform, DarkWood, new Vector3(x, -0.2f, z), new Vector3(0.35f, 1.2f, 0.35f));
    }

    /// <summary>Simple props for what stands on the parcel (fields bring their cells, merchants their stalls).</summary>
    private static void DressProps(Parcel parcel, Transform props)
    {
        // The first match wins, so a parcel with both a barn and a tree shows the barn alone.
        // Fields, merchants, bridges and docks fall through with no props from here.
        if (parcel.Barn != null) Barn(props);
        else if (parcel.Tree != null) Tree(props, parcel.Tree.Data);
        else if (parcel.Animal != null) Pen(props, parcel.Animal.Loot);
        else if (parcel.Field == null && parcel.Merchant == null && !parcel.IsBridge && !parcel.IsDock) Bushes(props, parcel);
    }

    private static GameObject Decoration(string name, Transform parent)
    {
        var go = LookShapes.Node(name, parent);
        // The tag goes on the root of each prop, not on the shapes inside it, so a search by tag
        // finds a whole barn or bush once.
        go.Tag = Furrowfield.Parcel.DecorationTag;
        return go;
    }

    private static void Barn(Transform props)
    {
        var barn = Decoration("Barn", props).Transform;
        barn.LocalPosition = new Vector3(0f, 0f, 0.6f);
        LookShapes.Box("Walls", barn, BarnRed, new Vector3(0f, 1.4f, 0f), new Vector3(4f, 2.8f, 3.2f));
        // The two roof panels are mirrored. Half a panel's width, 1.25, spans about 1.02 sideways
        // at 35 degrees, so with centres at x = -1 and 1 the inner edges meet near the middle.
        LookShapes.Box("RoofLeft", barn, Roof, new Vector3(-1f, 3.2f, 0f), new Vector3(2.5f, 0.25f, 3.5f)).Transform.LocalRotation = MathUtil.Euler(0f, 0f, 35f);
        LookShapes.Box("RoofRight", barn, Roof, new Vector3(1f, 3.2f, 0f), new Vector3(2.5f, 0.25f, 3.5f)).Transform.LocalRotation = MathUtil.Euler(0f, 0f, -35f);
        // The front wall lies at z = -1.6; the door reaches -1.645, so it stands slightly proud
        // instead of flickering within the wall.
        LookShapes.Box("Door", barn, White, new Vector3(0f, 0.9f, -1.62f), new Vector3(1.6f, 1.8f, 0.05f));
    }

    private static void Tree(Transform props, CropData? fruit)
    {
        // Without crop data the fruit is red under the name "Fruit_none"; otherwise the crop's
        // name and bar colour give each crop its own shared material.
        var fruitColour = LookShapes.Material("Fruit_" + (fruit?.cropName ?? "none"), fruit?.UpgradeBarColor ?? Color.Red);
        var tree = Decoration("Tree", props).Transform;
        LookShapes.Shape(PrimitiveType.Cylinder, "Trunk", tree, DarkWood, new Vector3(0f, 0.9f, 0f), new Vector3(0.5f, 0.9f, 0.5f));
        LookShapes.Shape(PrimitiveType.Sphere, "Crown", tree, Leaves, new Vector3(0f, 2.6f, 0f), new Vector3(3f, 2.6f, 3f));
        for (int k = 0; k < 5; k++)
        {
            // Five fruits stand 72 degrees apart on a circle of radius 1.3, with heights
            // alternating between 2.2 and 2.5.
            float a = k * 72f * MathF.PI / 180f;
            LookShapes.Shape(PrimitiveType.Sphere, "Fruit", tree, fruitColour, new Vector3(1.3f * MathF.Sin(a), 2.2f + 0.3f * (k % 2), 1.3f * MathF.Cos(a)),
                new Vector3(0.4f));
        }
    }

    private static void Pen(Transform props, CropData? produce)
    {
        var pen = Decoration("Pen", props).Transform;
        for (int k = 0; k < 4; k++)
        {
            float yaw = k * 90f;
            // Each side is the same rail and post under a node turned by a quarter, so one post
            // per side is enough to fill all four corners.
            var side = LookShapes.Node("Side", pen);
            side.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
            LookShapes.Box("Rail", side.Transform, White, new Vector3(0f, 0.6f, 2.6f), new Vector3(5.2f, 0.12f, 0.12f));
            LookShapes.Box("Post", side.Transform, White, new Vector3(2.6f, 0.45f, 2.6f), new Vector3(0.18f, 0.9f, 0.18f));
        }
        var coat = LookShapes.Material("Coat_" + (produce?.cropName ?? "none"), produce?.UpgradeBarColor ?? Color.White);
        var animal = LookShapes.Node("Animal", pen, new Vector3(0f, 0f, 0.3f)).Transform;
        LookShapes.Box("Body", animal, coat, new Vector3(0f, 0.8f, 0f), new Vector3(1.1f, 0.8f, 1.7f));
        LookShapes.Box("Head", animal, coat, new Vector3(0f, 1.2f, -1.05f), new Vector3(0.6f, 0.6f, 0.6f));
        // The legs reach from 0 to 0.4, exactly where the body's underside begins.
        foreach (var (x, z) in new[] { (-0.4f, -0.6f), (0.4f, -0.6f), (-0.4f, 0.6f), (0.4f, 0.6f) })
            LookShapes.Box("Leg", animal, DarkWood, new Vector3(x, 0.2f, z), new Vector3(0.2f, 0.4f, 0.2f));
    }

    /// <summary>A few bushes and stones on an empty parcel, placed by its grid index so every load looks the same.</summary>
    private static void Bushes(Transform props, Parcel parcel)
    {
        var index = parcel.Index;
        // The seed depends on the grid index alone, so no random state is involved. Index (0, 0)
        // gives h = 0 and therefore one item.
        uint h = (uint)(index.x * 73856093) ^ (uint)(index.y * 19349663);
        int count = 1 + (int)(h % 3);
        for (int k = 0; k < count; k++)
        {
            // Each step scrambles h for the next draw, and the order matters: adding or removing
            // one moves every later item. From h = 0 the first step gives 1013904223, whose
            // shifted value modulo 400 is 163, so x = 1.63 - 2 = -0.37.
            h = h * 1664525u + 1013904223u;
            float x = ((h >> 8) % 400) / 100f - 2f;
            h = h * 1664525u + 1013904223u;
            float z = ((h >> 8) % 400) / 100f - 2f;
            // Kind and size reuse the h that gave z, read from other bits. About one item in four
            // is a stone, and s runs from 0.6 to 1.09.
            bool stone = (h >> 4) % 4 == 0;
            float s = 0.6f + ((h >> 12) % 50) / 100f;
            var deco = Decoration(stone ? "Stone" : "Bush", props);
            deco.Transform.LocalPosition = new Vector3(x, 0f, z);
            LookShapes.Shape(PrimitiveType.Sphere, "Shape", deco.Transform, stone ? Stone : Bush, new Vector3(0f, 0.25f * s, 0f),
                stone ? new Vector3(0.8f * s, 0.5f * s, 0.7f * s) : new Vector3(s, 0.9f * s, s));
        }
    }
}
