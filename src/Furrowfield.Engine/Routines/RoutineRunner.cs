/*
 * Drives iterator routines through three passes: the frame update, the end of the frame and the
 * fixed step. Start runs a body up to its first real wait and queues it in _added; the next pass
 * of any kind moves it into _routines. Advance picks the routines whose wait belongs to that pass
 * and is over, and Step runs each one on to its next wait, which it records in the routine's
 * fields. Stopping mostly just clears IsRunning, and the entry is dropped when a pass ends.
 */
using System.Collections;

namespace Furrowfield.Engine;

/// <summary>Advances the routines of one scene.</summary>
public sealed class RoutineRunner
{
    private readonly Scene _scene;
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Holds routines started since the last pass, so that a routine may start others while
    /// _routines is being walked.
    /// </summary>
    private readonly List<Routine> _added = new();

    internal RoutineRunner(Scene scene) => _scene = scene;

    public int Count => _routines.Count + _added.Count;

    /// <summary>Starts a routine and runs it up to its first yield at once.</summary>
    public Routine Start(IEnumerator body, Behaviour? owner)
    {
        var r = new Routine { Owner = owner };
        r.Stack.Push(body);
        Step(r);
        // A body that finishes, fails or is stopped during its first step is not queued.
        if (r.IsRunning) _added.Add(r);
        return r;
    }

    public void StopAll(Behaviour owner)
    {
        // The cast to object forces a comparison by reference. Entries are only marked here, so a
        // routine can call this in the middle of a pass.
        foreach (var r in _routines) if (r.Owner == (object)owner) r.IsRunning = false;
        foreach (var r in _added) if (r.Owner == (object)owner) r.IsRunning = false;
    }

    public void StopAll()
    {
        foreach (var r in _routines) r.IsRunning = false;
        _routines.Clear();
        _added.Clear();
    }

    /// <summary>Resumes routines waiting for the next frame, a time or a condition.</summary>
    internal void UpdateFrame() => Advance(endOfFrame: false, fixedStep: false);

    internal void EndOfFrame() => Advance(endOfFrame: true, fixedStep: false);

    internal void AfterFixedStep() => Advance(endOfFrame: false, fixedStep: true);

    private void Advance(bool endOfFrame, bool fixedStep)
    {
        if (_added.Count > 0)
        {
            _routines.AddRange(_added);
            _added.Clear();
        }
        var time = _scene.Time;
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            // A disabled or inactive owner ends the routine for good at the next pass; it does not
            // pause and resume on enabling.
            if (!r.IsRunning || !OwnerRuns(r)) { r.IsRunning = false; continue; }
            // Each routine answers to one pass only; with both flags false it belongs to the frame
            // update.
            if (endOfFrame != r.WaitingEndOfFrame || fixedStep != r.WaitingFixed) continue;
            if (!endOfFrame && !fixedStep)
            {
                // A routine that yields null in frame 10 gets ResumeFrame 11, so another update in
                // frame 10 would skip it.
                if (r.ResumeFrame > time.FrameCount) continue;
                if (r.WaitingForTime && (r.WaitRealTime ? time.UnscaledTime : time.Time) < r.WaitUntilTime) continue;
                if (r.WaitObject != null && r.WaitObject.KeepWaiting) continue;
            }
            Step(r);
        }
        _routines.RemoveAll(r => !r.IsRunning);
    }

    private static bool OwnerRuns(Routine r) => r.Owner is null || r.Owner.IsActiveAndEnabled;

    private void Step(Routine r)
    {
        // The old wait is cleared first, since the flags decide which pass resumes the routine
        // next.
        r.WaitingForTime = r.WaitingEndOfFrame = r.WaitingFixed = false;
        r.WaitObject = null;
        while (r.IsRunning)
        {
            // The stack holds the body at the bottom and nested iterators above it; empty means
            // the outermost one has ended.
            if (r.Stack.Count == 0) { r.IsRunning = false; return; }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                var where = r.Owner is { IsAlive: true } o ? $" on '{o.Transform.Path}'" : "";
                Log.Exception(e, $"Routine of {r.Owner?.GetType().Name ?? "scene"}{where} failed");
                // An exception ends the whole routine, including the outer iterators waiting on
                // the stack, but not the other routines.
                r.IsRunning = false;
                return;
            }
            // When a nested iterator ends, its parent continues in this same step, without losing
            // a frame.
            if (!moved) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    r.ResumeFrame = _scene.Time.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    r.WaitingForTime = true; r.WaitRealTime = false;
                    r.WaitUntilTime = _scene.Time.Time + w.Seconds;
                    // Even a wait of zero seconds therefore lasts until the next frame.
                    r.ResumeFrame = _scene.Time.FrameCount + 1;
                    return;
                case WaitForSecondsRealtime w:
                    r.WaitingForTime = true; r.WaitRealTime = true;
                    r.WaitUntilTime = _scene.Time.UnscaledTime + w.Seconds;
                    r.ResumeFrame = _scene.Time.FrameCount + 1;
                    return;
                case WaitForEndOfFrame:
                    r.WaitingEndOfFrame = true;
                    return;
                case WaitForFixedUpdate:
                    r.WaitingFixed = true;
                    return;
                case IEnumerator nested:
                    // The loop goes round again, so the nested iterator starts at once.
                    r.Stack.Push(nested);
                    continue;
                case IRoutineWait wait:
                    // A condition already met costs no frame. Yielding another Routine lands here
                    // too, and waits for as long as that one is running.
                    if (!wait.KeepWaiting) continue;
                    r.WaitObject = wait;
                    r.ResumeFrame = _scene.Time.FrameCount + 1;
                    return;
                default:
                    // Any other yielded value counts as null and waits one frame.
                    r.ResumeFrame = _scene.Time.FrameCount + 1;
                    return;
            }
        }
    }
}
