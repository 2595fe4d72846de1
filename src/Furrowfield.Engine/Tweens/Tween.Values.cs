using System.Numerics;

namespace Furrowfield.Engine;

// Tweens of any value through a getter and a setter, delayed calls, sequences, and control by target.
public abstract partial class Tween
{
    /// <summary>The ease of new tweens in the active scene that set none (out-quad unless changed).</summary>
    public static Ease DefaultEase
    {
        get => RunnerFor(null).DefaultEase;
        set => RunnerFor(null).DefaultEase = value;
    }

    /// <summary>Makes room for this many tweens and sequences in the active scene; it sets no limit.</summary>
    public static void SetCapacity(int tweens, int sequences) => RunnerFor(null).SetCapacity(tweens, sequences);

    public static FloatTween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Make(new FloatTween(getter, setter, to, duration), null);

    public static Vector2Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Make(new Vector2Tween(getter, setter, to, duration), null);

    public static Vector3Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Make(new Vector3Tween(getter, setter, to, duration), null);

    /// <summary>A rotation through a getter and setter (a rigid body's, say), the shortest way.</summary>
    public static QuaternionTween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration) =>
        Make(new QuaternionTween(getter, setter, to, duration), null);

    public static ColorTween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Make(new ColorTween(getter, setter, to, duration), null);

    /// <summary>Moves only the alpha of a colour; the other channels keep their start values.</summary>
    public static ColorTween ToAlpha(Func<Color> getter, Action<Color> setter, float alpha, float duration) =>
        Make(new ColorTween(getter, setter, new Color(0f, 0f, 0f, alpha), duration) { AlphaOnly = true }, null);

    /// <summary>One axis (0 for x, 1 for y) of a 2D vector; the other axis is read back and kept at each step.</summary>
    public static Vector2Tween ToAxis(Func<Vector2> getter, Action<Vector2> setter, int axis, float to, float duration)
    {
        if (axis is < 0 or > 1) throw new ArgumentOutOfRangeException(nameof(axis));
        return Make(new Vector2Tween(getter, setter, new Vector2(to), duration) { Axis = axis }, null);
    }

    /// <summary>A value running from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onUpdate"/> at each step.</summary>
    public static FloatTween Value(float from, float to, float duration, Action<float> onUpdate)
    {
        var tween = new FloatTween(null, onUpdate, to, duration);
        tween.SetFrom(from);
        return Make(tween, null);
    }

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="delay"/> seconds (the next step for 0 or less).
    /// Like any tween it can run on real time, be tied to an object, be killed or completed.
    /// </summary>
    public static IntervalTween DelayedCall(float delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Make(new IntervalTween(delay, action), null);
    }

    /// <summary>A new empty sequence in the active scene.</summary>
    public static Sequence Sequence() => Make(new Sequence(), null);

    /// <summary>Kills the tweens of <paramref name="target"/>, or completes them first; returns how many.</summary>
    public static int Kill(object? target, bool complete = false) =>
        target is null ? 0 : RunnerFor(target).Kill(target, complete);

    /// <summary>Completes the tweens of <paramref name="target"/> at once; returns how many.</summary>
    public static int Complete(object? target) => Kill(target, true);

    internal static TweenRunner RunnerFor(object? target)
    {
        var scene = (target as EngineObject)?.OwningScene ?? Scene.Active;
        var runner = scene.Service<TweenRunner>();
        runner.Scene ??= scene;
        return runner;
    }

    internal static T NotNull<T>(T? value) where T : class =>
        value ?? throw new ArgumentNullException(typeof(T).Name);

    internal static T Make<T>(T tween, object? target, TweenRunner? runner = null) where T : Tween
    {
        (runner ?? RunnerFor(target)).Add(tween);
        if (target != null)
        {
            tween.TargetObject = target;
            tween.LiveTarget = target as EngineObject;
        }
        return tween;
    }
}
