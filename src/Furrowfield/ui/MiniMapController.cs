/*
 * Shows the world from above and lets the player scroll, look up merchants and sail between docks.
 * Cells arrive through AddCell, which builds the sections for the current world when they are not
 * there yet; ClearMap drops them again. SetVisible is the guarded way in and SetVisibleNow does
 * the switching of screens, camera preset and section buttons. Travel fades to black and hands
 * over to Arrive, which moves the player and closes the map; _isTravelling stays set throughout,
 * so SetVisible does nothing during a trip. Update scrolls the map's camera only while the map is
 * open.
 */
using System.Globalization;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The mini-map: a second view of the current world from above, with a cell per parcel, a merchant panel and a
/// travel button per section, drag scrolling within the island's bounds, boat travel between unlocked docks and
/// the row of world buttons.
/// </summary>
public class MiniMapController : Behaviour
{
    public const float CameraY = 24f, CameraZ = -14f;
    public const float FadeSeconds = 0.4f;
    /// <summary>
    /// Added to the dock parcel's position on arrival: a dock at (10, 0, 5) puts the player at
    /// (9.2, 0, 8).
    /// </summary>
    public static readonly Vector3 LandingOffset = new(-0.8f, 0f, 3f);

    internal static MiniMapController? _instance;

    public MiniMapSection[] Sections = Array.Empty<MiniMapSection>();
    public CameraRig.CameraPreset? MiniMapPreset;
    public CameraRig.CameraPreset? EndTravelingPreset;
    public Camera? MiniMapCam;
    public GameObject? HUD;
    public float ScrollingSpeed = 5f;
    /// <summary>
    /// The smallest and largest parcel x of the loaded world, kept in X and Y; they limit the
    /// camera's x.
    /// </summary>
    public Vector2 Bounds;
    /// <summary>
    /// Holds for one switch only: SetVisibleNow centres on the nearest section if it is set and
    /// then clears it, and Travel clears it too.
    /// </summary>
    public bool FocusOnSection;
    public Transform? MiniMapWorldButtonsRoot;
    public WorldSelectorPicto? WorldButtonPrefab;
    /// <summary>Where each section's buttons are made on the map's screen, and from what.</summary>
    public Transform? SectionButtonsRoot;
    public MiniMapSection? SectionPrefab;

    [NotCopied] private bool _isActive;
    [NotCopied] private List<WorldSelectorPicto>? _worldButtons;
    /// <summary>
    /// The pointer's place on the screen at the last drag step, in pixels and not in world units.
    /// </summary>
    [NotCopied] private Vector3 _startWpos;
    /// <summary>
    /// True while a drag that began on the map goes on; merely hovering does not set it.
    /// </summary>
    [NotCopied] public bool isOverMiniMap;
    [NotCopied] private bool _isTravelling;
    /// <summary>
    /// The world the sections were built for, compared by reference to tell when they must be
    /// rebuilt.
    /// </summary>
    [NotCopied] private World? _sectionsWorld;

    public static MiniMapController? Instance => _instance != null ? _instance : null;

    /// <summary>True while the map is open.</summary>
    public bool IsActive => _isActive;
    public bool IsTravelling => _isTravelling;
    public IReadOnlyList<WorldSelectorPicto> WorldButtons => (IReadOnlyList<WorldSelectorPicto>?)_worldButtons ?? Array.Empty<WorldSelectorPicto>();

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        // A controller that has already been replaced must not clear its successor's registration.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>
    /// Sets the closed state directly, without the tracking, camera and player changes that
    /// SetVisible would bring.
    /// </summary>
    public void Init()
    {
        HUD?.SetActive(false);
        var image = UIController.Instance?.TravelTransitionImage;
        if (image != null) image.Color = Color.Black.WithAlpha(0f);
        _isActive = false;
        GameObject.SetActive(false);
    }

    public static string TrackingPrefix()
    {
        // World 0, or no world controller, gives "Minimap:", while world 2 gives "Minimap2:".
        int world = WorldController.Instance?.CurrentWorldIndex ?? 0;
        return world == 0 ? "Minimap:" : "Minimap" + world.ToString(CultureInfo.InvariantCulture) + ":";
    }

