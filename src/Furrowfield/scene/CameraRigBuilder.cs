using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The camera rig as a chain of transforms: the rig root follows the player; under it the offset, the yaw and
/// height, the pitch, and the camera at its distance.
/// </summary>
public static class CameraRigBuilder
{
    public const float Pitch = 52f;
    public const float Distance = 30f;

    public static CameraRig Build(Transform parent)
    {
        var root = LookShapes.Node("CameraRig", parent);
        var offset = LookShapes.Node("Offset", root.Transform);
        var yaw = LookShapes.Node("YRotation", offset.Transform);
        var pitch = LookShapes.Node("XRotation", yaw.Transform);
        pitch.Transform.LocalRotation = MathUtil.Euler(Pitch, 0f, 0f);
        var cameraObject = LookShapes.Node("Camera", pitch.Transform, new Vector3(0f, 0f, -Distance));
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 400f;
        camera.BackgroundColor = SceneLighting.Sky;
        var rig = root.AddComponent<CameraRig>();
        rig.Offset = offset.Transform;
        rig.YRotation = yaw.Transform;
        rig.xRotation = pitch.Transform;
        rig.Camera = camera;
        return rig;
    }
}
