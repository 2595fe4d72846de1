/*
 * Play resets every spark, spreads them evenly around a circle and tweens position and alpha
 * together; Stop kills those tweens and hides the sparks.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A burst of interface sparks: its child images fly out from the centre and fade, on real time.</summary>
public class UiBurst : Behaviour
{
    public float Radius = 220f;
    public float Duration = 0.6f;
    [NotCopied] private bool _playing;

    public bool IsPlaying => _playing;

    public void Play()
    {
        // Ends a burst still running, so old tweens cannot move or hide the sparks of the new one.
        Stop();
        _playing = true;
        var sparks = GetComponentsInChildren<Image>(true);
        for (int i = 0; i < sparks.Count; i++)
        {
            var spark = sparks[i];
            var rt = spark.RectTransform;
            // An equal share of the full turn each: 8 sparks stand 45 degrees apart, the first
            // pointing right.
            float angle = MathF.Tau * i / sparks.Count;
            spark.GameObject.SetActive(true);
            rt.AnchoredPosition = Vector2.Zero;
            spark.Alpha = 1f;
            var to = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Radius;
            rt.TweenAnchorPos(to, Duration).SetEase(Ease.OutQuad).SetUpdate(true).SetLink(spark.GameObject);
            spark.TweenAlpha(0f, Duration).SetEase(Ease.InQuad).SetUpdate(true).SetLink(spark.GameObject)
                .OnComplete(() => spark.GameObject.SetActive(false));
        }
    }

    public void Stop()
    {
        _playing = false;
        // Inactive children are included, since faded sparks have switched themselves off.
        foreach (var spark in GetComponentsInChildren<Image>(true))
        {
            Tween.Kill(spark);
            Tween.Kill(spark.RectTransform);
            spark.GameObject.SetActive(false);
        }
    }
}
