/*
 * Runs the game scene in the host window while a feed called before each frame plays the user,
 * then checks the scene's state and the pixels of two pictures. InGame builds the scene and cleans
 * up, Run takes one picture during the run and lets the host take the other, and Pixels and
 * Changed make them comparable. Feed and picture go by the same frame numbers, so they must be
 * changed together: the drag test takes its first picture at frame 3, before the tool goes on at
 * 5, the travelling test at frame 5, after it went on at 2.
 */
using System.Numerics;
using Furrowfield.Engine.Raylib.Tests.Ui;
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib.Tests.Game;

/// <summary>The creative camera flown through the window host's input, and a travelling filmed without its panel.</summary>
[Collection(HostWindowCollection.Name)]
public class CreativeCameraWindowTests
{
    private const int W = 540, H = 960;

    /// <summary>Screenshots of the last run, kept for a look.</summary>
    public static readonly string Before = Path.Combine(Path.GetTempPath(), "furrowfield-creative-before.png"),
        After = Path.Combine(Path.GetTempPath(), "furrowfield-creative-after.png"),
        Travelling = Path.Combine(Path.GetTempPath(), "furrowfield-creative-travelling.png");

    /// <summary>
    /// The creative camera is switched off even when the body throws, because its manager is
    /// reached through a static instance and the enabled state would otherwise last beyond the
    /// test. This happens before the data folder is disposed.
    /// </summary>
    private static void InGame(Action<Scene> body)
    {
        using var folder = new GameDataFolder("ff-creative");
        var scene = GameEntry.CreateScene(7);
        for (int i = 0; i < 10; i++) scene.Tick(1f / 60f);
        try { body(scene); }
        finally { CreativeCameraManager.Instance?.EnableCreativeCamera(false); }
    }

    /// <summary>Runs the window once; the frame drawn after <paramref name="grab"/> says so is also saved to <paramref name="midRun"/>.</summary>
    private static void Run(Scene scene, WindowOptions options, Func<int, bool> grab, string midRun)
    {
        // The flag grabNow is set before a frame and used up while that frame is drawn; grabbed
        // limits the run to one picture even if the condition holds for several frames.
        bool grabNow = false, grabbed = false;
        // The caller's own feed is kept and runs first, so the condition is asked after the
        // frame's input. The options object is changed in place, so each run needs a new one, or
        // the wrappers would pile up.
        var feed = options.BeforeFrame;
        options.BeforeFrame = (s, frame) =>
        {
            feed?.Invoke(s, frame);
            grabNow = !grabbed && grab(frame);
        };
        Action<Scene> grabber = _ =>
        {
            if (!grabNow) return;
            grabNow = false;
            grabbed = true;
            // Raylib collects draw calls in a batch; without sending it now, shapes still waiting
            // would be missing from the picture.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            try { Assert.True(RL.ExportImage(image, midRun)); }
            finally { RL.UnloadImage(image); }
        };
        // The renderer list is static, so the entry is removed even when the run fails; otherwise
        // later windows would call it too.
        WindowHost.OverlayRenderers.Add(grabber);
        try { Assert.Equal(0, WindowHost.Run(scene, options)); }
        finally { WindowHost.OverlayRenderers.Remove(grabber); }
        // Without this check, a run that ended early would leave the file of a former run to be
        // compared.
        Assert.True(grabbed, "the mid-run frame was not drawn");
    }

