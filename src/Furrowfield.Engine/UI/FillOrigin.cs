namespace Furrowfield.Engine;

/// <summary>Where a filled image starts: horizontal fills use Left or Right, vertical fills Bottom or Top, radial fills any.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
