using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Layout functions on interface rectangles.</summary>
public static partial class ExtensionMethods
{
    /// <summary>Changes the pivot and moves the element so that its rectangle stays in place.</summary>
    public static void SetPivot(this RectTransform? rectTransform, Vector2 pivot)
    {
        if (rectTransform == null) return;
        var size = rectTransform.Size;
        var delta = rectTransform.Pivot - pivot;
        rectTransform.Pivot = pivot;
        var t = rectTransform.Transform;
        t.LocalPosition -= new Vector3(delta.X * size.X, delta.Y * size.Y, 0f);
    }

    public static void SetLeft(this RectTransform rt, float left) => rt.OffsetMin = rt.OffsetMin with { X = left };

    public static void SetRight(this RectTransform rt, float right) => rt.OffsetMax = rt.OffsetMax with { X = -right };

    public static void SetTop(this RectTransform rt, float top) => rt.OffsetMax = rt.OffsetMax with { Y = -top };

    public static void SetBottom(this RectTransform rt, float bottom) => rt.OffsetMin = rt.OffsetMin with { Y = bottom };

    /// <summary>The anchored position for <paramref name="to"/> that puts its rectangle's centre over the centre of <paramref name="from"/>.</summary>
    public static Vector2 SwitchToRectTransform(RectTransform from, RectTransform to)
    {
        var fromRect = from.Rect;
        var position = from.Transform.Position;
        var screenPoint = new Vector2(position.X, position.Y) + fromRect.Center;
        to.ScreenPointToLocalPoint(screenPoint, out var local);
        return to.AnchoredPosition + local - to.Rect.Center;
    }
}