    /// <summary>
    /// Reads the picture into an array indexed by x and by y from the bottom, so positions reported
    /// by the UI can be used as indexes directly.
    /// </summary>
    private static (byte R, byte G, byte B)[,] Pixels(string path)
    {
        var image = RL.LoadImage(path);
        try
        {
            var result = new (byte, byte, byte)[image.Width, image.Height];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = RL.GetImageColor(image, x, image.Height - 1 - y);
                    result[x, y] = (c.R, c.G, c.B);
                }
            return result;
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>
    /// Sum of the channel differences, from 0 for equal colours to 765 for black against white.
    /// </summary>
    private static int Difference((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>Share of the sampled pixels of a band of rows that changed between two shots.</summary>
    private static float Changed((byte, byte, byte)[,] a, (byte, byte, byte)[,] b, int yMin, int yMax)
    {
        // Takes every fourth pixel of every fourth row: rows 320 to 960 give 160 x 135 = 21600
        // samples. The band must not be empty, since 0 / 0 in float gives NaN, which fails any
        // comparison.
        int all = 0, changed = 0;
        for (int y = yMin; y < yMax; y += 4)
            for (int x = 0; x < W; x += 4)
            {
                all++;
                if (Difference(a[x, y], b[x, y]) > 30) changed++;
            }
        return (float)changed / all;
    }

    [WindowFact]
    public void TheConsoleSwitchesTheToolOnAndADragWithAScrollMovesTheViewUnderThePanel()
    {
        InGame(scene =>
        {
            var manager = CreativeCameraManager.Instance!;
            var cam = CameraRig.Instance!.Camera!;
            Vector3 position = default;
            float fov = 0f;
            var from = new Vector2(270f, 700f);
            var to = new Vector2(330f, 600f);
            // Frame 5 turns the tool on and notes the camera's pose, 7 presses, 8 to 17 drag in
            // ten equal steps, 18 releases and 20 scrolls one notch. At frame 12, for example, the
            // pointer is halfway, at (300, 650).
            void Feed(Scene s, int frame)
            {
                var input = InputState.For(s);
                if (frame == 5)
                {
                    Assert.True(s.Service<ConsoleRegistry>().Execute("EnableCreativeCamera true"));
                    position = cam.Transform.Position;
                    fov = cam.FieldOfView;
                }
                else if (frame == 7) input.PressButton(0, from);
                else if (frame > 7 && frame <= 17) input.MovePointer(Vector2.Lerp(from, to, (frame - 7) / 10f));
                else if (frame == 18) input.ReleaseButton(0, to);
                else if (frame == 20) input.Scroll(new Vector2(0f, 1f));
            }
            Run(scene, new WindowOptions { Width = W, Height = H, Frames = 26, ScreenshotPath = After, Audio = false, BeforeFrame = Feed },
                frame => frame == 3, Before);
            Assert.True(CreativeCameraManager.IsEnabled);
            Assert.True(Vector3.Distance(position, cam.Transform.Position) > 0.5f, "the drag did not pan");
            // One notch must narrow the field of view by exactly one zoom step, compared to two
            // decimals.
            Assert.Equal(fov - CreativeCameraScript.ZoomSpeedMouse, cam.FieldOfView, 2);

            var before = Pixels(Before);
            var after = Pixels(After);
            // the world above the panel moved; the panel covers the bottom with its buttons
            Assert.True(Changed(before, after, 320, H) > 0.2f, "the view did not change");
            // The first event trigger under the thumbstick serves as the sample button; its
            // near-white centre shows that the panel is drawn.
            var holdButton = manager.VirtualThumbstick!.GetComponentsInChildren<EventTrigger>()[0].GetComponent<RectTransform>()!.ScreenCenter;
            var tile = after[(int)holdButton.X, (int)holdButton.Y];
            Assert.True(tile.R > 200 && tile.G > 200 && tile.B > 200, $"the hold-button at {holdButton} is {tile}");
        });
    }

    [WindowFact]
    public void APlayedTravellingRunsWithThePanelOffTheScreen()
    {
        InGame(scene =>
        {
            var manager = CreativeCameraManager.Instance!;
            var recorder = manager.TravellingRecorder!;
            var cam = CameraRig.Instance!.Camera!;
            Vector2 button = default;
            // A negative value means that play has not started, which keeps the quit condition
            // below from being met too soon.
            float playedAt = -1f;
            void Feed(Scene s, int frame)
            {
                if (frame == 2) Assert.True(s.Service<ConsoleRegistry>().Execute("EnableCreativeCamera true"));
                else if (frame == 6)
                {
                    // The button's place is read while the panel is still up, because playing
                    // moves the panel away.
                    button = recorder._startSetButton!.GetComponent<RectTransform>()!.ScreenCenter;
                    recorder.SetPoint(true);
                    // The camera moves between the two points, so the glide has a distance to
                    // cover.
                    cam.Transform.Position += new Vector3(6f, 2f, 6f);
                    recorder.SetPoint(false);
                    recorder._playInputDuration!.Value = "2";
                    recorder.OnPlayButtonClicked();
                    Assert.True(recorder.IsPlaying);
                    // The wait is measured in the game's unscaled time, not in frames, as the
                    // frame rate differs between machines.
                    playedAt = s.Time.UnscaledTime;
                }
                // 3.5 s of the game's real time in: the panel is gone (at 2 s) and the glide runs (3 s to 5 s)
                else if (playedAt >= 0f && s.Time.UnscaledTime - playedAt >= 3.5f) s.RequestQuit();
            }
            // The 2000 frames are only an upper limit; the feed normally ends the run by asking to
            // quit.
            Run(scene, new WindowOptions { Width = W, Height = H, Frames = 2000, ScreenshotPath = Travelling, Audio = false, BeforeFrame = Feed },
                frame => frame == 5, Before);
            // The travelling must still be playing at the end, so that the last picture is taken
            // during it and not after the panel's return.
            Assert.True(recorder.IsPlaying);
            Assert.Equal(TravellingRecorder.HiddenY, manager.CreativeRoot!.AnchoredPosition.Y, 1);
            Assert.True(manager.CreativeRoot.ScreenRect.YMax <= 0.5f, $"the panel still reaches {manager.CreativeRoot.ScreenRect}");

            var shown = Pixels(Before);
            var filmed = Pixels(Travelling);
            // where the panel's buttons were drawn, the world is now
            var tile = shown[(int)button.X, (int)button.Y];
            // The same pixel is read from both pictures: near-white with the panel up, and clearly
            // different once the panel is gone.
            var now = filmed[(int)button.X, (int)button.Y];
            Assert.True(tile.R > 200 && tile.G > 200 && tile.B > 200, $"the set button at {button} is {tile}");
            Assert.True(Difference(tile, now) > 30, $"the panel's place is {now}, as with the panel {tile}");
        });
    }
}
