namespace Furrowfield.Engine;

/// <summary>The fluent setters of every tween; each returns the tween itself, keeping its type.</summary>
public static class TweenSetters
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseKind = ease;
        tween.EaseParam = float.NaN;
        tween.EasePeriod = float.NaN;
        return tween;
    }

    /// <summary>An ease with its overshoot (back eases) or amplitude (elastic), and optionally the elastic period.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude, float period = float.NaN) where T : Tween
    {
        tween.EaseKind = ease;
        tween.EaseParam = overshootOrAmplitude;
        tween.EasePeriod = period;
        return tween;
    }

    /// <summary>Seconds to wait before starting; the start values are read when the wait is over.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!tween.HasStarted) tween.DelaySeconds = MathF.Max(0f, seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times in all; -1 loops until killed.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.LoopCount = loops < 0 ? -1 : Math.Max(1, loops);
        tween.Looping = type;
        return tween;
    }

    /// <summary>Which clock advances the tween. Inside a sequence, the sequence's clock counts.</summary>
    public static T SetUpdate<T>(this T tween, UpdateMode mode) where T : Tween
    {
        tween.Mode = mode;
        return tween;
    }

    /// <summary>Real time (independent of the time scale) when <paramref name="ignoreTimeScale"/> is set, else game time.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween =>
        tween.SetUpdate(ignoreTimeScale ? UpdateMode.RealTime : UpdateMode.GameTime);

    /// <summary>Ties the tween to <paramref name="owner"/>: it dies, without completing, when the owner is destroyed.</summary>
    public static T SetLink<T>(this T tween, EngineObject owner) where T : Tween
    {
        tween.Link = owner;
        return tween;
    }

    /// <summary>
    /// Names what the tween animates, for <see cref="Tween.Kill(object, bool)"/>; an engine object given here
    /// also ends the tween when it is destroyed.
    /// </summary>
    public static T SetTarget<T>(this T tween, object target) where T : Tween
    {
        tween.TargetObject = target;
        tween.LiveTarget = target as EngineObject;
        return tween;
    }

    /// <summary>Called once, when the delay is over and the tween takes its start values.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Called after every step that moved the tween.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Called when the tween reaches its end (not when it is killed).</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }
}
