namespace Furrowfield.Engine;

/// <summary>The local transform value a track animates.</summary>
public enum AnimationProperty
{
    Position,

    /// <summary>Keys are Euler angles in degrees; values between keys turn the shorter way.</summary>
    Rotation,

    Scale,
}
