using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// A screen-space canvas: the root of a tree of UI elements drawn over the 3D view. Its rectangle covers
/// the screen in canvas units (screen pixels divided by <see cref="ScaleFactor"/>); a <see cref="CanvasScaler"/>
/// on the same object chooses the scale from a reference resolution. Canvases draw in
/// <see cref="SortingOrder"/>, higher on top; the elements of one canvas draw in hierarchy order, later
/// siblings on top, and take pointer events front first.
/// </summary>
public sealed class Canvas : Behaviour
{
    private float _scaleFactor = 1f;
    private int _sortingOrder;
    [NotCopied] internal int RegistrationOrder;

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            GameObject.Scene?.TryService<UiEvents>()?.SortCanvases();
        }
    }

    /// <summary>The screen size this canvas lays out for; null follows <see cref="Screen"/>.</summary>
    public Vector2? ScreenSizeOverride { get; set; }

    public Vector2 ScreenSize => ScreenSizeOverride ?? new Vector2(Screen.Width, Screen.Height);

    /// <summary>Screen pixels per canvas unit: from the scaler when there is one, else the value set here (default 1).</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GameObject.GetComponent<CanvasScaler>();
            float s = scaler != null && scaler.Enabled ? scaler.ScaleFor(ScreenSize) : _scaleFactor;
            return float.IsFinite(s) && s > 0f ? s : 1f;
        }
        set => _scaleFactor = value;
    }

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>A canvas whose parent is not a UI element draws itself; a canvas inside another is a plain element of it.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponent<RectTransform>() == null;

    /// <summary>Lays out every element of this canvas now (layout groups included).</summary>
    public void UpdateLayout() => UiEvents.RefreshCanvas(this);

    protected override void Awake() => RectTransform.Of(GameObject).SyncTree();

    protected override void OnEnable() => GameObject.Scene?.Service<UiEvents>().AddCanvas(this);

    protected override void OnDisable() => GameObject.Scene?.TryService<UiEvents>()?.RemoveCanvas(this);

    /// <summary>Puts the root transform over the screen: centred, unrotated, scaled by the scale factor.</summary>
    internal void PlaceRoot(Transform t)
    {
        var screen = ScreenSize;
        float s = ScaleFactor;
        var centre = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
        if (t.Parent == null)
        {
            if (t.LocalPosition != centre) t.LocalPosition = centre;
            if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
            var scale = new Vector3(s, s, 1f);
            if (t.LocalScale != scale) t.LocalScale = scale;
            return;
        }
        if (Vector3.DistanceSquared(t.Position, centre) > 1e-8f) t.Position = centre;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var ps = t.Parent.LossyScale;
        var local = new Vector3(Div(s, ps.X), Div(s, ps.Y), Div(1f, ps.Z));
        if (t.LocalScale != local) t.LocalScale = local;
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
