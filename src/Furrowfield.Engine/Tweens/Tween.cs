using System.Runtime.CompilerServices;

namespace Furrowfield.Engine;

/// <summary>
/// A running animation and the handle that controls it. Tweens are made by the static methods of this class
/// (moves, rotations, values, paths, sequences, delayed calls), set up with the fluent setters of
/// <see cref="TweenSetters"/>, and advanced by the scene's <see cref="TweenRunner"/>. A finished or killed tween
/// is inactive for good.
/// </summary>
public abstract partial class Tween
{
    // keeps a tiny duration from looping thousands of times in one step
    internal const int MaxLoopsPerStep = 1000;

    internal TweenRunner? Runner;
    internal Sequence? Parent;
    internal object? TargetObject;
    internal EngineObject? LiveTarget;
    internal EngineObject? Link;
    internal float DelaySeconds;
    internal float DurationSeconds;
    internal int LoopCount = 1;
    internal LoopType Looping;
    internal Ease EaseKind = Ease.OutQuad;
    internal float EaseParam = float.NaN;
    internal float EasePeriod = float.NaN;
    internal UpdateMode Mode;
    internal Action? StartCallback, UpdateCallback, CompleteCallback;

    private float _delayElapsed;
    private int _loop;
    private float _local;
    private bool _started, _active = true, _paused, _reachedEnd;

    internal Tween() { }

    /// <summary>False once the tween has finished or was killed.</summary>
    public bool IsActive => _active;

    /// <summary>Active and not paused (a tween waiting for its delay is playing).</summary>
    public bool IsPlaying => _active && !_paused;

    /// <summary>True once the delay has passed and the tween took its start values.</summary>
    public bool HasStarted => _started;

    /// <summary>Seconds of one loop.</summary>
    public float Duration => DurationSeconds;

    public float Delay => DelaySeconds;

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops => LoopCount;

    public LoopType LoopType => Looping;

    public Ease Ease => EaseKind;

    public UpdateMode UpdateMode => Mode;

    /// <summary>What the tween animates (a transform, or what <c>SetTarget</c> gave); used by <see cref="Kill(object, bool)"/>.</summary>
    public object? Target => TargetObject;

    /// <summary>Seconds played since the start, across loops, not counting the delay.</summary>
    public float Elapsed => _loop * DurationSeconds + _local;

