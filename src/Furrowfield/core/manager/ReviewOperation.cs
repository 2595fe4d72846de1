using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A step of the in-app review flow that a routine waits for.</summary>
public sealed class ReviewOperation : IRoutineWait
{
    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }

    public bool KeepWaiting => !IsDone;

    public void Finish(ReviewErrorCode error)
    {
        Error = error;
        IsDone = true;
    }

    public static ReviewOperation Finished(ReviewErrorCode error)
    {
        var op = new ReviewOperation();
        op.Finish(error);
        return op;
    }
}