    // ---- sections and cells ----

    /// <summary>The loaded world's map sections, made when its first cell joins.</summary>
    private void EnsureSections()
    {
        var world = WorldController.Instance;
        var current = world?.CurrentWorld;
        if (current == null || ReferenceEquals(current, _sectionsWorld)) return;
        DestroySections();
        // Must follow DestroySections, which sets this to null, and come before the cells join
        // below: an AddCell reached from there enters this method again and has to stop at the
        // check above.
        _sectionsWorld = current;
        Sections = new MiniMapSection[world!.Sections.Length];
        for (int i = 0; i < Sections.Length; i++)
        {
            // Without a prefab or a root for the buttons, a bare section is made, so cells still
            // have somewhere to be filed.
            var section = SectionPrefab != null && SectionButtonsRoot != null
                ? Instantiate(SectionPrefab, SectionButtonsRoot)
                : new GameObject("MapSection", null, Transform).AddComponent<MiniMapSection>();
            section.GameObject.Name = "MapSection" + i.ToString(CultureInfo.InvariantCulture);
            section.Index = i;
            // The cells' root hangs under the map itself and not under the section, which is why
            // DestroySections has to destroy it separately.
            section.Cells = new GameObject("Cells" + i.ToString(CultureInfo.InvariantCulture), null, Transform).Transform;
            Sections[i] = section;
        }
        // Starting from reversed extremes shows whether any parcel was seen: parcels at -12, 0 and
        // 30 give bounds of (-12, 30), while none leave min above max and the former bounds in
        // place.
        float min = float.MaxValue, max = float.MinValue;
        foreach (var parcel in world.Parcels)
        {
            min = MathF.Min(min, parcel.Transform.Position.X);
            max = MathF.Max(max, parcel.Transform.Position.X);
        }
        if (min <= max) Bounds = new Vector2(min, max);
        // cells of sleeping sections never start on their own
        foreach (var parcel in world.Parcels) parcel.MiniMapCell?.Join();
    }

    private void DestroySections()
    {
        foreach (var section in Sections)
        {
            if (section == null) continue;
            if (section.Cells != null) Destroy(section.Cells.GameObject);
            Destroy(section.GameObject);
        }
        Sections = Array.Empty<MiniMapSection>();
        _sectionsWorld = null;
    }

    /// <summary>Files a cell under the section of its x position.</summary>
    public void AddCell(MiniMapCell cell)
    {
        EnsureSections();
        int index = WorldController.Instance?.GetSectionIndexForX(cell.Transform.Position.X) ?? -1;
        // A cell whose x belongs to no section is left unfiled.
        if (index < 0 || index >= Sections.Length) return;
        Sections[index].AddCell(cell);
    }

    /// <summary>The cells and markers of the world being left go; the next world's join as it loads.</summary>
    public void ClearMap() => DestroySections();

    // ---- opening and closing ----

    public void SetVisible(bool visible, string trackingOrigin)
    {
        if (_isTravelling) return; // the docks' triggers fire as the player is moved, and the back key waits
        SetVisibleNow(visible, trackingOrigin);
    }

