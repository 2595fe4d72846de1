namespace Furrowfield.Engine;

/// <summary>
/// Tweens and callbacks placed on one timeline. Appended steps follow the end of what is already there;
/// inserted ones start at a given time and run in parallel with the rest. A sequence plays its timeline
/// linearly (each tween keeps its own ease), loops as a whole, and cannot change once it has started.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<SequenceEntry> _entries = new();
    private float _position = float.NegativeInfinity;

    internal Sequence() { }

    /// <summary>Number of tweens and callbacks on the timeline.</summary>
    public int StepCount => _entries.Count;

    /// <summary>Adds <paramref name="tween"/> at the end of the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        float start = DurationSeconds;
        Place(new SequenceEntry(start, tween, null));
        DurationSeconds = start + tween.SpanInSequence;
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> starting at <paramref name="time"/> seconds, in parallel with the rest.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        Adopt(tween);
        time = MathF.Max(0f, time);
        Place(new SequenceEntry(time, tween, null));
        DurationSeconds = MathF.Max(DurationSeconds, time + tween.SpanInSequence);
        return this;
    }

    /// <summary>Adds a wait at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckNotStarted();
        DurationSeconds += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds a wait at the start: everything already there moves later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckNotStarted();
        seconds = MathF.Max(0f, seconds);
        for (int i = 0; i < _entries.Count; i++) _entries[i] = _entries[i] with { Start = _entries[i].Start + seconds };
        DurationSeconds += seconds;
        return this;
    }

    /// <summary>Adds a callback at the end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        CheckNotStarted();
        ArgumentNullException.ThrowIfNull(callback);
        Place(new SequenceEntry(DurationSeconds, null, callback));
        return this;
    }

    /// <summary>Adds a callback at <paramref name="time"/> seconds.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        CheckNotStarted();
        ArgumentNullException.ThrowIfNull(callback);
        time = MathF.Max(0f, time);
        Place(new SequenceEntry(time, null, callback));
        DurationSeconds = MathF.Max(DurationSeconds, time);
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckNotStarted();
        if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot hold itself.");
        if (tween.Parent != null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (tween.HasStarted) throw new InvalidOperationException("A tween that has started cannot join a sequence.");
        for (var p = Parent; p != null; p = p.Parent)
            if (ReferenceEquals(p, tween)) throw new InvalidOperationException("A sequence cannot hold one of its parents.");
        tween.Parent = this;
    }

    private void CheckNotStarted()
    {
        if (HasStarted) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    // keeps the entries in start order; steps at the same time stay in the order they were added
    private void Place(SequenceEntry entry)
    {
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > entry.Start) i--;
        _entries.Insert(i, entry);
    }

    internal override void OnRestart()
    {
        // back to the start values, without callbacks, so the next loop plays from the top
        Render(0f, false);
        _position = float.NegativeInfinity;
    }

    internal override void Render(float position, bool fireCallbacks)
    {
        float at = _position;
        _position = position;
        if (position >= at)
        {
            // step from one event (a callback, a tween's start or end) to the next, so that a long step runs
            // callbacks and completions in time order
            while (IsActive)
            {
                float next = fireCallbacks ? NextEvent(at, position) : position;
                Forward(at, next, fireCallbacks);
                if (next >= position) break;
                at = next;
            }
        }
        else
        {
            while (IsActive)
            {
                float next = fireCallbacks ? PreviousEvent(at, position) : position;
                Backward(at, next, fireCallbacks);
                if (next <= position) break;
                at = next;
            }
        }
    }

    private float NextEvent(float after, float limit)
    {
        float next = limit;
        foreach (var e in _entries)
        {
            if (e.Start > next) break;
            if (e.Start > after) next = e.Start;
            if (e.Tween != null)
            {
                float end = e.Start + e.Tween.SpanInSequence;
                if (end > after && end < next) next = end;
            }
        }
        return next;
    }

    private float PreviousEvent(float before, float limit)
    {
        float next = limit;
        foreach (var e in _entries)
        {
            if (e.Start >= before) break;
            if (e.Start > next) next = e.Start;
            if (e.Tween != null)
            {
                float end = e.Start + e.Tween.SpanInSequence;
                if (end < before && end > next) next = end;
            }
        }
        return next;
    }

    private void Forward(float from, float to, bool fireCallbacks)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Start > to) break;
            if (e.Tween == null)
            {
                if (fireCallbacks && e.Start > from)
                {
                    Invoke(e.Callback);
                    if (!IsActive) return;
                }
                continue;
            }
            float span = e.Tween.SpanInSequence;
            if (from >= e.Start + span && e.Tween.HasStarted) continue;
            // at or past its end it gets its exact end, whatever the rounding of the sum
            e.Tween.Seek(to >= e.Start + span ? span : to - e.Start, fireCallbacks);
            if (!IsActive) return;
        }
    }

    private void Backward(float from, float to, bool fireCallbacks)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Start >= from) continue;
            if (e.Tween == null)
            {
                if (fireCallbacks && e.Start >= to)
                {
                    Invoke(e.Callback);
                    if (!IsActive) return;
                }
                continue;
            }
            if (!e.Tween.HasStarted || to >= e.Start + e.Tween.SpanInSequence) continue;
            e.Tween.Seek(MathF.Max(0f, to - e.Start), fireCallbacks);
            if (!IsActive) return;
        }
    }
}
