using System.Numerics;

namespace Furrowfield;

/// <summary>One camera shot of a travelling.</summary>
public class Point
{
    public Vector3 PointPosition;
    public Quaternion PointRotation = Quaternion.Identity;
    public float PointFOV;
}
