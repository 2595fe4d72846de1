using System.Numerics;

namespace Furrowfield;

/// <summary>One camera offset and the seconds it takes to get there.</summary>
public class CameraMovementVector3
{
    public Vector3 Value;
    public float Duration = 1f;

    public CameraMovementVector3() { }

    public CameraMovementVector3(Vector3 value, float duration)
    {
        Value = value;
        Duration = duration;
    }
}
