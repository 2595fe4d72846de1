/*
 * Checks what a camera sees and how it maps between the world and the screen. NewScene builds a
 * scene with a tagged camera ten units back on the z axis, and Cube adds a unit cube for the
 * visibility tests, which read IsVisible straight after each change with no frame run in between.
 * The other tests need just cameras: which one Camera.Main picks, and the conversions from world
 * point to screen point, back again, and to a ray.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class CameraTests
{
    private static (Scene scene, Camera cam) NewScene(bool orthographic = false)
    {
        var scene = new Scene();
        var go = new GameObject("Camera", scene) { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        go.Transform.Position = new Vector3(0, 0, -10);
        return (scene, cam);
    }

    /// <summary>
    /// Primitives.Create is given no scene here, so NewScene has to run before this.
    /// </summary>
    private static MeshRenderer Cube(Scene scene, Vector3 at, int layer = 0)
    {
        var go = Primitives.Create(PrimitiveType.Cube, at);
        go.Layer = layer;
        return go.GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// The cube is one unit wide, so at x = 3.6 its inner side is at 3.1 and at x = 4.1 it is at
    /// 3.6. The edge of the view must lie between the two, which ties the last two cases to the
    /// aspect ratio of Screen.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0f, 0f, -20f, false)] // behind the camera
    [InlineData(100f, 0f, 0f, false)] // far to the side
    [InlineData(0f, 0f, 2000f, false)] // beyond the far plane
    [InlineData(3.6f, 0f, 0f, true)] // its edge still reaches into the view
    [InlineData(4.1f, 0f, 0f, false)] // just outside the portrait view
    public void RendererIsVisibleOnlyInsideTheView(float x, float y, float z, bool visible)
    {
        var (scene, _) = NewScene();
        var r = Cube(scene, new Vector3(x, y, z));
        Assert.Equal(visible, r.IsVisible);
    }

    [Fact]
    public void VisibilityFollowsMovesLayersAndActivity()
    {
        var (scene, cam) = NewScene();
        var r = Cube(scene, new Vector3(100, 0, 0));
        Assert.False(r.IsVisible);
        r.Transform.Position = Vector3.Zero;
        Assert.True(r.IsVisible);

        r.GameObject.Layer = 3;
        // Clearing bit 3 hides layer 3. The mask then goes back to -1, all bits set, so that the
        // later False results come from their own cause.
        cam.CullingMask = ~(1 << 3);
        Assert.False(r.IsVisible);
        cam.CullingMask = -1;

        r.Enabled = false;
        Assert.False(r.IsVisible);
        r.Enabled = true;
        r.GameObject.SetActive(false);
        Assert.False(r.IsVisible);
        r.GameObject.SetActive(true);
        // The renderer is enabled and active again by now, so the disabled camera alone makes it
        // invisible.
        cam.Enabled = false;
        Assert.False(r.IsVisible);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void ChildMovesWithItsParentForVisibility()
    {
        var (scene, _) = NewScene();
        var parent = new GameObject("Parent", scene);
        var child = Primitives.Create(PrimitiveType.Sphere, "Child", parent.Transform);
        var r = child.GetComponent<MeshRenderer>()!;
        Assert.True(r.IsVisible);
        // The renderer's own transform is not touched; its place in the world has to follow a
        // change made higher up.
        parent.Transform.Position = new Vector3(0, 500, 0);
        Assert.False(r.IsVisible);
    }

    [Fact]
    public void MainCameraPrefersTheTagThenTheLowestDepth()
    {
        var scene = new Scene();
        var a = new GameObject("A", scene).AddComponent<Camera>();
        a.Depth = 5;
        var b = new GameObject("B", scene).AddComponent<Camera>();
        b.Depth = -1;
        // Neither camera is tagged yet, so depth decides, and -1 comes before 5.
        Assert.Same(b, Camera.Main);
        Assert.Equal(new[] { b, a }, Camera.AllCameras);
        a.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(a, Camera.Main);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenPointsRoundTripAndRaysPassThroughTheirPoint(bool ortho)
    {
        var (_, cam) = NewScene(ortho);
        cam.Transform.Rotation = MathUtil.Euler(20, 30, 0);
        var world = cam.Transform.Position + cam.Transform.Forward * 12f + cam.Transform.Right * 1.5f + cam.Transform.Up * -0.7f;
        // Z of a screen point is the distance along the camera's forward axis, 12 here, and
        // ScreenToWorldPoint needs it to find the way back.
        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(12f, screen.Z, 3);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{back} != {world}");

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = world - ray.Origin;
        // Projects the point onto the ray. Measuring from ray.Origin, not from the camera
        // position, lets the check hold for both projections.
        var along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(along > 0f);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
    }

    [Fact]
    public void ScreenOriginIsBottomLeftWithXRightAndYUp()
    {
        var (_, cam) = NewScene();
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 0));
        Assert.Equal(Screen.Width / 2f, centre.X, 2);
        Assert.Equal(Screen.Height / 2f, centre.Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > centre.X);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y > centre.Y);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0f);

        // the top edge of a 60 degree view at distance 10 is tan(30) * 10 above the axis
        var top = cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(MathF.PI / 6f) * 10f, 0));
        // Y grows upwards, so the top edge is Screen.Height and not 0.
        Assert.Equal(Screen.Height, top.Y, 1);
    }
}
