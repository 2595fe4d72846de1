namespace Furrowfield.Engine;

/// <summary>How far a scroll view's content may move.</summary>
public enum ScrollMovement
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,
    /// <summary>The content stops at its ends: it always covers the viewport where it is large enough.</summary>
    Clamped,
}
