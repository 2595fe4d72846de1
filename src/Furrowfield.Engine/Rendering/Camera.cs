using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// A view of the world. Cameras draw in order of <see cref="Depth"/> into the same window, each the layers of
/// its <see cref="CullingMask"/>. Camera space has +X right, +Y up and +Z forward. Screen points are in pixels
/// from the bottom-left corner of the window, with z the distance in front of the camera in world units.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float _fov = 60f;

    /// <summary>The camera tagged "MainCamera" (the first enabled one), else the first enabled camera; or null.</summary>
    public static Camera? Main => Scene.Active.Service<RenderWorld>().MainCamera;

    /// <summary>The enabled cameras of the active scene in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras => Scene.Active.Service<RenderWorld>().CamerasByDepth();

    /// <summary>Vertical field of view in degrees, 1 to 179.</summary>
    public float FieldOfView
    {
        get => _fov;
        set => _fov = float.IsFinite(value) ? MathUtil.Clamp(value, 1f, 179f) : 60f;
    }

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Cameras with a lower depth draw first.</summary>
    public float Depth { get; set; }

    /// <summary>Bit mask of the layers this camera draws (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;
    public float Aspect => (float)Screen.Width / Screen.Height;

    /// <summary>Whether this camera draws the given layer.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>World to camera space (rotation and position only; scale is ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>Camera space to clip space, with clip depth -1 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = MathF.Max(1e-4f, NearClipPlane), f = MathF.Max(n + 1e-3f, FarClipPlane);
            float aspect = Aspect;
            if (Orthographic)
            {
                float h = MathF.Max(1e-4f, OrthographicSize), w = h * aspect;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float t = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
            return new Matrix4x4(
                t / aspect, 0, 0, 0,
                0, t, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    /// <summary>World to clip space.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    public Frustum Frustum => new(ViewProjectionMatrix);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>0..1 across the view from the bottom-left; z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        float depth = Vector3.Transform(world, WorldToCameraMatrix).Z;
        float w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, depth);
    }

    /// <summary>The world point at a screen position, <c>screen.Z</c> units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float x = viewport.X * 2f - 1f, y = viewport.Y * 2f - 1f, d = viewport.Z;
        Vector3 local;
        if (Orthographic)
        {
            float h = OrthographicSize;
            local = new Vector3(x * h * Aspect, y * h, d);
        }
        else
        {
            float t = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
            local = new Vector3(x * t * Aspect * d, y * t * d, d);
        }
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen position (pixels from the bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var viewport = new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, NearClipPlane);
        var origin = ViewportToWorldPoint(viewport);
        var dir = Orthographic ? Transform.Forward : origin - Transform.Position;
        return new Ray(origin, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    protected override void OnEnable() => GameObject.Scene?.Service<RenderWorld>().Add(this);

    protected override void OnDisable() => GameObject.Scene?.Service<RenderWorld>().Remove(this);
}
