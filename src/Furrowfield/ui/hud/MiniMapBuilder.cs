/*
 * Builds the mini-map's objects in code and wires them into the controller it is given. Build
 * makes sure the pictures exist, then adds the camera, the drag surface and a HUD that starts
 * hidden, and hands the controller two parentless templates, one for sections and one for world
 * buttons. Cell dresses a single tile and IslandPicto makes an island's sprite on demand. The
 * shared state is the sprite registry, keyed by name, which lets Build and Cell both call PaintAll
 * without painting anything twice.
 */
using System.Numerics;
using Furrowfield.Engine;
using static Furrowfield.HudBuilder;

namespace Furrowfield;

/// <summary>
/// Puts the mini-map together: its orthographic camera over the map layer and the surface its drags land on, its
/// screen with the close button, the row of worlds and the section buttons, the game screen's map button, and the
/// painted map pictures.
/// </summary>
public static class MiniMapBuilder
{
    /// <summary>
    /// Each name is a registry key: PaintAll registers a picture under it and the builders look it
    /// up by it, so a new icon needs a constant here and an Add line there.
    /// </summary>
    public const string BoatIcon = "map/boat", BarnIcon = "map/barn", FishermanIcon = "map/fisherman", MapIcon = "map/map", SunIcon = "map/sun";
    public const float OrthographicSize = 26f;
    public const float CameraPitch = 62f;