    private void SetVisibleNow(bool visible, string trackingOrigin)
    {
        // Asking for the state the map is already in does nothing, so a second close does not
        // restart the camera change.
        if (visible == _isActive) return;
        // An open rain pop-up stops the map from opening, but not from closing.
        if (visible && UIController.Instance?.PopupRain is { IsOpened: true }) return;
        if (visible && !string.IsNullOrEmpty(trackingOrigin))
            Track(TrackingPrefix() + "Open:" + trackingOrigin);
        // Must be set before the sections are refreshed below, since UpdateTravel reads IsActive
        // to decide on its button.
        _isActive = visible;
        EnsureSections();

        var gc = GameController.Instance;
        var player = gc?.Player;
        if (MiniMapCam != null && player != null)
        {
            float x = player.Transform.Position.X;
            if (FocusOnSection) x = NearestSectionX(x);
            var at = MiniMapCam.Transform.Position;
            // The bounds are sorted first because Math.Clamp throws when its minimum exceeds its
            // maximum. With bounds of (-12, 30), a player at 40 puts the camera at 30.
            MiniMapCam.Transform.Position = new Vector3(Math.Clamp(x, MathF.Min(Bounds.X, Bounds.Y), MathF.Max(Bounds.X, Bounds.Y)), at.Y, at.Z);
        }
        UIController.Instance?.GameScreen?.SetActive(!visible);
        HUD?.SetActive(visible);
        FocusOnSection = false;

        var rig = CameraRig.Instance;
        if (visible)
        {
            rig?.SetCameraPreset(MiniMapPreset, 1f, Ease.Linear, true);
            // The world buttons are made at the first opening and only refreshed at later ones.
            if (_worldButtons == null) MakeWorldButtons();
            else foreach (var button in _worldButtons) button.Refresh();
        }
        else
        {
            player?.CanMove(true);
            var final = WorldController.Instance?.CurrentWorld?.SectionFinal;
            // In the world's final section the game preset is not applied on closing, so the
            // camera keeps what it has there.
            if (final == null || !final.IsInFinalSection) rig?.SetCameraPreset(gc?.GamePreset, 0.5f, Ease.InOutQuad, true);
        }

        // Sailing needs somewhere else to go, so one unlocked dock offers no travel. The count is
        // taken before the loop because each section needs the total.
        int docks = Sections.Count(s => s != null && s.DockUnlocked);
        foreach (var section in Sections)
        {
            if (section == null) continue;
            section.RefreshMerchantPanel();
            section.UpdateTravel(docks > 1);
        }
        GameObject.SetActive(visible);
    }

    // the middle of each section's parcels; the first section wins a tie
    private static float NearestSectionX(float x)
    {
        var world = WorldController.Instance;
        if (world == null) return x;
        float best = x, distance = float.MaxValue;
        // Sections with parcels at 0 and 10, and at 20 and 30, have centres 5 and 25. An x of 16
        // gives 25; an x of 15 is equally far from both and gives 5, because the groups run in
        // index order and only a smaller distance replaces the best.
        foreach (var group in world.Parcels.GroupBy(p => world.GetSectionIndexForX(p.Transform.Position.X)).OrderBy(g => g.Key))
        {
            float centre = group.Average(p => p.Transform.Position.X);
            float d = MathF.Abs(centre - x);
            if (d < distance)
            {
                distance = d;
                best = centre;
            }
        }
        return best;
    }

    private static void Track(string name)
    {
        if (AnalyticsManager.Instance is { } analytics) analytics.TrackDesignEvent(name, 0f);
        else TessikNubble.Instance.TrackDesignEvent(name, 0f);
    }

    private void MakeWorldButtons()
    {
        // Assigned before the checks, so if the prefab or root is missing the list stays empty and
        // later openings do not try again.
        _worldButtons = new List<WorldSelectorPicto>();
        var world = WorldController.Instance;
        if (world == null || WorldButtonPrefab == null || MiniMapWorldButtonsRoot == null) return;
        for (int i = 0; i < world.Worlds.Length; i++)
        {
            var template = world.Worlds[i];
            var button = Instantiate(WorldButtonPrefab, MiniMapWorldButtonsRoot);
            button.GameObject.Name = "World" + i.ToString(CultureInfo.InvariantCulture);
            var color = template?.WorldColor ?? Color.White;
            // A picto without a ready sprite gets one from MiniMapBuilder in the world's colour; a
            // world without a picto passes null.
            button.Init(i, template?.Picto != null ? GameSprites.Get(template.Picto) ?? MiniMapBuilder.IslandPicto(template.Picto, color) : null, color);
            _worldButtons.Add(button);
        }
    }

    public void OnClick_Close() => SetVisible(false, "");

    public void CloseInstant() => SetVisible(false, "");

    // ---- boat travel ----

