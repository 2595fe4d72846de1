namespace Furrowfield.Engine;

/// <summary>Resumes at the end of this frame, after every late frame call.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