    public static MiniMapController Build(UIController ui, MiniMapController map)
    {
        // Comes first because the sprite lookups further down ask for these pictures by name.
        PaintAll();
        // A negative index falls back to layer 0. Without the clamp, -1 would turn the mask below
        // into bit 31, since C# keeps only the low five bits of a shift count.
        int layer = Math.Max(0, Layers.IndexOf("MiniMap"));
        map.GameObject.Layer = layer;

        var cam = new GameObject("MiniMapCam", null, map.Transform) { Layer = layer };
        cam.Transform.Position = new Vector3(0f, MiniMapController.CameraY, MiniMapController.CameraZ);
        cam.Transform.Rotation = MathUtil.Euler(CameraPitch, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = OrthographicSize;
        // One set bit limits the camera to the map's layer: layer 5, for example, gives the mask
        // 32. Objects left on another layer do not show on the map.
        camera.CullingMask = 1 << layer;
        camera.Depth = 10f;
        camera.BackgroundColor = Color.FromBytes(58, 132, 170);
        camera.FarClipPlane = 200f;
        map.MiniMapCam = camera;

        // the surface under the cells that the map's drags land on
        var surface = new GameObject("MapSurface", null, map.Transform) { Layer = layer };
        // The centre is 0.6 under the map depth and the box is 0.2 thick, so its upper face lies
        // 0.5 below the cells.
        surface.Transform.Position = new Vector3(0f, ParcelParts.MapDepth - 0.6f, 0f);
        var box = surface.AddComponent<BoxCollider>();
        box.Size = new Vector3(600f, 0.2f, 600f);

        // The preset is looked up by the controller member's own name, so renaming the member also
        // changes the key that is asked for.
        map.MiniMapPreset = CameraPresets.Get(nameof(MiniMapController.MiniMapPreset));
        map.EndTravelingPreset = CameraPresets.Get(nameof(MiniMapController.EndTravelingPreset));

        var hud = Stretch("MiniMapHUD", ui.Transform);
        map.HUD = hud.GameObject;
        var sections = Stretch("Sections", hud.Transform);
        map.SectionButtonsRoot = sections.Transform;
        map.SectionPrefab = SectionTemplate();

        var row = Place("Worlds", hud.Transform, TopCentre, TopCentre, TopCentre, new Vector2(0f, -60f), new Vector2(900f, 200f));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 40f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        map.MiniMapWorldButtonsRoot = row.Transform;
        map.WorldButtonPrefab = WorldButtonTemplate();
        // Anchored to the top left corner but pivoted on its centre, so the sun's middle is 110
        // right of the corner and 160 below it.
        var sun = Place("JapaneseSun", hud.Transform, TopLeft, TopLeft, Centre, new Vector2(110f, -160f), new Vector2(150f, 150f));
        var sunImage = sun.GameObject.AddComponent<Image>();
        sunImage.Sprite = GameSprites.Get(SunIcon);
        sunImage.RaycastTarget = false;
        sun.GameObject.AddComponent<JapaneseSun>().Image = sunImage;

        var close = RoundButton("CloseButton", hud.Transform, TopRight, new Vector2(-110f, -160f), GameSprites.Get(HudPainter.Disc), GameSprites.Get(HudPainter.Cross));
        close.GameObject.AddComponent<Button>().OnClick.AddListener(map.OnClick_Close);

        // Without a game screen the map button hangs on the UI root instead.
        var screen = ui.GameScreen != null ? ui.GameScreen.Transform : ui.Transform;
        // The button is no child of the map's HUD; under it, it would vanish with the HUD and
        // leave nothing to tap while the map is closed.
        var open = RoundButton("MapButton", screen, BottomRight, new Vector2(-110f, 480f), GameSprites.Get(HudPainter.Disc), GameSprites.Get(MapIcon));
        open.GameObject.AddComponent<Button>();
        open.GameObject.AddComponent<MapButton>();
        // The HUD, with the close button, worlds and sections under it, starts inactive, so the
        // map begins closed.
        hud.GameObject.SetActive(false);
        return map;
    }

    /// <summary>A parcel's map cell on its tile, with the icon just above it.</summary>
    public static MiniMapCell Cell(GameObject tileObject, Parcel parcel, SpriteRenderer tile)
    {
        // Lets a cell be made without Build having run first; once the pictures are registered
        // this costs a few name checks.
        PaintAll();
        var cell = tileObject.AddComponent<MiniMapCell>();
        cell.Parcel = parcel;
        cell.BGRenderer = tile;
        var icon = new GameObject("Icon", null, tileObject.Transform) { Layer = tileObject.Layer };
        // The small step along local z keeps the icon out of the tile's own plane, where the two
        // would compete for the same depth.
        icon.Transform.LocalPosition = new Vector3(0f, 0f, -0.1f);
        var sprite = icon.AddComponent<SpriteRenderer>();
        // The renderer gets a size but no sprite. The four possible pictures go to the cell, which
        // holds the renderer too.
        sprite.Size = new Vector2(4f, 4f);
        cell.IconSprite = sprite;
        // Reads the tile's colour as it is now, so the tile must have its ground colour before
        // this method is called.
        cell.GroundColor = tile.Color;
        cell.CoinSprite = GameSprites.Get(HudPainter.Coin);
        cell.BoatSprite = GameSprites.Get(BoatIcon);
        cell.BarnSprite = GameSprites.Get(BarnIcon);
        cell.FishermanSprite = GameSprites.Get(FishermanIcon);
        return cell;
    }

    /// <summary>
    /// The root is a 10 by 10 point that the travel button sits above and the purchase panel below;
    /// both reach far outside it, so its size says nothing about the area the section covers.
    /// </summary>
    private static MiniMapSection SectionTemplate()
    {
        var rt = RectTransform.Create("MapSection", null);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Centre;
        rt.SizeDelta = new Vector2(10f, 10f);
        var section = rt.GameObject.AddComponent<MiniMapSection>();

        var travel = RoundButton("TravelButton", rt.Transform, Centre, new Vector2(0f, 120f), GameSprites.Get(HudPainter.Disc), GameSprites.Get(BoatIcon));
        travel.GameObject.AddComponent<Button>();
        section.TravelButton = travel.GameObject;

        var panel = Panel("ShopBuyPanelButton", rt.Transform, Centre, Centre, new Vector2(0f, -140f), new Vector2(330f, 120f), GameSprites.Get(HudPainter.Pill));
        // The non-null mark relies on Panel having added an Image. With the raycast off, the
        // panel's picture does not catch taps.
        panel.GetComponent<Image>()!.RaycastTarget = false;
        var images = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // Centres fall at -100, 0 and 100. Slots 90 wide leave gaps of 10, and the outer edges
            // at 145 stay inside the panel's half width of 165.
            var slot = Place("Buy" + i, panel.Transform, Centre, Centre, Centre, new Vector2(-100f + 100f * i, 0f), new Vector2(90f, 90f));
            images[i] = slot.GameObject.AddComponent<Image>();
            images[i].RaycastTarget = false;
        }
        section.ShopBuyPanelButton = panel.GameObject;
        section.BuysImages = images;
        return section;
    }

