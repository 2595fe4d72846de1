using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The follow camera: a chain rig root → <see cref="Offset"/> → <see cref="YRotation"/> (yaw and height) →
/// <see cref="xRotation"/> (pitch) → <see cref="Camera"/> (distance). Each value is set at once or tweened;
/// presets set all five. After each frame the rig follows its target at a capped speed of real time.
/// </summary>
public class CameraRig : Behaviour, ICameraTweakable
{
    /// <summary>A camera framing; each movement carries its own duration.</summary>
    public struct CameraPreset
    {
        public CameraMovementFloat HorrizontalRotation;
        public CameraMovementFloat VerticalRotation;
        public CameraMovementFloat CameraHeight;
        public CameraMovementFloat CameraDistance;
        public CameraMovementVector3 Offset;
    }

    internal static CameraRig? _instance;

    public Transform? Target;
    public Transform? Offset;
    public Transform? YRotation;
    public Transform? xRotation;
    public Camera? Camera;
    /// <summary>Presets are ignored while set.</summary>
    [NotCopied] public bool _isFreeze;
    [NotCopied] private Tween? _xrotTween, _yrotTween, _heightTween, _distTween, _offsetTween;
    /// <summary>Units per second of real time the rig may move towards its target.</summary>
    public float SpeedLimit = 20f;

    public static CameraRig? Instance => _instance != null ? _instance : null;

