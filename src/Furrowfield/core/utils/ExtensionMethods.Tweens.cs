using System.Globalization;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Animated helpers: percentage texts, fading in a tree of graphics, turning a body along a path.</summary>
public static partial class ExtensionMethods
{
    /// <summary>Counts a text from one ratio to another as a whole percentage (halves to even), tied to the text's lifetime.</summary>
    public static FloatTween TweenPercentageText(this Text t, float startRatio, float endRatio, float duration) =>
        Tween.Value(startRatio, endRatio, duration, v => t.Value = PercentText(v)).SetLink(t);

    internal static string PercentText(float ratio) =>
        ((int)MathF.Round(ratio * 100f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Makes every interface graphic under <paramref name="t"/> transparent, then fades each back to its own alpha;
    /// the callback runs at the end of each fade.
    /// </summary>
    public static void DOMakeAllChildrenAppear(this Transform t, float duration, Ease ease, Action? OnCompleteCallback)
    {
        foreach (var graphic in t.GameObject.GetComponentsInChildren<Graphic>())
        {
            float alpha = graphic.Alpha;
            graphic.Alpha = 0f;
            var fade = graphic.TweenAlpha(alpha, duration).SetEase(ease);
            if (OnCompleteCallback != null) fade.OnComplete(OnCompleteCallback);
        }
    }

    /// <summary>Turns the body toward the next waypoint after <paramref name="waypointIndex"/>, softly over <paramref name="turnDelay"/> or at once.</summary>
    public static void DoPathLookAt(this Rigidbody rb, int waypointIndex, Vector3[] array, bool softenedTurn, float turnDelay)
    {
        if (waypointIndex < 0 || waypointIndex + 1 >= array.Length) return;
        var direction = array[waypointIndex + 1] - array[waypointIndex];
        if (direction == Vector3.Zero) return;
        var up = Vector3.Transform(Vector3.UnitY, rb.Rotation);
        var look = MathUtil.LookRotation(Vector3.Normalize(direction), up);
        if (softenedTurn) rb.TweenRotation(look, turnDelay).SetLink(rb);
        else rb.Rotation = look;
    }
}
