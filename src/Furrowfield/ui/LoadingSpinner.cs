using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Turns its object about the screen's z axis.</summary>
public class LoadingSpinner : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float RotSpeed = 2f;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, e.Z + RotSpeed * Time.DeltaTime);
    }
}
