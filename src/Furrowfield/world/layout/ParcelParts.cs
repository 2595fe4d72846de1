using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Builds what a parcel of a world template shows and what it is touched by: the ground tile with its floor
/// collider, the unlocked look with its decorations (and the planks of bridges and docks), the locked look with
/// its fence, blocking border and the volume the player pays through, the price marker, the map tile and
/// marker. Meshes are the shared primitives and materials are shared by every parcel.
/// </summary>
/// <remarks>
/// Parts on a parcel at its local origin (the parcel's centre, ground level):
/// <list type="bullet">
/// <item>"Ground" (<see cref="Parcel.GroundRoot"/>, layer "Ground"): an earth slab whose top is at 0.</item>
/// <item>"Visual" (<see cref="Parcel.VisualRoot"/>): grass, or planks with their own
/// floor on bridges and docks; "Assets" (<see cref="Parcel.AssetRooot"/>) holds the decorations.</item>
/// <item>Locked parcels only: "Bound" (layer "LockedParcel"): darker land, a fence, the contact volume and a
/// blocking box on "Bound"; "PriceMarker" (<see cref="Parcel.LockedSprite"/>); "MapMarker" (<see cref="Parcel.MinimapPOI"/>).</item>
/// <item>"MapCell" (<see cref="Parcel.MiniMapCell"/>, layer "MiniMap"), below the sea, off until the parcel is unlocked.</item>
/// </list>
/// </remarks>
public sealed class ParcelParts
{
    public const float GroundDepth = 1.2f;
    public const float MarkerHeight = 2.4f;
    public const float VolumeHeight = 2f;
    /// <summary>Map tiles and markers lie below the sea, where only a camera drawing the "MiniMap" layer sees them.</summary>
    public const float MapDepth = -1f;

    private static readonly object LayerGate = new();

    private readonly Material Earth, Wood, DarkWood, Rock, Foliage, Grass, WildGrass;
    private readonly Material[] Petals;

    private readonly int _ground, _lockedParcel, _bound, _miniMap, _fieldZone, _animalBound, _groundProp;

    /// <summary>Bending strength of bushes and flowers, in degrees per unit of closeness.</summary>
    public const float BushBend = 50f, FlowerBend = 60f;

    /// <summary>
    /// Parts for the parcels of world templates, drawn with the materials of <paramref name="palette"/> (the scene's
    /// colour script), or of a palette of their own when none is given; reads the layer table when it is not loaded yet.
    /// </summary>
    public ParcelParts(ColorPickerScript? palette = null)
    {
        EnsureLayerTable();
        var own = palette == null ? IslandColorBindings.Create() : null;
        Material M(string name) =>
            (palette != null ? palette.MaterialOf(name) : own!.First(b => b.Name == name).Mat)
            ?? throw new ContentException($"the colour script has no material bound as '{name}'");
        Earth = M(IslandColorBindings.Earth);
        Wood = M(IslandColorBindings.Wood);
        DarkWood = M(IslandColorBindings.DarkWood);
        Rock = M(IslandColorBindings.Stone);
        Foliage = M(IslandColorBindings.Bush);
        Grass = M(IslandColorBindings.Grass);
        WildGrass = M(IslandColorBindings.LockedGrass);
        Petals = new[] { M(IslandColorBindings.FlowerWhite), M(IslandColorBindings.FlowerYellow), M(IslandColorBindings.FlowerPink) };
        _ground = Layers.IndexOf("Ground");
        _lockedParcel = Layers.IndexOf("LockedParcel");
        _bound = Layers.IndexOf("Bound");
        _miniMap = Layers.IndexOf("MiniMap");
        _fieldZone = Layers.IndexOf("FieldZone");
        _animalBound = Layers.IndexOf("AnimalBound");
        _groundProp = Layers.IndexOf("GroundProp");
    }

    /// <summary>The game's layer table, read from the content when no game layer has a name yet.</summary>
    private static void EnsureLayerTable()
    {
        lock (LayerGate)
        {
            if (Layers.IndexOf("Ground") >= 0) return;
            var path = Content.PathOf("physics/layers.json");
            if (path == null || !File.Exists(path)) throw new ContentException("physics/layers.json: the layer table is missing");
            Layers.Load(path);
        }
    }

