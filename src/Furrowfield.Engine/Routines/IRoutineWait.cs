namespace Furrowfield.Engine;

/// <summary>Something a routine can yield: it resumes once <see cref="KeepWaiting"/> turns false.</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}
