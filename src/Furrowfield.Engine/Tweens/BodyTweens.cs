using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>Tweens of rigid bodies: they move and turn the body (applied in the next fixed step) and die with it.</summary>
public static class BodyTweens
{
    /// <summary>Turns the body to <paramref name="to"/>, the shortest way.</summary>
    public static QuaternionTween TweenRotation(this Rigidbody body, Quaternion to, float duration) =>
        Tween.Make(new QuaternionTween(() => body.Rotation, body.MoveRotation, to, duration), Tween.NotNull(body));

    /// <summary>Moves the body's height alone to <paramref name="to"/>.</summary>
    public static Vector3Tween TweenMoveY(this Rigidbody body, float to, float duration) =>
        Tween.Make(new Vector3Tween(() => body.Position, body.MovePosition, new Vector3(to), duration) { Axis = 1 }, Tween.NotNull(body));

    /// <summary>Moves the body through <paramref name="waypoints"/> (see <see cref="PathTween"/>); a look-ahead turns the body.</summary>
    public static PathTween TweenPath(this Rigidbody body, IReadOnlyList<Vector3> waypoints, float duration)
    {
        Tween.NotNull(body);
        var tween = new PathTween(() => body.Position, body.MovePosition, waypoints, duration) { DefaultOrient = body.MoveRotation };
        return Tween.Make(tween, body);
    }
}
