using System.Numerics;
using Furrowfield.Engine;
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib.Tests;

[Collection(HostWindowCollection.Name)]
public class WindowHostTests
{
    private const int W = 270, H = 480;

    private sealed class Frames : Behaviour
    {
        public int Count;

        protected override void Update()
        {
            Count++;
            Transform.Position = new Vector3(1.2f, -3f + 0.001f * Count, 0); // moves every frame: never batched
        }
    }

    private static (byte r, byte g, byte b) Pixel(Raylib_cs.Image image, Vector3 screen)
    {
        // engine screen points are from the bottom left, image rows from the top
        var c = RL.GetImageColor(image, (int)screen.X, image.Height - 1 - (int)screen.Y);
        return (c.R, c.G, c.B);
    }

    private static void Near((byte r, byte g, byte b) actual, (int r, int g, int b) expected, int tolerance = 12)
    {
        Assert.True(Math.Abs(actual.r - expected.r) <= tolerance && Math.Abs(actual.g - expected.g) <= tolerance && Math.Abs(actual.b - expected.b) <= tolerance,
            $"pixel {actual} is not near {expected}");
    }

    [DisplayFact]
    public void SceneOfKnownColoursIsDrawnWhereTheCameraProjectsIt()
    {
        var scene = new Scene("window test");
        var camGo = new GameObject("Camera", scene) { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0f, 0f, 1f);
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var light = new GameObject("Sun", scene);
        light.AddComponent<DirectionalLight>().Intensity = 1f;
        light.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, 0, 1)); // shining along +Z, onto faces toward the camera
        scene.Service<RenderEnvironment>().AmbientLight = Color.Black;

        var red = Primitives.Create(PrimitiveType.Cube, new Vector3(-1.2f, 1.5f, 0), new Material("Red", Color.Red) { Lit = false });
        var green = Primitives.Create(PrimitiveType.Cube, new Vector3(1.2f, 1.5f, 0), new Material("Green", Color.Green));
        // white squares facing the camera, one face-on to the light and one turned 60 degrees from it
        var lit = Primitives.Create(PrimitiveType.Quad, new Vector3(-1.2f, -3f, 0), new Material("Lit", Color.White));
        var turned = Primitives.Create(PrimitiveType.Quad, new Vector3(0, -0.5f, 0), new Material("Turned", Color.White));
        turned.Transform.Rotation = MathUtil.Euler(0, 60, 0);
        // a second camera draws only layer 8 over the first one's picture (depth cleared, colours kept)
        var overlayCam = new GameObject("Overlay Camera", scene).AddComponent<Camera>();
        overlayCam.Transform.Position = cam.Transform.Position;
        overlayCam.Depth = 1;
        overlayCam.ClearFlags = CameraClearFlags.DepthOnly;
        overlayCam.CullingMask = 1 << 8;
        cam.CullingMask = ~(1 << 8);
        var magenta = Primitives.Create(PrimitiveType.Cube, new Vector3(1.2f, 1.5f, 2f), new Material("Magenta", Color.Magenta) { Lit = false });
        magenta.Transform.LocalScale = new Vector3(0.5f);
        magenta.Layer = 8;
        // a camera-facing sprite in front of the red cube
        var sprite = new GameObject("Sprite", scene).AddComponent<SpriteRenderer>();
        sprite.Color = Color.Cyan;
        sprite.Billboard = true;
        sprite.Size = new Vector2(0.6f, 0.6f);
        sprite.Transform.Position = new Vector3(-1.2f, 0.4f, -1f);
        var moving = Primitives.Create(PrimitiveType.Sphere, new Vector3(1.2f, -3f, 0), new Material("Yellow", new Color(1f, 1f, 0f)) { Lit = false });
        moving.AddComponent<Frames>();
        var frames = moving.GetComponent<Frames>()!;

        var path = Path.Combine(Path.GetTempPath(), $"furrowfield-window-{Guid.NewGuid():N}.png");
        try
        {
            int rc = WindowHost.Run(scene, new WindowOptions { Width = W, Height = H, Frames = 45, ScreenshotPath = path, TargetFps = 0, Audio = false });
            Assert.Equal(0, rc);
            Assert.Equal(45, frames.Count);
            Assert.True(scene.HasQuit);
            Assert.Equal(45, WindowHost.LastStatistics!.FramesDrawn);
            Assert.Equal(5, WindowHost.LastBatchedRenderers); // the still ones joined static batches
            Assert.True(File.Exists(path));

            Screen.SetSize(W, H); // the host left the window size in Screen; projections below use it
            var image = RL.LoadImage(path);
            try
            {
                Assert.Equal((W, H), (image.Width, image.Height));
                Near(Pixel(image, new Vector3(3, 3, 0)), (0, 0, 255), 2);
                Near(Pixel(image, cam.WorldToScreenPoint(red.Transform.Position)), (255, 0, 0));
                // behind the green cube for the first camera, yet on top: the second camera drew it after
                Near(Pixel(image, cam.WorldToScreenPoint(magenta.Transform.Position)), (255, 0, 255));
                Near(Pixel(image, cam.WorldToScreenPoint(sprite.Transform.Position)), (0, 255, 255));
                Near(Pixel(image, cam.WorldToScreenPoint(moving.Transform.Position)), (255, 255, 0));
                var g = Pixel(image, cam.WorldToScreenPoint(green.Transform.Position));
                Assert.True(g.g > 200 && g.r < 30 && g.b < 30, $"lit green face is {g}");
                Near(Pixel(image, cam.WorldToScreenPoint(lit.Transform.Position)), (255, 255, 255), 20);
                // light falls on it at 60 degrees: half as bright (the ambient is black)
                Near(Pixel(image, cam.WorldToScreenPoint(turned.Transform.Position)), (128, 128, 128), 10);
            }
            finally { RL.UnloadImage(image); }
        }
        finally { File.Delete(path); }
    }

    [DisplayFact]
    public void ConsoleAndColourPickerDrawOverTheGame()
    {
        var scene = new Scene("console test");
        var cam = new GameObject("Camera", scene).AddComponent<Camera>();
        cam.BackgroundColor = Color.Black;
        var picker = new GameObject("Picker", scene).AddComponent<ColorPicker>();
        picker.Title = "Ground";
        picker.Color = Color.Red;
        scene.Service<ConsoleRegistry>().Register("Ping", () => "pong");
        var path = Path.Combine(Path.GetTempPath(), $"furrowfield-console-{Guid.NewGuid():N}.png");
        WindowHost.ConsoleOpenAtStart = true;
        try
        {
            Assert.Equal(0, WindowHost.Run(scene, new WindowOptions { Width = W, Height = H, Frames = 5, ScreenshotPath = path, TargetFps = 0, Audio = false }));
            var image = RL.LoadImage(path);
            try
            {
                // the console window covers the top of the screen: its pixels are no longer the black background
                int lit = 0;
                for (int y = 20; y < 120; y += 10)
                    for (int x = 20; x < W - 20; x += 10)
                        if (Pixel(image, new Vector3(x, H - 1 - y, 0)) != (0, 0, 0)) lit++;
                Assert.True(lit > 100, $"only {lit} console pixels");
            }
            finally { RL.UnloadImage(image); }
        }
        finally
        {
            WindowHost.ConsoleOpenAtStart = false;
            File.Delete(path);
        }
    }
}
