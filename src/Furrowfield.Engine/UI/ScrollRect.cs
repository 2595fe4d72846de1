using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// A scroll view: dragging inside it, or turning the wheel over it, moves <see cref="Content"/> within
/// <see cref="Viewport"/> (its own rectangle when none is set). Clamped, the content stops at both ends;
/// content smaller than the viewport stays where its pivot puts it.
/// </summary>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [NotCopied] private bool _dragging;
    [NotCopied] private Vector2 _pointerStart;
    [NotCopied] private Vector2 _contentStart;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Clamped;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public bool IsDragging => _dragging;

    private RectTransform ViewRect => Viewport ?? RectTransform.Of(GameObject);

    /// <summary>Scroll position per axis: 0 shows the left or bottom end, 1 the right or top end.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content)) return Vector2.Zero;
            return new Vector2(Normalized(view.XMin, view.Width, content.XMin, content.Width),
                               Normalized(view.YMin, view.Height, content.YMin, content.Height));
        }
        set
        {
            if (!Bounds(out var view, out var content)) return;
            var target = new Vector2(
                Horizontal ? view.XMin - Math.Clamp(value.X, 0f, 1f) * (content.Width - view.Width) : content.XMin,
                Vertical ? view.YMin - Math.Clamp(value.Y, 0f, 1f) * (content.Height - view.Height) : content.YMin);
            MoveContent(target - content.Min);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    private static float Normalized(float viewMin, float viewSize, float contentMin, float contentSize)
    {
        float range = contentSize - viewSize;
        return range > 1e-4f ? Math.Clamp((viewMin - contentMin) / range, 0f, 1f) : 0f;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        // measured from the press, so the content keeps up with the finger from where it went down
        if (!ViewRect.ScreenPointToLocalPoint(eventData.PressPosition, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !IsActiveAndEnabled || Content == null) return;
        if (!ViewRect.ScreenPointToLocalPoint(eventData.Position, out var now)) return;
        var moved = ViewToContentParent(now - _pointerStart);
        var target = _contentStart + moved;
        if (!Horizontal) target.X = Content.AnchoredPosition.X;
        if (!Vertical) target.Y = Content.AnchoredPosition.Y;
        Content.AnchoredPosition = target;
        Clamp();
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        var d = eventData.ScrollDelta;
        // the wheel scrolls the axis there is; turning it up shows what is above
        if (Vertical && !Horizontal) d = new Vector2(0f, MathF.Abs(d.X) > MathF.Abs(d.Y) ? d.X : d.Y);
        else if (Horizontal && !Vertical) d = new Vector2(MathF.Abs(d.Y) > MathF.Abs(d.X) ? d.Y : d.X, 0f);
        var step = new Vector2(d.X, -d.Y) * ScrollSensitivity;
        Content.AnchoredPosition += ViewToContentParent(step);
        Clamp();
    }

    protected override void Awake() => RectTransform.Of(GameObject);

    protected override void LateUpdate() => Clamp();

    /// <summary>Pulls the content back inside its limits (clamped views only).</summary>
    public void Clamp()
    {
        if (MovementType != ScrollMovement.Clamped || Content == null) return;
        if (!Bounds(out var view, out var content)) return;
        var offset = new Vector2(
            Horizontal ? Offset(view.XMin, view.XMax, content.XMin, content.XMax, Content.Pivot.X) : 0f,
            Vertical ? Offset(view.YMin, view.YMax, content.YMin, content.YMax, Content.Pivot.Y) : 0f);
        if (offset != Vector2.Zero) MoveContent(offset);
    }

    /// <summary>How far the content must move along one axis to sit inside its limits.</summary>
    private static float Offset(float vMin, float vMax, float cMin, float cMax, float pivot)
    {
        float excess = (vMax - vMin) - (cMax - cMin);
        if (excess > 0f)
        {
            // smaller than the view: grow it to the view's size around its pivot, so it stays put there
            cMin -= excess * pivot;
            cMax += excess * (1f - pivot);
        }
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    /// <summary>The viewport's rectangle and the content's bounds, both in the viewport's space.</summary>
    private bool Bounds(out Rect view, out Rect content)
    {
        view = default; content = default;
        if (Content == null) return false;
        var vr = ViewRect;
        view = vr.Rect;
        var corners = Content.GetWorldCorners();
        var toView = vr.Transform.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        content = Rect.FromMinMax(min, max);
        return true;
    }

    private void MoveContent(Vector2 viewDelta)
    {
        if (Content == null) return;
        Content.AnchoredPosition += ViewToContentParent(viewDelta);
    }

    /// <summary>A movement in the viewport's space as a movement in the space of the content's parent.</summary>
    private Vector2 ViewToContentParent(Vector2 viewDelta)
    {
        var parent = Content?.Transform.Parent;
        if (parent == null) return viewDelta;
        var world = Vector3.TransformNormal(new Vector3(viewDelta, 0f), ViewRect.Transform.LocalToWorldMatrix);
        var local = Vector3.TransformNormal(world, parent.WorldToLocalMatrix);
        return new Vector2(local.X, local.Y);
    }
}
