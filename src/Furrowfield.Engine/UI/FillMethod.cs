namespace Furrowfield.Engine;

/// <summary>The shape in which a filled image grows.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    /// <summary>A full turn around the centre.</summary>
    Radial360,
}
