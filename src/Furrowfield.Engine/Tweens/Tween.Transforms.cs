using System.Numerics;

namespace Furrowfield.Engine;

// Tweens of transforms: moves, rotations, scales, punches, shakes, jumps and paths. Each has the transform as
// its target and dies with it.
public abstract partial class Tween
{
    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Vector3Tween Move(Transform transform, Vector3 to, float duration) =>
        Make(new Vector3Tween(NotNull(transform), TransformChannel.Position, to, duration), transform);

    public static Vector3Tween MoveX(Transform transform, float to, float duration) => MoveAxis(transform, 0, to, duration, false);
    public static Vector3Tween MoveY(Transform transform, float to, float duration) => MoveAxis(transform, 1, to, duration, false);
    public static Vector3Tween MoveZ(Transform transform, float to, float duration) => MoveAxis(transform, 2, to, duration, false);

    /// <summary>Moves the local position to <paramref name="to"/>.</summary>
    public static Vector3Tween LocalMove(Transform transform, Vector3 to, float duration) =>
        Make(new Vector3Tween(NotNull(transform), TransformChannel.LocalPosition, to, duration), transform);

    public static Vector3Tween LocalMoveX(Transform transform, float to, float duration) => MoveAxis(transform, 0, to, duration, true);
    public static Vector3Tween LocalMoveY(Transform transform, float to, float duration) => MoveAxis(transform, 1, to, duration, true);
    public static Vector3Tween LocalMoveZ(Transform transform, float to, float duration) => MoveAxis(transform, 2, to, duration, true);

    private static Vector3Tween MoveAxis(Transform transform, int axis, float to, float duration, bool local)
    {
        NotNull(transform);
        var target = new Vector3(to);
        var tween = new Vector3Tween(transform, local ? TransformChannel.LocalPosition : TransformChannel.Position, target, duration)
        {
            Axis = axis,
        };
        return Make(tween, transform);
    }

    /// <summary>Turns the world rotation to the Euler angles <paramref name="euler"/> (degrees).</summary>
    public static Tween Rotate(Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Euler
            ? Make(new Vector3Tween(() => transform.EulerAngles, v => transform.Rotation = MathUtil.Euler(v), euler, duration), NotNull(transform))
            : Rotate(transform, MathUtil.Euler(euler), duration);

    /// <summary>Turns the world rotation to <paramref name="to"/>, the shortest way.</summary>
    public static QuaternionTween Rotate(Transform transform, Quaternion to, float duration) =>
        Make(new QuaternionTween(() => transform.Rotation, q => transform.Rotation = q, to, duration), NotNull(transform));

    /// <summary>Turns the local rotation to the Euler angles <paramref name="euler"/> (degrees).</summary>
    public static Tween LocalRotate(Transform transform, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Euler
            ? Make(new Vector3Tween(() => transform.LocalEulerAngles, v => transform.LocalRotation = MathUtil.Euler(v), euler, duration), NotNull(transform))
            : LocalRotate(transform, MathUtil.Euler(euler), duration);

    /// <summary>Turns the local rotation to <paramref name="to"/>, the shortest way.</summary>
    public static QuaternionTween LocalRotate(Transform transform, Quaternion to, float duration) =>
        Make(new QuaternionTween(() => transform.LocalRotation, q => transform.LocalRotation = q, to, duration), NotNull(transform));

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static Vector3Tween Scale(Transform transform, Vector3 to, float duration) =>
        Make(new Vector3Tween(NotNull(transform), TransformChannel.LocalScale, to, duration), transform);

    /// <summary>Scales the local scale to <paramref name="to"/> on all three axes.</summary>
    public static Vector3Tween Scale(Transform transform, float to, float duration) => Scale(transform, new Vector3(to), duration);

    /// <summary>Kicks the local scale by <paramref name="punch"/> and lets it swing back (see <see cref="PunchTween"/>).</summary>
    public static PunchTween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Make(new PunchTween(transform, false, punch, duration, vibrato, elasticity), NotNull(transform));

    /// <summary>Kicks the local rotation by <paramref name="punch"/> (Euler degrees) and lets it swing back.</summary>
    public static PunchTween PunchRotation(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Make(new PunchTween(transform, true, punch, duration, vibrato, elasticity), NotNull(transform));

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis (see <see cref="ShakeTween"/>).</summary>
    public static ShakeTween ShakeRotation(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var runner = RunnerFor(NotNull(transform));
        var random = runner.Scene?.Random ?? new RandomSource();
        return Make(new ShakeTween(transform, duration, strength, vibrato, randomness, fadeOut, random), transform, runner);
    }

    public static ShakeTween ShakeRotation(Transform transform, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        ShakeRotation(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Moves the world position to <paramref name="to"/> in <paramref name="jumps"/> hops <paramref name="power"/> high.</summary>
    public static JumpTween Jump(Transform transform, Vector3 to, float power, int jumps, float duration) =>
        Make(new JumpTween(transform, to, power, jumps, duration), NotNull(transform));

    /// <summary>Moves the world position through <paramref name="waypoints"/> (see <see cref="PathTween"/>).</summary>
    public static PathTween Path(Transform transform, IReadOnlyList<Vector3> waypoints, float duration)
    {
        var tween = new PathTween(() => transform.Position, v => transform.Position = v, waypoints, duration)
        {
            DefaultOrient = q => transform.Rotation = q,
        };
        return Make(tween, NotNull(transform));
    }

    /// <summary>Moves any position (a rigid body's, say) through <paramref name="waypoints"/>.</summary>
    public static PathTween Path(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> waypoints, float duration) =>
        Make(new PathTween(getter, setter, waypoints, duration), null);
}
