using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Flies the scene camera while the creative camera is on: the stick slides it, the hold-buttons turn it about
/// the ground point it looks at and move it, a mouse drag pans it over the ground and the wheel changes its
/// field of view. Touch input is not read on the desktop.
/// </summary>
public class CreativeCameraScript : Behaviour
{
    public const float MinFieldOfView = 1f, MaxFieldOfView = 179f;
    /// <summary>How far ahead a level look turns about.</summary>
    public const float LevelGroundDistance = 5f;

    public Camera? cam;
    [NotCopied] public CreativeCameraSettings? _settings;

    public static float ZoomSpeedTouch = 0.25f;
    public static float ZoomSpeedMouse = 10f;
    /// <summary>Bounds of the field of view while the tool is off.</summary>
    public static float[] ZoomBounds = { 24f, 53f };

    [NotCopied] public bool wasPanningLastFrame;
    [NotCopied] public Vector3 lastPanPosition;
    [NotCopied] public int panFingerId;
    [NotCopied] public bool wasZoomingLastFrame;
    [NotCopied] public Vector2[] lastZoomPositions = new Vector2[2];

    protected override void Start()
    {
        cam ??= GetComponentInChildren<Camera>(true);
        _settings ??= CreativeCameraManager.Instance?.CreativeCameraSettings;
    }

    protected override void Update()
    {
        if (!CreativeCameraManager.IsEnabled || cam == null) return;
        Step(Time.UnscaledDeltaTime);
    }

    /// <summary>One frame of the flight over <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (cam == null) return;
        var t = cam.Transform;
        var stick = CreativeCameraManager.Instance?.VirtualThumbstick;
        var s = _settings;
        float yaw = s?.YawSensitivity.Value ?? 45f, pitch = s?.PitchSensitivity.Value ?? 45f;
        float forward = s?.ForwardBackwardSensitivity.Value ?? 90f, upDown = s?.UpDownSensitivity.Value ?? 45f;

        if (stick != null)
        {
            var v = stick.Value;
            if (v.LengthSquared() >= 1e-10f) t.Position += new Vector3(v.X, 0f, v.Y);

            if (stick.LeftYawButtonIsDown) RotateAround(GroundPoint(t.Position, t.Forward), Vector3.UnitY, dt * yaw);
            else if (stick.RightYawButtonIsDown) RotateAround(GroundPoint(t.Position, t.Forward), Vector3.UnitY, -dt * yaw);

            if (stick.UpPitchButtonIsDown) RotateAround(GroundPoint(t.Position, t.Forward), PitchAxis(t.Forward), dt * pitch);
            else if (stick.DownPitchButtonIsDown) RotateAround(GroundPoint(t.Position, t.Forward), PitchAxis(t.Forward), -dt * pitch);

            if (stick.ForwardButtonIsDown) t.Position += t.Forward * dt * forward;
            else if (stick.BackwardButtonIsDown) t.Position -= t.Forward * dt * forward;

            if (stick.MoveUpButtonIsDown) t.Position += t.Up * dt * upDown;
            else if (stick.MoveDownButtonIsDown) t.Position -= t.Up * dt * upDown;
        }
        MousePath();
    }

    private void MousePath()
    {
        var pointer = Input.PointerPosition;
        bool intercepted = IsIntercepted(pointer);
        if (Input.GetMouseButtonDown(0) && !intercepted)
        {
            if (TryPointerGround(pointer, out var grabbed))
            {
                lastPanPosition = grabbed;
                wasPanningLastFrame = true;
            }
        }
        else if (Input.GetMouseButton(0) && wasPanningLastFrame)
        {
            if (!intercepted) Pan(pointer);
        }
        else wasPanningLastFrame = false;

        if (!intercepted) Zoom(Input.ScrollDelta.Y, ZoomSpeedMouse);
    }

    /// <summary>Moves the camera so that the grabbed ground point lies under <paramref name="pointer"/> again.</summary>
    public void Pan(Vector2 pointer)
    {
        if (cam == null || !TryPointerGround(pointer, out var now)) return;
        cam.Transform.Position += lastPanPosition - now;
    }

    /// <summary>Narrows the view by <paramref name="offset"/> x <paramref name="speed"/> degrees, kept within [1°, 179°].</summary>
    public void Zoom(float offset, float speed)
    {
        if (offset == 0f || cam == null) return;
        float fov = cam.FieldOfView - offset * speed;
        fov = CreativeCameraManager.IsEnabled
            ? Math.Clamp(fov, MinFieldOfView, MaxFieldOfView)
            : Math.Clamp(fov, ZoomBounds[0], ZoomBounds[1]);
        if (float.IsFinite(fov)) cam.FieldOfView = fov;
    }

    /// <summary>Where the ray from <paramref name="origin"/> along <paramref name="direction"/> meets y = 0; 5 ahead when it never does in front.</summary>
    public static Vector3 GroundPoint(Vector3 origin, Vector3 direction)
    {
        float t = LevelGroundDistance;
        if (MathF.Abs(direction.Y) >= 1e-6f)
        {
            float hit = -origin.Y / direction.Y;
            if (hit > 0f) t = hit;
        }
        return origin + direction * t;
    }

    /// <summary>The ground point of a ray, when the ray meets y = 0 at a positive distance.</summary>
    public static bool TryGroundHit(Vector3 origin, Vector3 direction, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(direction.Y) < 1e-6f) return false;
        float t = -origin.Y / direction.Y;
        if (!(t > 0f) || !float.IsFinite(t)) return false;
        point = origin + direction * t;
        return true;
    }

    /// <summary>The horizontal axis the camera pitches about.</summary>
    public static Vector3 PitchAxis(Vector3 forward)
    {
        if (forward.LengthSquared() == 0f) return Vector3.UnitX;
        var f = Vector3.Normalize(forward);
        return new Vector3(-f.Z, 0f, f.X);
    }

    private bool TryPointerGround(Vector2 pointer, out Vector3 point)
    {
        point = default;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(pointer);
        return TryGroundHit(ray.Origin, ray.Direction, out point);
    }

    private void RotateAround(Vector3 pivot, Vector3 axis, float degrees)
    {
        if (cam == null || axis.LengthSquared() < 1e-12f) return;
        var t = cam.Transform;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        t.SetPositionAndRotation(pivot + Vector3.Transform(t.Position - pivot, q), Quaternion.Normalize(q * t.Rotation));
    }

    /// <summary>The pointer is over a screen element, or there is no screen-element event system.</summary>
    private bool IsIntercepted(Vector2 pointer)
    {
        var scene = Scene.Active;
        var ui = scene?.TryService<UiEvents>();
        return ui == null || ui.IsPointerOverUI(pointer);
    }
}
