using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib.Tests;

/// <summary>The sun's shadows as the window host draws them, read back by pixel.</summary>
[Collection(HostWindowCollection.Name)]
public class ShadowWindowTests
{
    private const int W = 320, H = 320;

    // the light travels toward +x and down at 45 degrees: a box of height 2 at the origin throws its shadow
    // over x from 0.5 to 2.5 on the ground, between z -0.5 and 0.5
    private static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(1f, -1f, 0f));

    private sealed record Shot(Func<Vector3, int> Brightness);

    private static Shot Render(bool shadows = true, float distance = 50f, float push = 0f, bool box = true, bool receive = true,
        Action<Scene, int>? beforeFrame = null, Action<Scene>? setUp = null, int frames = 30)
    {
        var scene = new Scene("shadow test");
        var camGo = new GameObject("Camera", scene) { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = Color.Black;
        camGo.Transform.Position = new Vector3(1f, 12f, -0.01f);
        camGo.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, -1f, 0.001f));
        cam.FieldOfView = 45f;
        var sun = new GameObject("Sun", scene);
        var light = sun.AddComponent<DirectionalLight>();
        light.Shadows = shadows;
        sun.Transform.Rotation = MathUtil.LookRotation(LightDir);
        var env = scene.Service<RenderEnvironment>();
        env.AmbientLight = new Color(0.3f, 0.3f, 0.3f);
        env.ShadowDistance = distance;

        var ground = Primitives.Create(PrimitiveType.Cube, new Vector3(1f, -0.05f, 0f), new Material("Ground", Color.White));
        ground.Transform.LocalScale = new Vector3(12f, 0.1f, 12f);
        ground.GetComponent<MeshRenderer>()!.CastShadows = false;
        ground.GetComponent<MeshRenderer>()!.ReceiveShadows = receive;
        if (box)
        {
            var b = Pillar(new Vector3(0f, 1f, 0f));
            if (push != 0f) b.GetComponent<MeshRenderer>()!.Material.SetFloat(Material.VertexPushProperty, push);
        }
        setUp?.Invoke(scene);

        var path = Path.Combine(Path.GetTempPath(), $"furrowfield-shadow-{Guid.NewGuid():N}.png");
        try
        {
            Assert.Equal(0, WindowHost.Run(scene, new WindowOptions { Width = W, Height = H, Frames = frames, ScreenshotPath = path, TargetFps = 0, Audio = false, BeforeFrame = beforeFrame }));
            Screen.SetSize(W, H);
            var image = RL.LoadImage(path);
            var pixels = new int[W * H];
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    var c = RL.GetImageColor(image, x, y);
                    pixels[(H - 1 - y) * W + x] = c.R + c.G + c.B;
                }
            RL.UnloadImage(image);
            return new Shot(world =>
            {
                var s = cam.WorldToScreenPoint(world);
                return pixels[Math.Clamp((int)s.Y, 0, H - 1) * W + Math.Clamp((int)s.X, 0, W - 1)];
            });
        }
        finally { File.Delete(path); }
    }

    /// <summary>A box 1 wide and 2 high standing on the ground at <paramref name="foot"/>'s x and z.</summary>
    private static GameObject Pillar(Vector3 foot)
    {
        var box = Primitives.Create(PrimitiveType.Cube, foot with { Y = 1f }, new Material("Box", Color.Red));
        box.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        return box;
    }

    [DisplayFact]
    public void ABoxDarkensTheGroundWhereItsShadowFallsAndNowhereElse()
    {
        var shot = Render();
        int lit = shot.Brightness(new Vector3(-3f, 0f, 0f));
        Assert.True(lit > 600, $"the lit ground is {lit}");
        // inside the shadow: clearly darker, but not black (the ambient light stays)
        foreach (var x in new[] { 1f, 1.5f, 2.2f })
        {
            int b = shot.Brightness(new Vector3(x, 0f, 0f));
            Assert.True(b < lit * 0.75f && b > lit * 0.25f, $"shadow at x {x} is {b} against {lit}");
        }
        // outside it, beyond the soft edge: as lit as anywhere
        foreach (var p in new[] { new Vector3(3.2f, 0f, 0f), new Vector3(1.5f, 0f, 1.3f), new Vector3(1.5f, 0f, -1.3f), new Vector3(-1.5f, 0f, 0f), new Vector3(4f, 0f, 3f) })
        {
            int b = shot.Brightness(p);
            Assert.True(Math.Abs(b - lit) < 24, $"ground at {p} is {b} against {lit}");
        }
    }

    [DisplayFact]
    public void CastersWithMovedVerticesCastTheMovedShape()
    {
        // pushed out by 0.5 along its normals the box stands 2.5 high and 2 wide: its shadow reaches x 3.5
        var plain = Render();
        var pushed = Render(push: 0.5f);
        var beyond = new Vector3(3.2f, 0f, 0f);
        int lit = pushed.Brightness(new Vector3(-3f, 0f, 0f));
        Assert.True(plain.Brightness(beyond) > lit - 24, "the plain box's shadow ends before x 3.2");
        Assert.True(pushed.Brightness(beyond) < lit * 0.75f, $"the pushed box's shadow reaches x 3.2 ({pushed.Brightness(beyond)} against {lit})");
    }

    [DisplayTheory]
    [InlineData(false, 50f, true)]
    [InlineData(true, 0f, true)]
    [InlineData(true, 50f, false)]
    public void WithoutShadowsOrWithNoShadowDistanceOrOnGroundThatReceivesNoneTheGroundIsEven(bool shadows, float distance, bool receive)
    {
        var shot = Render(shadows, distance, receive: receive);
        int lit = shot.Brightness(new Vector3(-3f, 0f, 0f));
        foreach (var x in new[] { 1f, 1.5f, 2.2f, 3.2f })
            Assert.True(Math.Abs(shot.Brightness(new Vector3(x, 0f, 0f)) - lit) < 12, $"ground at x {x} differs from {lit}");
    }

    [DisplayFact]
    public void MovingCastersLeaveNoShadowWhereTheyWereAndTheShadowsBesideThemStay()
    {
        // a still box (batched after a few frames), a box that stays put but changes colour every frame (so it
        // never joins a batch), and a box that starts half into it and walks away along -z once the still box has joined its batch (which redraws the whole map)
        GameObject? walker = null, blinker = null;
        var shot = Render(box: false, setUp: _ =>
        {
            Pillar(new Vector3(-4f, 0f, 0f));
            blinker = Pillar(new Vector3(0f, 0f, 1.2f));
            walker = Pillar(new Vector3(0f, 0f, 0.8f));
        }, beforeFrame: (_, frame) =>
        {
            walker!.Transform.Position = new Vector3(0f, 1f, 0.8f - 3.3f * Math.Clamp((frame - 14) / 10f, 0f, 1f));
            blinker!.GetComponent<MeshRenderer>()!.Material.Color = frame % 2 == 0 ? Color.Red : new Color(0.9f, 0f, 0f);
        });
        int lit = shot.Brightness(new Vector3(-3f, 0f, 3f));
        Assert.True(lit > 600, $"the lit ground is {lit}");
        var cases = new (Vector3 at, bool dark, string what)[]
        {
            (new Vector3(-2.5f, 0f, 0f), true, "the still box's shadow"),
            (new Vector3(1.5f, 0f, 1.3f), true, "the blinking box's shadow"),
            (new Vector3(1.5f, 0f, -2.5f), true, "the walker's shadow where it stopped"),
            (new Vector3(1.5f, 0f, 0.45f), false, "where the walker started"),
            (new Vector3(1.5f, 0f, -1.2f), false, "where the walker passed"),
        };
        foreach (var (at, dark, what) in cases)
        {
            int b = shot.Brightness(at);
            if (dark) Assert.True(b < lit * 0.75f, $"{what} at {at} is {b} against {lit}");
            else Assert.True(Math.Abs(b - lit) < 24, $"{what} at {at} is {b} against {lit}");
        }
    }

    [DisplayFact]
    public void ACasterThatKeepsStoppingAndStartingSoonStopsRedrawingTheStillMap()
    {
        // still for 15 frames, then a step: without a growing wait it would join the still casters and leave them
        // again every 16 frames, each time drawing the whole still map anew
        GameObject? pacer = null;
        var shot = Render(box: false, frames: 240, setUp: _ =>
        {
            Pillar(new Vector3(-4f, 0f, 0f));
            pacer = Pillar(new Vector3(0f, 0f, 0f));
        }, beforeFrame: (_, frame) =>
        {
            if (frame % 16 == 15) pacer!.Transform.Position = new Vector3(frame / 16 % 2 * 0.02f, 1f, 0f);
        });
        Assert.InRange(WindowHost.LastShadowRedraws, 1, 4);
        int lit = shot.Brightness(new Vector3(-3f, 0f, 3f));
        Assert.True(shot.Brightness(new Vector3(1.5f, 0f, 0f)) < lit * 0.75f, "the pacer still casts");
        Assert.True(shot.Brightness(new Vector3(-2.5f, 0f, 0f)) < lit * 0.75f, "the still box still casts");
    }
}
