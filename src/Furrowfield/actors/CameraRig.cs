using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The camera rig that follows the player. Until it is built it only remembers what it was asked.</summary>
public class CameraRig : Behaviour
{
    /// <summary>A camera framing with its durations.</summary>
    public class CameraPreset
    {
        public string Name = "";
    }

    internal static CameraRig? _instance;

    [NotCopied] private Transform? _target;
    [NotCopied] private CameraPreset? _preset;

    public static CameraRig? Instance => _instance != null ? _instance : null;

    public Transform? Target => _target;

    public CameraPreset? CurrentPreset => _preset;

    protected override void Awake() => _instance = this;

    public void Init(Transform target) => _target = target;

    public void SetCameraPreset(CameraPreset? preset, float durationMultiplier, bool ignoreTimeScale) => _preset = preset;

    public void SetDistance(float distance, float duration) { }
}