    /// <summary>
    /// The outline, at 200, is wider than the 180 disc, so it shows as a rim of 10 on each side.
    /// The picto and the outline go to the component as fields, and the picto has no sprite until
    /// one is assigned for a world.
    /// </summary>
    private static WorldSelectorPicto WorldButtonTemplate()
    {
        var rt = RectTransform.Create("WorldButton", null);
        rt.SizeDelta = new Vector2(180f, 180f);
        var background = rt.GameObject.AddComponent<Image>();
        background.Sprite = GameSprites.Get(HudPainter.Disc);
        var button = rt.GameObject.AddComponent<WorldSelectorPicto>();
        button.Background = background;
        var outline = Place("SelectedOutline", rt.Transform, Centre, Centre, Centre, Vector2.Zero, new Vector2(200f, 200f));
        button.SelectedOutline = outline.GameObject.AddComponent<Image>();
        button.SelectedOutline.Sprite = GameSprites.Get(HudPainter.Ring);
        button.SelectedOutline.RaycastTarget = false;
        var picto = Place("Picto", rt.Transform, Centre, Centre, Centre, Vector2.Zero, new Vector2(140f, 140f));
        button.Picto = picto.GameObject.AddComponent<Image>();
        button.Picto.RaycastTarget = false;
        // Pivoted on its centre, 30 inside the corner and 70 wide, the lock overhangs the button
        // by 5 at the right and at the bottom.
        var lockRt = Place("LockImage", rt.Transform, BottomRight, BottomRight, Centre, new Vector2(-30f, 30f), new Vector2(70f, 70f));
        button.LockImage = lockRt.GameObject.AddComponent<Image>();
        button.LockImage.Sprite = GameSprites.Get(ScreenPainter.Shield);
        button.LockImage.RaycastTarget = false;
        // The outline, picto and lock have their raycasts off, which leaves the background disc to
        // take the taps.
        rt.GameObject.AddComponent<Button>();
        return button;
    }

    /// <summary>The map's pictures and each island's picture, painted once.</summary>
    public static void PaintAll()
    {
        var registry = GameSprites.Registry;
        void Add(string name, Func<Vector2, Color> pixel)
        {
            // Checking the name before painting is what makes repeated calls cheap.
            if (!registry.Contains(name)) registry.Register(HudPainter.Paint(name, 96, pixel));
        }
        var wood = Color.FromBytes(150, 96, 58);
        Add(BoatIcon, p => HudPainter.Layer(HudPainter.Fill(Box(p, 18, 30, 78, 48), wood), Color.White, Box(p, 44, 48, 52, 80)));
        Add(BarnIcon, p => HudPainter.Layer(HudPainter.Fill(Box(p, 20, 16, 76, 62), Color.FromBytes(196, 60, 48)), Color.White, Box(p, 40, 16, 56, 40)));
        Add(FishermanIcon, p => HudPainter.Layer(HudPainter.Fill(HudPainter.Circle(p, 48, 60, 18), Color.FromBytes(240, 200, 150)),
            Color.FromBytes(40, 90, 160), Box(p, 30, 14, 66, 44)));
        Add(MapIcon, p => HudPainter.Layer(HudPainter.Fill(Box(p, 14, 18, 82, 78), Color.FromBytes(232, 214, 168)),
            Color.FromBytes(80, 160, 80), HudPainter.Circle(p, 44, 50, 16)));
        // The larger of two coverages joins a disc of radius 24 with its rays. The absolute sine
        // of six times the angle peaks twelve times a turn, and the 0.7 threshold keeps about 15
        // degrees around each peak, which gives twelve rays reaching out to 44.
        Add(SunIcon, p => HudPainter.Fill(MathF.Max(HudPainter.Circle(p, 48, 48, 24),
            (MathF.Abs(MathF.Sin(MathF.Atan2(p.Y - 48, p.X - 48) * 6f)) > 0.7f && Vector2.Distance(p, new Vector2(48, 48)) < 44f) ? 1f : 0f),
            Color.FromBytes(250, 90, 70)));
    }

    /// <summary>An island's picture under its name: a green island on a ring of sand, tinted by the island.</summary>
    public static Sprite IslandPicto(string name, Color tint)
    {
        var registry = GameSprites.Registry;
        // The name alone is the key: a later call with the same name gets the first picture,
        // whatever tint it passes.
        if (registry.TryGet(name, out var sprite)) return sprite;
        var sand = Color.FromBytes(236, 214, 160);
        // Three tenths of the way to the tint: a red of 96 and a tint red of 196 give 126, so the
        // island stays mostly green.
        var green = Color.Lerp(Color.FromBytes(96, 170, 80), tint, 0.3f);
        // The grass is 12 smaller in radius and its centre is shifted 4 left and 4 up, so the
        // beach is about 6 wide at the upper left and about 18 at the lower right.
        return registry.Register(HudPainter.Paint(name, 128, p =>
            HudPainter.Layer(HudPainter.Fill(HudPainter.Circle(p, 64, 58, 52), sand), green, HudPainter.Circle(p, 60, 62, 40))));
    }

    /// <summary>
    /// A hard test with both edges counted as inside: the answer is 0 or 1, with no soft border and
    /// no rounded corners.
    /// </summary>
    private static float Box(Vector2 p, float x0, float y0, float x1, float y1) => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1 ? 1f : 0f;
}
