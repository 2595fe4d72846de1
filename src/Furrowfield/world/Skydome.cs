using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The sky around the camera, drawn only while the camera does not look down too steeply.</summary>
public class Skydome : Behaviour
{
    public float visibilityThreshold = -0.6f;

    [NotCopied] private MeshRenderer? _renderer;

    protected override void Start() => _renderer = GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>(true);

    protected override void Update()
    {
        var camera = CameraRig.Instance?.Camera;
        if (camera == null) return;
        var at = camera.Transform.Position;
        Transform.Position = new System.Numerics.Vector3(at.X, 0f, at.Z);
        if (_renderer != null) _renderer.Enabled = camera.Transform.Forward.Y >= visibilityThreshold;
    }
}
