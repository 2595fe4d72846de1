namespace Furrowfield.Engine;

/// <summary>A call scheduled after a delay; can be killed, and dies with the object it is tied to.</summary>
public sealed class DelayedCall
{
    internal Action? Action;
    internal GameObject? Owner;
    internal bool HasOwner;
    internal float DueTime;
    internal bool RealTime;

    public bool IsPending { get; internal set; }

    /// <summary>Cancels the call; it will not run.</summary>
    public void Kill()
    {
        IsPending = false;
        Action = null;
    }

    /// <summary>Runs the call now, if it is still pending, and removes it.</summary>
    public void Complete()
    {
        if (!IsPending) return;
        var a = Action;
        Kill();
        a?.Invoke();
    }
}