    /// <summary>Stops the tween where it stands, or with <paramref name="complete"/> jumps to its end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!_active) return;
        if (complete && Parent == null) Complete();
        _active = false;
    }

    /// <summary>
    /// Jumps to the end: the end values are set, callbacks still ahead run in order, then the completion.
    /// A tween that loops forever ends at the end of its current loop. Does nothing inside a sequence.
    /// </summary>
    public void Complete()
    {
        if (!_active || Parent != null) return;
        if (IsTargetGone)
        {
            _active = false;
            return;
        }
        if (!_started)
        {
            Begin();
            if (!_active) return;
        }
        float d = DurationSeconds;
        int last = LoopCount < 0 ? _loop : LoopCount - 1;
        int guard = 0;
        while (_loop < last && d > 0f && guard++ < MaxLoopsPerStep)
        {
            RenderLoop(_loop, d, true);
            if (!_active) return;
            _loop++;
            StartLoop();
            if (!_active) return;
        }
        _loop = last;
        _local = d;
        RenderLoop(_loop, d, true);
        if (_active) Finish();
    }

    public void Pause() => _paused = true;

    public void Play() => _paused = false;

    // ---- what subclasses provide ----

    /// <summary>Takes the start values; called once, when the delay has passed.</summary>
    internal virtual void CaptureStart() { }

    /// <summary>Shows the tween at <paramref name="position"/> seconds into one loop's timeline.</summary>
    internal abstract void Render(float position, bool fireCallbacks);

    /// <summary>Called when a restart loop begins again.</summary>
    internal virtual void OnRestart() { }

    /// <summary>The eased progress at a position of the timeline (1 for a tween without duration).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal float Eased(float position) =>
        DurationSeconds > 0f ? Easing.Evaluate(EaseKind, position / DurationSeconds, EaseParam, EasePeriod) : 1f;

    // ---- stepping ----

    internal bool IsTargetGone
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (LiveTarget is not null && !LiveTarget.IsAlive) || (Link is not null && !Link.IsAlive);
    }

    /// <summary>Seconds this tween takes inside a sequence (endless loops count once there).</summary>
    internal float SpanInSequence => DelaySeconds + DurationSeconds * (LoopCount < 1 ? 1 : LoopCount);

    internal void KillQuietly() => _active = false;

    /// <summary>Advances a top-level tween by <paramref name="dt"/> seconds of its clock.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Step(float dt)
    {
        // the usual frame: playing, inside the current loop
        float local = _local + dt;
        if (_started && _active && !_paused && dt > 0f && local < DurationSeconds && !IsTargetGone)
        {
            _local = local;
            RenderLoop(_loop, local, true);
            if (UpdateCallback != null && _active) Invoke(UpdateCallback);
            return;
        }
        Advance(dt);
    }

    private void Advance(float dt)
    {
        if (!_active || _paused) return;
        if (IsTargetGone)
        {
            _active = false;
            return;
        }
        if (!_started)
        {
            _delayElapsed += dt;
            if (_delayElapsed < DelaySeconds) return;
            dt = _delayElapsed - DelaySeconds;
            Begin();
            if (!_active) return;
        }
        else if (dt <= 0f) return;

        float d = DurationSeconds;
        if (d <= 0f)
        {
            RenderLoop(_loop, 0f, true);
            if (_active) Invoke(UpdateCallback);
            if (_active) Finish();
            return;
        }

        _local += dt;
        if (_local < d)
        {
            RenderLoop(_loop, _local, true);
            if (UpdateCallback != null && _active) Invoke(UpdateCallback);
            return;
        }
        int crossed = 0;
        while (_local >= d && (LoopCount < 0 || _loop < LoopCount - 1))
        {
            RenderLoop(_loop, d, true);
            if (!_active) return;
            _local -= d;
            _loop++;
            StartLoop();
            if (!_active) return;
            if (++crossed >= MaxLoopsPerStep)
            {
                _local %= d;
                break;
            }
        }
        if (LoopCount >= 0 && _loop >= LoopCount - 1 && _local >= d)
        {
            _local = d;
            RenderLoop(_loop, d, true);
            if (_active) Invoke(UpdateCallback);
            if (_active) Finish();
            return;
        }
        RenderLoop(_loop, _local, true);
        if (_active) Invoke(UpdateCallback);
    }

    /// <summary>
    /// Puts a tween that sits in a sequence at <paramref name="t"/> seconds from its place there (its delay
    /// included). Before its place it stays untouched until it has started once.
    /// </summary>
    internal void Seek(float t, bool fireCallbacks)
    {
        if (!_active) return;
        if (IsTargetGone)
        {
            _active = false;
            return;
        }
        float e = t - DelaySeconds;
        if (!_started)
        {
            if (e < 0f) return;
            Begin();
            if (!_active) return;
        }
        float d = DurationSeconds;
        int loops = LoopCount < 1 ? 1 : LoopCount;
        int loop;
        float local;
        if (d <= 0f)
        {
            loop = 0;
            local = 0f;
        }
        else if (e >= d * loops)
        {
            loop = loops - 1;
            local = d;
        }
        else
        {
            e = MathF.Max(e, 0f);
            loop = Math.Min((int)(e / d), loops - 1);
            local = Math.Min(e - loop * d, d);
        }
        if (loop > _loop)
        {
            RenderLoop(_loop, d, fireCallbacks);
            for (int l = _loop + 1; l <= loop && _active; l++)
            {
                _loop = l;
                StartLoop();
                if (l < loop && _active) RenderLoop(l, d, fireCallbacks);
            }
            if (!_active) return;
        }
        _loop = loop;
        _local = local;
        RenderLoop(loop, local, fireCallbacks);
        if (!_active) return;
        if (fireCallbacks) Invoke(UpdateCallback);
        bool atEnd = loop == loops - 1 && local >= d;
        if (atEnd && !_reachedEnd)
        {
            _reachedEnd = true;
            if (fireCallbacks) Invoke(CompleteCallback);
        }
        else if (!atEnd) _reachedEnd = false;
    }

    private void Begin()
    {
        _started = true;
        _loop = 0;
        _local = 0f;
        CaptureStart();
        Invoke(StartCallback);
    }

    private void StartLoop()
    {
        if (Looping == LoopType.Restart) OnRestart();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RenderLoop(int loop, float local, bool fireCallbacks)
    {
        float position = Looping == LoopType.Yoyo && (loop & 1) == 1 ? DurationSeconds - local : local;
        Render(position, fireCallbacks);
    }

    private void Finish()
    {
        _active = false;
        Invoke(CompleteCallback);
    }

    internal static void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "Tween callback failed"); }
    }
}
