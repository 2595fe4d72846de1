/*
 * Points the tutorial's arrow at whatever SetTarget was last given. TutoManager calls SetTarget
 * every frame, so only a changed transform restarts the hiding time. Update then shows or hides
 * the arrow and places it in one of two ways, by the player's distance from the target.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The tutorial's ground arrow: near its target it bobs over it facing the camera; further away it lies flat a
/// little ahead of the player and points the way. A new target keeps it hidden for two seconds.
/// </summary>
public class TutoArrow : Behaviour
{
    public const float CoolDown = 2f;
    public const float NearDistance = 4.5f;
    public const float TreeOrBarnLift = 3f;
    public const float GuidingHeight = 0.5f;

    public Transform? VisualRoot;
    public Transform? ArrowRoot;
    public Transform? VisibilityTester;
    public float PointingHeightMin = 1.5f;
    public float PointingHeightMax = 3f;
    public float TargetingDistance = 2.5f;
    public float AnimationSpeed = 2f;

    [NotCopied] private Transform? _target;
    /// <summary>
    /// A position of about zero length means no override, and the target's own position is used.
    /// </summary>
    [NotCopied] private Vector3 _overridePos;
    [NotCopied] private Transform? _prevTarget;
    [NotCopied] private Transform? _player;
    [NotCopied] private bool _visible;
    [NotCopied] private bool _inCoolDown;
    /// <summary>
    /// Starts at the lowest value so that no cool-down runs before a first target is set.
    /// </summary>
    [NotCopied] private float _lastTargetSet = float.MinValue;

    public bool Visible => _visible;
    public bool InCoolDown => _inCoolDown;
    /// <summary>The transform pointed at, or null.</summary>
    public Transform? Target => _target != null ? _target : null;
    /// <summary>The pointed position: the override when given, else the target's own.</summary>
    public Vector3 PointedPosition => _overridePos.Length() > 0.01f || Target == null ? _overridePos : Target.Position;

    public void SetTarget(Transform? target, float x, float y, float z)
    {
        if (!SameTarget(target, _prevTarget))
        {
            // Hides the arrow at once, without waiting for the next Update.
            VisualRoot?.GameObject.SetActive(false);
            _lastTargetSet = Time.Elapsed;
            _prevTarget = target;
        }
        _target = target;
        _overridePos = new Vector3(x, y, z);
        if (target != null && VisibilityTester != null) VisibilityTester.Position = PointedPosition;
    }

    /// <summary>
    /// Two missing targets count as the same, so clearing the target frame after frame does not
    /// restart the cool-down.
    /// </summary>
    private static bool SameTarget(Transform? a, Transform? b) => (a == null && b == null) || ReferenceEquals(a, b);

    protected override void Update()
    {
        // A target set at 10 seconds keeps the arrow hidden up to and including 12.
        _inCoolDown = Time.Elapsed <= _lastTargetSet + CoolDown;
        var target = Target;
        bool inMiniGame = GameController.Instance?.IsInMiniGame ?? false;
        VisualRoot?.GameObject.SetActive(target != null && !_inCoolDown && !inMiniGame);
        if (target == null) return;
        _player ??= GameController.Instance?.Player?.Transform;
        if (_player == null || VisualRoot == null || ArrowRoot == null) return;

        var tp = target.Position;
        var pp = _player.Position;
        // Depth counts half, so the near zone reaches twice as far along z: a target 9 units away
        // in z is just near at 4.5, while one 5 units away in x is not.
        var d = new Vector3(tp.X - pp.X, 0f, (tp.Z - pp.Z) * 0.5f);
        _visible = d.Length() <= NearDistance;
        if (_visible)
        {
            float b = TutoManager.Instance?.TargetTreeOrBarn ?? false ? TreeOrBarnLift : 0f;
            // The sine is brought into 0 to 1 and blends the two heights: by default the arrow
            // bobs between 1.5 and 3, or between 4.5 and 6 over a tree or barn.
            float h = MathUtil.Lerp(b + PointingHeightMin, b + PointingHeightMax, (MathF.Sin(Time.Elapsed * AnimationSpeed) + 1f) / 2f);
            VisualRoot.Position = PointedPosition;
            VisualRoot.LocalRotation = Quaternion.Identity;
            ArrowRoot.LocalPosition = new Vector3(0f, h, 0f);
            var cam = CameraRig.Instance?.Camera?.Transform ?? GameController.Instance?.GameCamera?.Transform;
            float yaw = 0f;
            if (cam != null)
            {
                var dir = ArrowRoot.Position - cam.Position;
                // The yaw follows the flat direction from camera to arrow, so (1, 0) in x and z
                // gives 90 degrees. With the camera straight above or below there is no such
                // direction, and the yaw stays 0.
                if (dir.X * dir.X + dir.Z * dir.Z > 1e-8f) yaw = MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI);
            }
            ArrowRoot.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        }
        else
        {
            var dir = MathUtil.SafeNormalize(tp - pp);
            // With a target 10 units to the right at the same height, the arrow lies 2.5 units to
            // the player's right.
            VisualRoot.Position = new Vector3(pp.X + dir.X * TargetingDistance, GuidingHeight, pp.Z + dir.Z * TargetingDistance);
            // Looking at a point of the arrow's own height keeps it level, whatever the target's
            // height.
            VisualRoot.LookAt(new Vector3(tp.X, GuidingHeight, tp.Z));
            ArrowRoot.LocalPosition = Vector3.Zero;
            // Tips the arrow over so that it lies flat along the direction its root faces.
            ArrowRoot.LocalRotation = MathUtil.Euler(-90f, 0f, 0f);
        }
    }
}