    /// <summary>Gives <paramref name="parcel"/> its parts; locked ones also get their locked look and marker.</summary>
    public void Build(Parcel parcel)
    {
        var root = parcel.Transform;
        bool water = parcel.IsBridge || parcel.IsDock;

        var ground = Node("Ground", root, _ground);
        var floor = ground.AddComponent<BoxCollider>();
        floor.Center = new Vector3(0f, -GroundDepth / 2, 0f);
        floor.Size = new Vector3(WorldLayoutLoader.ParcelSize, GroundDepth, WorldLayoutLoader.ParcelSize);
        Flat(Box("Slab", ground.Transform, Earth, new Vector3(0f, -0.65f, 0f), new Vector3(6f, 1.1f, 6f)));
        parcel.GroundRoot = ground.Transform;

        var visual = Node("Visual", root);
        if (water) Deck(parcel.IsBridge, visual.Transform);
        else Flat(Box("Grass", visual.Transform, Grass, new Vector3(0f, -0.05f, 0f), new Vector3(5.9f, 0.1f, 5.9f)));
        var assets = Node("Assets", visual.Transform);
        Decorate(parcel, assets.Transform);
        parcel.VisualRoot = visual;
        parcel.AssetRooot = assets.Transform;
        if (parcel.Field != null) FieldZone(root);
        if (parcel.Animal != null && parcel.Animal is not Beehive) AnimalBounds(root);

        var cell = Node("MapCell", root, _miniMap, new Vector3(0f, MapDepth, 0f));
        cell.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        var tile = cell.AddComponent<SpriteRenderer>();
        tile.Size = new Vector2(5.8f, 5.8f);
        tile.Color = water ? Wood.Color : Grass.Color;
        parcel.MiniMapCell = MiniMapBuilder.Cell(cell, parcel, tile);
        cell.SetActive(!parcel.IsLocked);

        if (!parcel.IsLocked) return;
        visual.SetActive(false);
        parcel.Bound = LockedLook(water, root);
        PriceMarker(parcel, root);
        var poi = Node("MapMarker", root, _miniMap, new Vector3(0f, MapDepth + 0.1f, 0f));
        poi.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        var marker = poi.AddComponent<SpriteRenderer>();
        marker.Sprite = GameSprites.Get(HudPainter.Coin);
        marker.Size = new Vector2(3f, 3f);
        parcel.MinimapPOI = marker;
    }

    /// <summary>The world's wall collider along the edges of unlocked land, on "Bound"; empty until something refreshes it.</summary>
    public BorderCollider BuildBorders(Transform world)
    {
        var go = Node("Borders", world, _bound);
        var borders = go.AddComponent<BorderCollider>();
        borders.MeshFilter = go.AddComponent<MeshFilter>();
        borders.MeshCollider = go.AddComponent<MeshCollider>();
        return borders;
    }

    /// <summary>
    /// The look and volumes of land for sale: duller grass behind a low fence (pilings in the water on bridges
    /// and docks), the one trigger on "LockedParcel" through which the player's detection reaches the parcel,
    /// and a solid box on "Bound".
    /// </summary>
    private GameObject LockedLook(bool water, Transform parent)
    {
        var bound = Node("Bound", parent, _lockedParcel);
        var volume = bound.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, VolumeHeight / 2, 0f);
        volume.Size = new Vector3(WorldLayoutLoader.ParcelSize, VolumeHeight, WorldLayoutLoader.ParcelSize);

