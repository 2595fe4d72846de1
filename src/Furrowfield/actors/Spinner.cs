/*
 * Each frame lowers the local Z angle by RotationSpeed per second, so 45 gives a turn in eight
 * seconds.
 */
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Turns an interface element clockwise.</summary>
public class Spinner : Behaviour
{
    public float RotationSpeed = 45f;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = e with { Z = e.Z - Time.DeltaTime * RotationSpeed };
    }
}
