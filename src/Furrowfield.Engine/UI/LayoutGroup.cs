using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// Places the active children of its object one after another, keeping their sizes, with spacing between
/// them and padding inside the edges; <see cref="ChildAlignment"/> places the row or column in the
/// rectangle. Children are anchored at the upper-left corner. It runs at each layout refresh.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding Padding { get; set; }

    public float Spacing { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Size the children take along the group's axis with padding and spacing, and across it the largest child with padding.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var (along, across, _) = Measure(Children());
            return IsVertical ? new Vector2(across + Padding.Horizontal, along + Padding.Vertical)
                              : new Vector2(along + Padding.Horizontal, across + Padding.Vertical);
        }
    }

    private protected abstract bool IsVertical { get; }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    protected override void Awake() => RectTransform.Of(GameObject);

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        var children = Children();
        if (children.Count == 0) return;
        var rect = RectTransform.Rect;
        var (along, _, sizes) = Measure(children);
        var pad = Padding;
        float innerW = rect.Width - pad.Horizontal, innerH = rect.Height - pad.Vertical;
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;

        // the running position: x from the left edge, y down from the top edge
        float x = pad.Left, y = pad.Top;
        if (IsVertical) y += (innerH - along) * row * 0.5f;
        else x += (innerW - along) * col * 0.5f;

        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var size = sizes[i];
            float cx = IsVertical ? pad.Left + (innerW - size.X) * col * 0.5f : x;
            float cy = IsVertical ? y : pad.Top + (innerH - size.Y) * row * 0.5f;
            child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, cx, size.X);
            child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, cy, size.Y);
            if (IsVertical) y += size.Y + Spacing;
            else x += size.X + Spacing;
        }
    }

    private List<RectTransform> Children()
    {
        var list = new List<RectTransform>();
        foreach (var t in Transform.Children)
            if (t.GameObject.ActiveSelf && t.GameObject.GetComponent<RectTransform>() is { } rt) list.Add(rt);
        return list;
    }

    private (float Along, float Across, Vector2[] Sizes) Measure(List<RectTransform> children)
    {
        var sizes = new Vector2[children.Count];
        float along = 0f, across = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            var s = children[i].Size;
            sizes[i] = s;
            along += IsVertical ? s.Y : s.X;
            across = MathF.Max(across, IsVertical ? s.X : s.Y);
        }
        if (children.Count > 1) along += Spacing * (children.Count - 1);
        return (along, across, sizes);
    }
}