    protected override void Awake()
    {
        _instance = this;
        Camera ??= GetComponentInChildren<Camera>(true);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Follows <paramref name="target"/>, starting on it.</summary>
    public void Init(Transform target)
    {
        Target = target;
        if (target != null) Transform.Position = target.Position;
    }

    public void SetFreeze(bool state) => _isFreeze = state;

    [NotCopied] private (Vector3 position, Quaternion rotation, float fov)? _storedCamera;

    /// <summary>Remembers the camera's local pose and field of view, for <see cref="ResetCamera"/>.</summary>
    public void StoreCamera()
    {
        if (Camera != null) _storedCamera = (Camera.Transform.LocalPosition, Camera.Transform.LocalRotation, Camera.FieldOfView);
    }

    /// <summary>Puts the camera back where <see cref="StoreCamera"/> found it; nothing when it never ran.</summary>
    public void ResetCamera()
    {
        if (Camera == null || _storedCamera is not { } s) return;
        Camera.Transform.LocalPosition = s.position;
        Camera.Transform.LocalRotation = s.rotation;
        Camera.FieldOfView = s.fov;
    }

    // ---- presets ----

    public void SetCameraPreset(CameraPreset? preset, float durationMultiplier, Ease ease, bool ignoreTimeScale)
    {
        if (preset is not { } p || CreativeCameraManager.IsEnabled || _isFreeze) return;
        if (p.VerticalRotation != null) SetXRotation(p.VerticalRotation.Value, p.VerticalRotation.Duration * durationMultiplier, ease, ignoreTimeScale);
        if (p.HorrizontalRotation != null) SetYRotation(p.HorrizontalRotation.Value, p.HorrizontalRotation.Duration * durationMultiplier, ease, ignoreTimeScale);
        if (p.CameraHeight != null) SetHeight(p.CameraHeight.Value, p.CameraHeight.Duration * durationMultiplier, ease, ignoreTimeScale);
        if (p.CameraDistance != null) SetDistance(p.CameraDistance.Value, p.CameraDistance.Duration * durationMultiplier, ease, ignoreTimeScale);
        if (p.Offset != null) SetOffset(p.Offset.Value, p.Offset.Duration * durationMultiplier, ease, ignoreTimeScale);
    }

    // ---- single movements ----

    public void SetXRotation(float angle, float duration, Ease ease = Ease.OutQuad, bool ignoreTimeScale = false)
    {
        _xrotTween?.Kill();
        _xrotTween = null;
        if (xRotation == null) return;
        var to = MathUtil.Euler(angle, 0f, 0f);
        if (!(duration > 0f)) xRotation.LocalRotation = to;
        else _xrotTween = Setup(Tween.LocalRotate(xRotation, to, duration), ease, ignoreTimeScale);
    }

    public void SetYRotation(float angle, float duration, Ease ease = Ease.OutQuad, bool ignoreTimeScale = false)
    {
        _yrotTween?.Kill();
        _yrotTween = null;
        if (YRotation == null) return;
        var to = MathUtil.Euler(0f, angle, 0f);
        if (!(duration > 0f)) YRotation.LocalRotation = to;
        else _yrotTween = Setup(Tween.LocalRotate(YRotation, to, duration), ease, ignoreTimeScale);
    }

    public void SetHeight(float height, float duration, Ease ease = Ease.OutQuad, bool ignoreTimeScale = false)
    {
        _heightTween?.Kill();
        _heightTween = null;
        if (YRotation == null) return;
        if (!(duration > 0f)) YRotation.LocalPosition = new Vector3(0f, height, 0f);
        else _heightTween = Setup(Tween.LocalMove(YRotation, new Vector3(0f, height, 0f), duration), ease, ignoreTimeScale);
    }

    public void SetDistance(float distance, float duration, Ease ease = Ease.OutQuad, bool ignoreTimeScale = false)
    {
        _distTween?.Kill();
        _distTween = null;
        if (Camera == null) return;
        var camera = Camera.Transform;
        if (!(duration > 0f)) camera.LocalPosition = new Vector3(0f, 0f, -distance);
        else _distTween = Setup(Tween.LocalMove(camera, new Vector3(0f, 0f, -distance), duration), ease, ignoreTimeScale);
    }

    public void SetOffset(Vector3 offset, float duration, Ease ease = Ease.OutQuad, bool ignoreTimeScale = false)
    {
        _offsetTween?.Kill();
        _offsetTween = null;
        if (Offset == null) return;
        if (!(duration > 0f)) Offset.LocalPosition = offset;
        else _offsetTween = Setup(Tween.LocalMove(Offset, offset, duration), ease, ignoreTimeScale);
    }

    private T Setup<T>(T tween, Ease ease, bool ignoreTimeScale) where T : Tween
    {
        tween.SetEase(ease).SetUpdate(ignoreTimeScale);
        if (Camera != null) tween.SetLink(Camera.GameObject);
        return tween;
    }

    // ---- direct angle moves ----

    /// <summary>Moves the pitch toward <paramref name="angle"/> (or by it per second when relative), killing its tween.</summary>
    public void MoveXRotation(float angle, float angularSpeed, bool relative)
    {
        _xrotTween?.Kill();
        _xrotTween = null;
        if (xRotation == null) return;
        var e = xRotation.LocalEulerAngles;
        xRotation.LocalRotation = MathUtil.Euler(MoveAngleToward(e.X, angle, angularSpeed, relative), e.Y, e.Z);
    }

    public void MoveYRotation(float angle, float angularSpeed, bool relative)
    {
        _yrotTween?.Kill();
        _yrotTween = null;
        if (YRotation == null) return;
        var e = YRotation.LocalEulerAngles;
        YRotation.LocalRotation = MathUtil.Euler(e.X, MoveAngleToward(e.Y, angle, angularSpeed, relative), e.Z);
    }

    /// <summary>
    /// Relative: <paramref name="x"/> plus this frame's share of <paramref name="tgtAngle"/> degrees per second.
    /// Otherwise <paramref name="x"/> turned the shorter way toward <paramref name="tgtAngle"/>, at most this frame's share of the angular speed.
    /// </summary>
    public float MoveAngleToward(float x, float tgtAngle, float angularSpeed, bool relative)
    {
        float dt = Time.DeltaTime;
        if (relative) return x + dt * tgtAngle;
        float step = MathF.Max(0f, dt * angularSpeed);
        return x + Math.Clamp(MathUtil.DeltaAngle(x, tgtAngle), -step, step);
    }

    // ---- follow ----

    protected override void LateUpdate()
    {
        if (CreativeCameraManager.IsEnabled || Target == null) return;
        var d = Target.Position - Transform.Position;
        float max = MathF.Max(0f, SpeedLimit * Time.UnscaledDeltaTime);
        float length = d.Length();
        if (length > max) d = length > 0f ? d * (max / length) : Vector3.Zero;
        if (d != Vector3.Zero) Transform.Position += d;
    }
}
