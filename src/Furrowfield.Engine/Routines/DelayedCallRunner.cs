namespace Furrowfield.Engine;

/// <summary>Runs the delayed calls of one scene.</summary>
public sealed class DelayedCallRunner
{
    private readonly Scene _scene;
    private readonly List<DelayedCall> _calls = new();

    internal DelayedCallRunner(Scene scene) => _scene = scene;

    public int PendingCount => _calls.Count(c => c.IsPending);

    /// <summary>
    /// Schedules <paramref name="action"/> after <paramref name="delay"/> seconds of game time (or real time).
    /// A negative delay runs it at once. When <paramref name="owner"/> is given, the call dies with it.
    /// </summary>
    public DelayedCall Add(float delay, bool realTime, Action action, GameObject? owner)
    {
        var call = new DelayedCall { Action = action, Owner = owner, HasOwner = owner is not null, RealTime = realTime, IsPending = true };
        if (delay < 0f)
        {
            call.IsPending = false;
            Run(action);
            return call;
        }
        call.DueTime = (realTime ? _scene.Time.UnscaledTime : _scene.Time.Time) + delay;
        _calls.Add(call);
        return call;
    }

    /// <summary>Kills every pending call tied to <paramref name="owner"/>.</summary>
    public void KillAll(GameObject owner)
    {
        foreach (var c in _calls) if (c.HasOwner && ReferenceEquals(c.Owner, owner)) c.Kill();
    }

    public void KillAll()
    {
        foreach (var c in _calls) c.Kill();
        _calls.Clear();
    }

    internal void Update()
    {
        var time = _scene.Time;
        // calls added while running wait for the next frame
        int n = _calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _calls[i];
            if (!c.IsPending) continue;
            if (c.HasOwner && !(c.Owner?.IsAlive ?? false)) { c.Kill(); continue; }
            if ((c.RealTime ? time.UnscaledTime : time.Time) < c.DueTime) continue;
            var a = c.Action;
            c.Kill();
            if (a != null) Run(a);
        }
        _calls.RemoveAll(c => !c.IsPending);
    }

    private static void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, "Delayed call failed"); }
    }
}