    /// <summary>Sails to the dock of section <paramref name="sectionIndex"/> under a fade.</summary>
    public void Travel(int sectionIndex)
    {
        if (_isTravelling || sectionIndex < 0 || sectionIndex >= Sections.Length) return;
        var dock = Sections[sectionIndex].DockParcel;
        if (dock == null || dock.IsLocked) return;
        var gc = GameController.Instance;
        gc?.Player?.ReleaseStick();
        FocusOnSection = false;
        // Set before the fade starts, so a second tap on a travel button is ignored while the
        // screen darkens.
        _isTravelling = true;
        var image = UIController.Instance?.TravelTransitionImage;
        // With no image to fade, the arrival happens at once.
        if (image == null)
        {
            Arrive(dock, null);
            return;
        }
        image.Color = image.Color.WithAlpha(0f);
        // The player is moved only when the image is fully opaque, which hides the jump.
        image.TweenAlpha(1f, FadeSeconds).SetLink(image.GameObject).OnComplete(() => Arrive(dock, image));
    }

    private void Arrive(Parcel dock, Image? image)
    {
        var gc = GameController.Instance;
        var rig = CameraRig.Instance;
        rig?.SetCameraPreset(EndTravelingPreset, 0f, Ease.OutQuad, true);
        var boat = dock.GetComponentInChildren<Boat>(true);
        var at = dock.Transform.Position + LandingOffset;
        var player = gc?.Player;
        if (player != null)
        {
            // The body and the transform both get the new position, so that physics and the
            // visible object agree at once.
            if (player.Rigidbody != null) player.Rigidbody.Position = at;
            player.Transform.Position = at;
            if (player.VisualRoot != null) player.VisualRoot.LocalRotation = Quaternion.Identity;
        }
        gc?.TPPets();
        // Moves the rig along with the player, so it need not cross the distance between the
        // docks.
        if (rig != null) rig.Transform.Position = at;
        Track(TrackingPrefix() + "TravelTo:" + dock.TrackingIndex);
        Tween.DelayedCall(0f, () =>
        {
            image?.TweenAlpha(0f, FadeSeconds).SetLink(image.GameObject);
            boat?.PlaySmoke(0.8f);
            rig?.SetCameraPreset(MiniMapPreset, 2f, Ease.OutQuad, true);
            // SetVisible would refuse here because the trip is still marked as running; the flag
            // falls only after the map has closed.
            SetVisibleNow(false, "");
            _isTravelling = false;
        }).SetUpdate(true);
    }

    // ---- scrolling ----

    protected override void Update()
    {
        if (!_isActive || MiniMapCam == null) return;
        var pointer = new Vector3(Input.PointerPosition, 0f);
        bool over = IsPointerOverMiniMap();
        // A drag begins only with a press on the map that no interface element covers. This frame
        // just records the start, so the camera does not jump.
        if (Input.PointerDown && over && !IdleUI.IsPointerOverUIObject() && !isOverMiniMap)
        {
            isOverMiniMap = true;
            _startWpos = pointer;
            return;
        }
        // Sliding off the map ends the drag as surely as letting go, and coming back needs a new
        // press.
        if (Input.PointerUp || !over || !isOverMiniMap || !Input.PointerHeld)
        {
            isOverMiniMap = false;
            return;
        }
        // World units per pixel: size 10, speed 5 and a height of 1000 give 0.05, so dragging 20
        // pixels to the left moves the camera 1 unit to the right. The floor of 1 prevents a
        // division by zero.
        float scale = MiniMapCam.OrthographicSize * ScrollingSpeed / MathF.Max(1f, Screen.Height);
        var move = new Vector3((_startWpos.X - pointer.X) * scale, 0f, (_startWpos.Y - pointer.Y) * scale);
        var p = MiniMapCam.Transform.Position + move;
        // Only x follows the drag; height and depth are pinned to the constants.
        MiniMapCam.Transform.Position = new Vector3(Math.Clamp(p.X, MathF.Min(Bounds.X, Bounds.Y), MathF.Max(Bounds.X, Bounds.Y)), CameraY, CameraZ);
        // The next frame measures from here, so each step adds only the newest movement.
        _startWpos = pointer;
    }

    /// <summary>Whether the pointer is over the open map (a ray of the map's camera meets its layer).</summary>
    public bool IsPointerOverMiniMap()
    {
        if (!_isActive || MiniMapCam == null) return false;
        var ray = MiniMapCam.ScreenPointToRay(Input.PointerPosition);
        return Physics.Raycast(ray, float.PositiveInfinity, Layers.Mask("MiniMap"));
    }
}
