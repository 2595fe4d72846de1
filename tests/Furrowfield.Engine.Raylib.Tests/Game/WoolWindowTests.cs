using System.Numerics;
using Furrowfield.Play;
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib.Tests.Game;

/// <summary>The shearing game in the window: the finger's stroke over the sheep's wool shows its skin on screen.</summary>
[Collection(HostWindowCollection.Name)]
public class WoolWindowTests
{
    private const int W = 540, H = 960;

    // the wool's cream and the skin's pink as lit: told apart by their green and blue against their red
    private static bool IsWool(Rgb c) => c.R > 120 && c.G > 0.89f * c.R && c.B > 0.78f * c.R;
    private static bool IsSkin(Rgb c) => c.R > 120 && c.G < 0.84f * c.R && c.B < 0.86f * c.R && c.G > 0.55f * c.R;

    private readonly record struct Rgb(byte R, byte G, byte B)
    {
        public override string ToString() => $"({R}, {G}, {B})";
    }

    [Ui.WindowFact]
    public void StrokingTheWoolWithThePointerTurnsThePixelsUnderTheStrokeFromWoolToSkin()
    {
        using var folder = new GameDataFolder("ff-wool-window");
        var data = folder.Path;
        var before = Path.Combine(data, "before.png");
        var after = Path.Combine(data, "after.png");
        // the window quits its scene at the end: the picture before the stroke comes from a game of its own
        var first = StartShearing(Path.Combine(data, "first"));
        Assert.Equal(0, WindowHost.Run(first.Session.Scene, new WindowOptions { Width = W, Height = H, Frames = 3, ScreenshotPath = before, Audio = false }));
        var (session, cutter) = StartShearing(Path.Combine(data, "second"));
        Screen.SetSize(W, H);
        var fleece = AutoFarmer.FleeceOnScreen(cutter, CameraRig.Instance!.Camera!);
        // a stretch of wool that the sun does not wash out (lit cream and pink both turn white in full sun)
        Vector2[] Stretch(Vector2 c) => Enumerable.Range(0, 5).Select(i => c + new Vector2(fleece.Width * (i - 2) * 0.04f, 0f)).ToArray();
        var candidates = from dy in new[] { 0f, -0.1f, 0.1f, -0.2f, 0.2f, -0.3f }
                         from dx in new[] { 0f, 0.1f, -0.1f, 0.2f, -0.2f }
                         select fleece.Center + new Vector2(fleece.Width * dx, fleece.Height * dy);
        var centre = candidates.FirstOrDefault(c => Pixels(before, Stretch(c)).All(p => IsWool(p) && p.B < 240), new Vector2(float.NaN));
        Assert.False(float.IsNaN(centre.X), "no stretch of wool out of full sun on " + fleece);
        var stroke = Stretch(centre);
        // the pointer strokes to and fro over it in even steps, 16 frames a way
        Vector2 At(int frame) => centre + new Vector2(fleece.Width * 0.14f * (MathF.Abs(frame % 32 - 16) / 8f - 1f), 0f);

        Assert.Equal(0, WindowHost.Run(session.Scene, new WindowOptions
        {
            Width = W,
            Height = H,
            // 90 frames of at most a 60th of a second each: on a busy machine a run of seconds draws fewer
            // frames (gaps between paint steps) and longer steps swing the camera off the stroke
            Frames = 90,
            MaxFrameStep = 1f / 60f,
            ScreenshotPath = after,
            Audio = false,
            TargetFps = 60,
            BeforeFrame = (scene, frame) =>
            {
                if (frame == 0) InputState.For(scene).PressButton(0, At(0));
                else InputState.For(scene).MovePointer(At(frame));
            },
        }));
        Assert.True(cutter.Paints >= 30, $"{cutter.Paints} paint steps");
        // the stroke now shows skin; wool a quarter of the fleece above or below it, never stroked, is still wool
        var shorn = Pixels(after, stroke);
        Assert.True(shorn.Count(IsSkin) >= 4, "under the stroke: " + string.Join(" ", shorn));
        var away = Stretch(centre + new Vector2(0f, fleece.Height * (centre.Y > fleece.Center.Y ? -0.25f : 0.25f)));
        var untouched = Pixels(after, away);
        Assert.True(untouched.Count(IsWool) >= 4, "away from the stroke: " + string.Join(" ", untouched));
    }

    /// <summary>A new game on the play layout: the farmer runs into the sheep, its game starts and the camera swings in.</summary>
    private static (PlaySession Session, SheepWoolCutter Cutter) StartShearing(string data)
    {
        Directory.CreateDirectory(data);
        var session = PlaySession.CreateFresh(data, 1, PlayLayout.Pasture);
        session.Step(withFarmer: false);
        var game = GameController.Instance!;
        session.Farmer.VisitAnimal = WorldController.Instance!.GetParcelAtIndex(3, 0)!.Animal;
        for (int f = 0; f < 60 * 60 && game.CurrentMinigame is not MiniGameSheep; f++) session.Step();
        var sheep = Assert.IsType<MiniGameSheep>(game.CurrentMinigame);
        var input = InputState.For(session.Scene);
        input.ReleaseButton(0, input.PointerPosition);
        var cutter = sheep.SheepWoolCutter!;
        // no wool thrown over the stroke
        cutter.maxRates = new float[cutter.maxRates.Length];
        session.Play(1.6f, withFarmer: false);
        Assert.Equal(0f, cutter.Progress);
        // the camera stops circling, low beside the sheep (where the sun does not wash the colours out), so that the
        // stroke stays over the same wool at any frame rate
        var rig = CameraRig.Instance!;
        var e = rig.xRotation!.LocalEulerAngles;
        rig.xRotation.LocalRotation = MathUtil.Euler(20f, e.Y, e.Z);
        (rig.YRotation, rig.xRotation) = (null, null);
        return (session, cutter);
    }

    private static Rgb[] Pixels(string path, Vector2[] points)
    {
        var image = RL.LoadImage(path);
        try
        {
            return points.Select(p =>
            {
                var c = RL.GetImageColor(image, (int)p.X, image.Height - 1 - (int)p.Y);
                return new Rgb(c.R, c.G, c.B);
            }).ToArray();
        }
        finally { RL.UnloadImage(image); }
    }
}