        var wall = Node("Wall", bound.Transform, _bound);
        var box = wall.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, VolumeHeight / 2, 0f);
        box.Size = new Vector3(WorldLayoutLoader.ParcelSize, VolumeHeight, WorldLayoutLoader.ParcelSize);

        if (water)
        {
            foreach (var (x, z) in Corners(2.4f))
                Shape(PrimitiveType.Cylinder, "Piling", bound.Transform, DarkWood, new Vector3(x, -0.3f, z), new Vector3(0.35f, 0.5f, 0.35f));
            return bound;
        }
        Flat(Box("Land", bound.Transform, WildGrass, new Vector3(0f, -0.05f, 0f), new Vector3(5.9f, 0.1f, 5.9f)));
        const float edge = 2.7f;
        foreach (var (x, z) in Corners(edge))
            Box("Post", bound.Transform, DarkWood, new Vector3(x, 0.35f, z), new Vector3(0.2f, 0.7f, 0.2f));
        for (int side = 0; side < 4; side++)
        {
            var rail = Node("Rail" + side, bound.Transform);
            rail.Transform.LocalRotation = MathUtil.Euler(0f, side * 90f, 0f);
            Box("Top", rail.Transform, Wood, new Vector3(0f, 0.55f, edge), new Vector3(2f * edge, 0.1f, 0.08f));
            Box("Low", rail.Transform, Wood, new Vector3(0f, 0.25f, edge), new Vector3(2f * edge, 0.1f, 0.08f));
        }
        return bound;
    }

    /// <summary>The coin (or land) picture over the amount still to pay, facing the camera; grown in when the parcel shows.</summary>
    private void PriceMarker(Parcel parcel, Transform parent)
    {
        var marker = Node("PriceMarker", parent, _lockedParcel, new Vector3(0f, MarkerHeight, 0f));
        var picto = Node("Picto", marker.Transform, _lockedParcel, new Vector3(0f, 0.55f, 0f)).AddComponent<SpriteRenderer>();
        picto.Billboard = true;
        picto.Size = new Vector2(1.1f, 1.1f);
        var text = Node("Amount", marker.Transform, _lockedParcel, new Vector3(0f, -0.45f, 0f)).AddComponent<WorldText>();
        text.LineHeight = 0.9f;
        text.Color = Color.White;
        parcel.CoinSprite = GameSprites.Get(HudPainter.Coin);
        parcel.LandSprite = GameSprites.Get(HudPainter.Parcel);
        picto.Sprite = parcel.CoinSprite;
        parcel.LockedSprite = marker;
        parcel.Picto = picto;
        parcel.AmountToUnlockText = text;
    }

    /// <summary>Planks over the water with a floor for the rays that look for the ground: a narrow bridge or a wide dock.</summary>
    private void Deck(bool bridge, Transform parent)
    {
        var deck = Node("Deck", parent, _ground);
        float width = bridge ? 3f : 5.8f;
        var floor = deck.AddComponent<BoxCollider>();
        floor.Center = new Vector3(0f, -0.15f, 0f);
        floor.Size = new Vector3(width, 0.3f, WorldLayoutLoader.ParcelSize);
        for (int k = 0; k < 6; k++)
            Flat(Box("Plank", deck.Transform, k % 2 == 0 ? Wood : DarkWood, new Vector3(0f, -0.1f, -2.5f + k), new Vector3(width, 0.2f, 0.92f)));
        if (bridge)
        {
            foreach (var x in new[] { -1.5f, 1.5f })
                Box("Rail", deck.Transform, DarkWood, new Vector3(x, 0.45f, 0f), new Vector3(0.15f, 0.12f, 6f));
            return;
        }
        foreach (var (x, z) in Corners(2.7f))
            Shape(PrimitiveType.Cylinder, "Post", deck.Transform, DarkWood, new Vector3(x, -0.1f, z), new Vector3(0.35f, 0.6f, 0.35f));
    }

    /// <summary>
    /// Bushes, stones and flowers tagged as decorations, placed from the parcel's grid index so every load looks
    /// the same: a few anywhere on an empty parcel, a tuft in one corner of a parcel with something on it.
    /// </summary>
    private void Decorate(Parcel parcel, Transform assets)
    {
        if (parcel.IsBridge || parcel.IsDock) return;
        var index = parcel.Index;
        uint h = (uint)(index.x * 73856093) ^ (uint)(index.y * 19349663) ^ 0x9E3779B9u;
        bool empty = parcel.Field == null && parcel.Tree == null && parcel.Animal == null && parcel.Barn == null && parcel.Merchant == null;
        int count = empty ? 2 + (int)(Next(ref h) % 3) : 1;
        for (int k = 0; k < count; k++)
        {
            Vector3 at;
            if (empty) at = new Vector3(Unit(ref h) * 4.4f - 2.2f, 0f, Unit(ref h) * 4.4f - 2.2f);
            else
            {
                var (cx, cz) = Corners(2.7f)[Next(ref h) % 4];
                at = new Vector3(cx, 0f, cz);
            }
            float size = 0.7f + Unit(ref h) * 0.5f;
            switch (Next(ref h) % 3)
            {
                case 0: Bush(assets, at, size); break;
                case 1: Flowers(assets, at, ref h); break;
                default: Stone(assets, at, size); break;
            }
        }
    }

    private static GameObject Decoration(string name, Transform parent, Vector3 at)
    {
        var go = Node(name, parent, null, at);
        go.Tag = Parcel.DecorationTag;
        return go;
    }

    private void Bush(Transform parent, Vector3 at, float size)
    {
        var bush = Decoration("Bush", parent, at).Transform;
        Shape(PrimitiveType.Sphere, "Leaves", bush, Foliage, new Vector3(0f, 0.3f * size, 0f), new Vector3(0.9f * size, 0.75f * size, 0.9f * size));
        Shape(PrimitiveType.Sphere, "Leaves", bush, Foliage, new Vector3(0.3f * size, 0.2f * size, 0.2f * size), new Vector3(0.55f * size));
        Bendable(bush.GameObject, 0.5f * size, 1.2f * size, BushBend);
    }

    private void Stone(Transform parent, Vector3 at, float size)
    {
        var stone = Decoration("Stone", parent, at).Transform;
        Shape(PrimitiveType.Sphere, "Rock", stone, Rock, new Vector3(0f, 0.12f * size, 0f), new Vector3(0.7f * size, 0.4f * size, 0.55f * size));
        // a prop the cow and sheep games hide; a trigger, so no cast of a character meets it
        stone.GameObject.Layer = Math.Max(0, _groundProp);
        var volume = stone.GameObject.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 0.3f * size;
        volume.Center = new Vector3(0f, 0.12f * size, 0f);
    }

    private void Flowers(Transform parent, Vector3 at, ref uint h)
    {
        var flowers = Decoration("Flowers", parent, at).Transform;
        var petals = Petals[Next(ref h) % (uint)Petals.Length];
        for (int k = 0; k < 3; k++)
        {
            float a = k * 2.1f + Unit(ref h);
            Shape(PrimitiveType.Sphere, "Flower", flowers, petals, new Vector3(0.25f * MathF.Cos(a), 0.12f, 0.25f * MathF.Sin(a)), new Vector3(0.22f));
        }
        Bendable(flowers.GameObject, 0.4f, 0.6f, FlowerBend);
    }

    /// <summary>
    /// A decoration that characters bend: its mover and the upright capsule (radius, full height) the mover's
    /// trigger is made from. The capsule only carries the shape until the decoration is wrapped.
    /// </summary>
    private static void Bendable(GameObject decoration, float radius, float height, float mult)
    {
        var capsule = decoration.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = MathF.Max(height, 2f * radius);
        capsule.Center = new Vector3(0f, capsule.Height / 2, 0f);
        capsule.IsTrigger = true;
        capsule.Enabled = false;
        decoration.AddComponent<StuffMover>().mult = mult;
    }

    /// <summary>The field's area, which animals walk out of.</summary>
    private void FieldZone(Transform root)
    {
        var zone = Node("FieldZone", root, _fieldZone);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.Size = new Vector3(5f, 1f, 5f);
    }

    /// <summary>Walls along the parcel's edges that only animals meet.</summary>
    private void AnimalBounds(Transform root)
    {
        var bounds = Node("AnimalBounds", root, _animalBound);
        const float e = WorldLayoutLoader.ParcelSize / 2 - 0.05f;
        foreach (var (name, at, size) in new[]
                 {
                     ("WallN", new Vector3(0f, 0.75f, e), new Vector3(6f, 1.5f, 0.1f)),
                     ("WallS", new Vector3(0f, 0.75f, -e), new Vector3(6f, 1.5f, 0.1f)),
                     ("WallE", new Vector3(e, 0.75f, 0f), new Vector3(0.1f, 1.5f, 6f)),
                     ("WallW", new Vector3(-e, 0.75f, 0f), new Vector3(0.1f, 1.5f, 6f)),
                 })
        {
            var wall = Node(name, bounds.Transform, _animalBound, at);
            wall.AddComponent<BoxCollider>().Size = size;
        }
    }

    private static (float X, float Z)[] Corners(float d) => new[] { (-d, -d), (d, -d), (-d, d), (d, d) };

    private static uint Next(ref uint h)
    {
        h ^= h << 13;
        h ^= h >> 17;
        h ^= h << 5;
        return h >> 8;
    }

    private static float Unit(ref uint h) => (Next(ref h) % 1000) / 1000f;

    /// <summary>An object under <paramref name="parent"/>, on the parent's layer unless given one.</summary>
    private static GameObject Node(string name, Transform parent, int? layer = null, Vector3? at = null)
    {
        var go = new GameObject(name, null, parent) { Layer = Math.Max(0, layer ?? parent.GameObject.Layer) };
        if (at.HasValue) go.Transform.LocalPosition = at.Value;
        return go;
    }

    private static GameObject Shape(PrimitiveType type, string name, Transform parent, Material material, Vector3 at, Vector3 scale)
    {
        var go = Node(name, parent, null, at);
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = VisualContent.Primitive(type);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    private static GameObject Box(string name, Transform parent, Material material, Vector3 at, Vector3 scale) =>
        Shape(PrimitiveType.Cube, name, parent, material, at, scale);

    /// <summary>Ground that only takes shadows: it casts none (nothing stands under it).</summary>
    private static void Flat(GameObject go) => go.GetComponent<MeshRenderer>()!.CastShadows = false;
}
