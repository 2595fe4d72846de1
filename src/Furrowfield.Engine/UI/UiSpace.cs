using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>Conversions between the 3D world, the screen and UI rectangles. Screen points are pixels from the lower-left corner.</summary>
public static class UiSpace
{
    /// <summary>
    /// Projects a world point with a view-projection matrix (row vectors, as System.Numerics composes them)
    /// onto a screen of <paramref name="screenSize"/> pixels; z is the clip-space w, the depth in front of
    /// a perspective camera (negative behind it).
    /// </summary>
    public static Vector3 WorldToScreenPoint(Matrix4x4 viewProjection, Vector3 world, Vector2 screenSize)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        float w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f * screenSize.X, (clip.Y / w + 1f) * 0.5f * screenSize.Y, clip.W);
    }

    /// <summary>Projects a world point through a camera: pixels from the lower-left corner, z the distance in front of the camera.</summary>
    public static Vector3 WorldToScreenPoint(Camera camera, Vector3 world) => camera.WorldToScreenPoint(world);

    /// <summary>
    /// A world point seen through a camera, as a point of <paramref name="rect"/>'s own space; false when the
    /// point is behind the camera.
    /// </summary>
    public static bool WorldToLocalPoint(Camera camera, Vector3 world, RectTransform rect, out Vector2 localPoint)
    {
        var screen = camera.WorldToScreenPoint(world);
        localPoint = default;
        return screen.Z > 0f && rect.ScreenPointToLocalPoint(new Vector2(screen.X, screen.Y), out localPoint);
    }

    /// <summary>A screen point as a point of <paramref name="rect"/>'s own space (pivot at the origin).</summary>
    public static bool ScreenPointToLocalPoint(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint) =>
        rect.ScreenPointToLocalPoint(screenPoint, out localPoint);

    /// <summary>
    /// A screen point as an anchored position for a child of <paramref name="parent"/> anchored at
    /// <paramref name="anchor"/> (fractions of the parent's rectangle) — where to put an element so that its
    /// pivot lands on the screen point.
    /// </summary>
    public static Vector2 ScreenPointToAnchoredPosition(RectTransform parent, Vector2 screenPoint, Vector2 anchor)
    {
        parent.ScreenPointToLocalPoint(screenPoint, out var local);
        return local - parent.Rect.PointAt(anchor);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => rect.ContainsScreenPoint(screenPoint);
}
