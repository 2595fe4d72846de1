using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>Tweens of interface components; each has the component as its target and dies with it.</summary>
public static class UiTweens
{
    /// <summary>Blends an image's or a text's colour to <paramref name="to"/>.</summary>
    public static ColorTween TweenColor(this Graphic graphic, Color to, float duration) =>
        Tween.Make(new ColorTween(() => graphic.Color, c => graphic.Color = c, to, duration), Tween.NotNull(graphic));

    /// <summary>Fades an image's or a text's alpha to <paramref name="to"/>.</summary>
    public static ColorTween TweenAlpha(this Graphic graphic, float to, float duration) =>
        Tween.Make(new ColorTween(() => graphic.Color, c => graphic.Color = c, new Color(0f, 0f, 0f, to), duration) { AlphaOnly = true },
            Tween.NotNull(graphic));

    /// <summary>Fades a text shadow's (or outline's) alpha to <paramref name="to"/>.</summary>
    public static ColorTween TweenAlpha(this Shadow shadow, float to, float duration) =>
        Tween.Make(new ColorTween(() => shadow.EffectColor, c => shadow.EffectColor = c, new Color(0f, 0f, 0f, to), duration) { AlphaOnly = true },
            Tween.NotNull(shadow));

    /// <summary>Fades a canvas group's alpha to <paramref name="to"/>.</summary>
    public static FloatTween TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Tween.Make(new FloatTween(() => group.Alpha, a => group.Alpha = a, to, duration), Tween.NotNull(group));

    /// <summary>Moves an image's fill amount to <paramref name="to"/>.</summary>
    public static FloatTween TweenFill(this Image image, float to, float duration) =>
        Tween.Make(new FloatTween(() => image.FillAmount, f => image.FillAmount = f, to, duration), Tween.NotNull(image));

    /// <summary>Moves a rect's anchored position to <paramref name="to"/>.</summary>
    public static Vector2Tween TweenAnchorPos(this RectTransform rect, Vector2 to, float duration) =>
        Tween.Make(new Vector2Tween(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, to, duration), Tween.NotNull(rect));

    /// <summary>Moves a rect's anchored x alone.</summary>
    public static Vector2Tween TweenAnchorPosX(this RectTransform rect, float to, float duration) => AnchorAxis(rect, 0, to, duration);

    /// <summary>Moves a rect's anchored y alone.</summary>
    public static Vector2Tween TweenAnchorPosY(this RectTransform rect, float to, float duration) => AnchorAxis(rect, 1, to, duration);

    private static Vector2Tween AnchorAxis(RectTransform rect, int axis, float to, float duration) =>
        Tween.Make(new Vector2Tween(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, new Vector2(to), duration) { Axis = axis },
            Tween.NotNull(rect));
}
