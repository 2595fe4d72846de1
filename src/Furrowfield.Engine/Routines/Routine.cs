using System.Collections;

namespace Furrowfield.Engine;

/// <summary>
/// A running iterator routine. It can yield null (next frame), a wait object, another
/// <see cref="IEnumerator"/> (run nested, resume when it ends) or another <see cref="Routine"/>.
/// </summary>
public sealed class Routine : IRoutineWait
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Behaviour? Owner;
    internal float WaitUntilTime;
    internal bool WaitRealTime;
    internal bool WaitingForTime;
    internal bool WaitingEndOfFrame;
    internal bool WaitingFixed;
    internal IRoutineWait? WaitObject;
    internal int ResumeFrame;

    public bool IsRunning { get; internal set; } = true;

    bool IRoutineWait.KeepWaiting => IsRunning;

    public void Stop() => IsRunning = false;
}
