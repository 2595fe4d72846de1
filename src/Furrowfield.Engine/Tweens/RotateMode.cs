namespace Furrowfield.Engine;

/// <summary>How a rotation tween gets from its start to its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way between the two orientations.</summary>
    Shortest,

    /// <summary>Each Euler angle moves as a plain number, so a turn may go the long way or past 360 degrees.</summary>
    Euler,
}
