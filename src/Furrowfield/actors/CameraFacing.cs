using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Turns a flat sprite so that its face shows to the rig's camera.</summary>
public class CameraFacing : Behaviour
{
    public void Reset()
    {
        var camera = CameraRig.Instance?.Camera;
        if (camera == null) return;
        var along = Transform.Position - camera.Transform.Position;
        if (along.LengthSquared() > 0f) Transform.Rotation = MathUtil.LookRotation(along);
    }
}
