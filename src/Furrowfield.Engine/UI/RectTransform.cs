using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// The rectangle of a UI element, kept beside its <see cref="Transform"/>. Anchors are fractions of the
/// parent's rectangle; the pivot is the fraction of this rectangle that sits at the anchored position.
/// Coordinates are canvas units with y up; under a screen-space canvas, world positions are screen pixels
/// from the lower-left corner. The rectangle drives the transform's local x and y; moving the transform
/// directly moves the anchored position with it.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // what this rectangle last wrote into the transform, to tell our own writes from outside moves
    private Vector2 _writtenLocal;
    private Vector2 _writtenRef;
    private Transform? _writtenParent;

    public enum Axis { Horizontal, Vertical }

    public enum Edge { Left, Right, Top, Bottom }

    /// <summary>A new game object with a rectangle, under <paramref name="parent"/> (or a root of the active scene).</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var go = parent != null ? new GameObject(name, parent.GameObject.Scene, parent) : new GameObject(name);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>The rectangle of <paramref name="go"/>, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(() => _anchorMin = value, resized: true);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(() => _anchorMax = value, resized: true);
    }

    public Vector2 Pivot
    {
        get => IsDriven ? new Vector2(0.5f) : _pivot;
        set => Change(() => _pivot = value, resized: true);
    }

    /// <summary>Position of the pivot relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set => Change(() => _anchoredPosition = value, resized: false);
    }

    /// <summary>Anchored position with the transform's local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a, Transform.LocalPosition.Z); }
        set
        {
            var lp = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(lp.X, lp.Y, value.Z);
            AnchoredPosition = new Vector2(value.X, value.Y);
        }
    }

    /// <summary>Size beyond the span between the anchors (the size itself when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get { if (IsDriven) Sync(); return _sizeDelta; }
        set => Change(() => _sizeDelta = value, resized: true);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Sync(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            var max = OffsetMax;
            Change(() =>
            {
                _sizeDelta = max - value;
                _anchoredPosition = value + _sizeDelta * _pivot;
            }, resized: true);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Sync(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            var min = OffsetMin;
            Change(() =>
            {
                _sizeDelta = value - min;
                _anchoredPosition = min + _sizeDelta * _pivot;
            }, resized: true);
        }
    }

    /// <summary>The rectangle in this element's own space; the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize();
            var pivot = Pivot;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size => ComputeSize();

    /// <summary>Sets the size on one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var span = ParentSize() * (_anchorMax - _anchorMin);
        Change(() =>
        {
            if (axis == Axis.Horizontal) _sizeDelta.X = size - span.X;
            else _sizeDelta.Y = size - span.Y;
        }, resized: true);
    }

    /// <summary>Sets both width and height, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var span = ParentSize() * (_anchorMax - _anchorMin);
        Change(() => _sizeDelta = size - span, resized: true);
    }

    /// <summary>
    /// Anchors the element to one edge of its parent, <paramref name="inset"/> units inside it, with
    /// <paramref name="size"/> along that axis; the other axis is left alone.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        bool horizontal = edge is Edge.Left or Edge.Right;
        bool end = edge is Edge.Right or Edge.Top;
        int axis = horizontal ? 0 : 1;
        Change(() =>
        {
            float a = end ? 1f : 0f;
            SetComponent(ref _anchorMin, axis, a);
            SetComponent(ref _anchorMax, axis, a);
            SetComponent(ref _sizeDelta, axis, size);
            float p = Get(_pivot, axis);
            float pos = end ? -inset - size * (1f - p) : inset + size * p;
            SetComponent(ref _anchoredPosition, axis, pos);
        }, resized: true);
    }

    /// <summary>The four corners in world space (screen pixels under a screen-space canvas): lower left, upper left, upper right, lower right.</summary>
    public Vector3[] GetWorldCorners()
    {
        SyncChain();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        return
        [
            Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m),
            Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m),
        ];
    }

    /// <summary>The screen-space bounds of the rectangle, in pixels from the lower-left corner of the screen.</summary>
    public Rect ScreenRect
    {
        get
        {
            var c = GetWorldCorners();
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>The screen point of the rectangle's centre.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            SyncChain();
            var c = Rect.Center;
            var p = Vector3.Transform(new Vector3(c, 0f), Transform.LocalToWorldMatrix);
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>
    /// Converts a screen point to a point of this element's own space (pivot at the origin). False when
    /// the element's plane is seen edge-on.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        SyncChain();
        return LocalPointOf(Transform.LocalToWorldMatrix, screenPoint, out localPoint);
    }

    /// <summary>True when the screen point falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocalPoint(screenPoint, out var p) && Rect.Contains(p);

    internal static bool LocalPointOf(Matrix4x4 localToWorld, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        if (!Matrix4x4.Invert(localToWorld, out var inv)) return false;
        // the screen ray runs along z; meet the element's plane z' = 0
        var a = Vector3.Transform(new Vector3(screenPoint, 0f), inv);
        var b = Vector3.Transform(new Vector3(screenPoint, 1f), inv);
        float dz = b.Z - a.Z;
        if (MathF.Abs(dz) < 1e-9f)
        {
            if (MathF.Abs(a.Z) > 1e-4f) return false;
            localPoint = new Vector2(a.X, a.Y);
            return true;
        }
        float t = -a.Z / dz;
        var p = a + (b - a) * t;
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>The root canvas this element is drawn by, if any.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null && c.IsRootCanvas) return c;
            }
            return null;
        }
    }

    /// <summary>The parent's rectangle, or null when the parent is not a UI element.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    // ---- keeping the transform in step ----

    /// <summary>A root canvas drives its own rectangle from the screen.</summary>
    private bool IsDriven => GameObject.GetComponent<Canvas>() is { } c && ParentRect == null && c.IsAlive;

    internal override void OnAttached() => Sync();

    internal override void OnActiveChanged() => SyncTree();

    private void Change(Action apply, bool resized)
    {
        Sync();
        if (IsDriven) { apply(); Sync(); return; }
        apply();
        Apply(ComputeRef());
        if (resized) SyncDescendants();
    }

    private Vector2 ParentSize() => ParentRect?.ComputeSize() ?? Vector2.Zero;

    private Vector2 ComputeSize()
    {
        if (IsDriven) return GameObject.GetComponent<Canvas>()!.Size;
        return ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    /// <summary>The point of the parent's space that the anchored position is measured from.</summary>
    private Vector2 ComputeRef()
    {
        var p = ParentRect;
        if (p == null) return Vector2.Zero;
        var ps = p.ComputeSize();
        var min = -p.Pivot * ps;
        var aMin = min + _anchorMin * ps;
        var aMax = min + _anchorMax * ps;
        return aMin + (aMax - aMin) * _pivot;
    }

    /// <summary>Takes in outside moves of the transform, then writes the position the rectangle asks for.</summary>
    internal void Sync()
    {
        if (!IsAlive) return;
        var t = Transform;
        if (IsDriven)
        {
            GameObject.GetComponent<Canvas>()!.PlaceRoot(t);
            _anchorMin = _anchorMax = _pivot = new Vector2(0.5f);
            _anchoredPosition = Vector2.Zero;
            _sizeDelta = ComputeSize();
            var lp = t.LocalPosition;
            _writtenLocal = new Vector2(lp.X, lp.Y);
            _writtenRef = Vector2.Zero;
            _writtenParent = t.Parent;
            return;
        }
        var r = ComputeRef();
        var pos = t.LocalPosition;
        var local = new Vector2(pos.X, pos.Y);
        if (local != _writtenLocal)
            _anchoredPosition = local - (ReferenceEquals(t.Parent, _writtenParent) ? _writtenRef : r);
        Apply(r);
    }

    private void Apply(Vector2 r)
    {
        var t = Transform;
        var want = r + _anchoredPosition;
        var pos = t.LocalPosition;
        if (pos.X != want.X || pos.Y != want.Y) t.LocalPosition = new Vector3(want, pos.Z);
        _writtenLocal = want;
        _writtenRef = r;
        _writtenParent = t.Parent;
    }

    /// <summary>Brings this element and every UI element below it up to date.</summary>
    internal void SyncTree()
    {
        Sync();
        SyncDescendants();
    }

    private void SyncDescendants()
    {
        foreach (var child in Transform.Children)
            child.GameObject.GetComponent<RectTransform>()?.SyncTree();
    }

    /// <summary>Brings the ancestors, then this element, up to date (before a screen-space question).</summary>
    internal void SyncChain()
    {
        ParentRect?.SyncChain();
        Sync();
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void SetComponent(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
