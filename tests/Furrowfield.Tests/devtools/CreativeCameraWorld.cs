/*
 * Builds the smallest scene in which the creative camera can run, and gives tests short access to
 * its parts. The property initializer creates Scope before the constructor body runs, so the scene
 * exists when the rig's objects are placed in it. The body builds the canvas, then the chain of
 * rig transforms, and hands both to CreativeCameraBuilder, whose manager supplies Script, Stick
 * and Recorder. Tests feed Input, call Tick and finally Dispose, which releases the scope.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>A follow rig looking down at the ground and the creative camera's panel on a portrait canvas.</summary>
public sealed class CreativeCameraWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public GameScope Scope { get; } = new();
    public CameraRig Rig { get; }
    public Camera Cam { get; }
    public CreativeCameraManager Manager { get; }
    public CreativeCameraScript Script => Manager.CreativeCameraScript!;
    public VirtualThumbstick Stick => Manager.VirtualThumbstick!;
    public TravellingRecorder Recorder => Manager.TravellingRecorder!;

    public CreativeCameraWorld()
    {
        var canvas = new GameObject("UI");
        RectTransform.Of(canvas);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = HudBuilder.ReferenceResolution;

        var root = new GameObject("CameraRig");
        var offset = new GameObject("Offset", Scope.Scene, root.Transform);
        var yaw = new GameObject("YRotation", Scope.Scene, offset.Transform);
        var pitch = new GameObject("XRotation", Scope.Scene, yaw.Transform);
        // With a pitch of 50 degrees and the camera 20 units back, it sits near (0, 15.3, -12.9)
        // and looks at the world origin, 20 units away.
        pitch.Transform.LocalRotation = MathUtil.Euler(50f, 0f, 0f);
        var camera = new GameObject("Camera", Scope.Scene, pitch.Transform);
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -20f);
        Cam = camera.AddComponent<Camera>();
        Cam.FieldOfView = 60f;
        Rig = root.AddComponent<CameraRig>();
        Rig.Offset = offset.Transform;
        Rig.YRotation = yaw.Transform;
        Rig.xRotation = pitch.Transform;
        Manager = CreativeCameraBuilder.Build(canvas.Transform, Rig);
        // One frame runs here, so tests begin with a scene that has already been updated once.
        Tick();
    }

    public Scene Scene => Scope.Scene;
    public InputState Input => InputState.For(Scope.Scene);

    public void Tick(float dt = Frame) => Scope.Scene.Tick(dt);

    public void Dispose() => Scope.Dispose();
}
