/*
 * Runs the game in a real window for six frames from a save written to a temporary data folder,
 * then checks the chest's countdown twice: its text through the UI object, and its look through
 * the pixels of the screenshot. The screen rectangles come from the laid-out scene and the colours
 * from the picture, so both must share the window size W by H. The save is written before the
 * scene is created, so that the game starts from it.
 */
using System.Numerics;
using Furrowfield.Engine.Raylib.Tests.Ui;
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib.Tests.Game;

/// <summary>The free chest of the button bar drawn by the window host: its countdown while closed.</summary>
[Collection(HostWindowCollection.Name)]
public class FreeChestWindowTests
{
    private const int W = 540, H = 960;

    [WindowFact]
    public void AClosedChestWritesItsCountdownInWhiteOnItsDarkPillAndShowsNoClaimButton()
    {
        using var folder = new GameDataFolder("ff-chest-window");
        var data = folder.Path;
        var shot = Path.Combine(data, "chest.png");
        // claimed 75 minutes ago: 2 h 45 min to wait
        var envelope = new GenericGameSave<FarmSave>();
        envelope.GameSave.GetWorldSave(0, true);
        envelope.GameSave.LastFreeChestClaim = DateTime.Now.AddMinutes(-75);
        JSONUtils.SaveJson(envelope, "save.json");
        var scene = GameEntry.CreateScene(7);
        var ui = scene.FindFirstObjectByType<UIController>()!;
        Assert.Equal(0, WindowHost.Run(scene, new WindowOptions { Width = W, Height = H, Frames = 6, ScreenshotPath = shot, Audio = false }));

        var chest = ui.ButtonRoot!.GetComponentInChildren<FreeChestButton>()!;
        // Stops at the tens of minutes because time passes while the game runs: 02:45 may already
        // read 02:44, and both begin with 02:4.
        Assert.StartsWith("02:4", chest.TimerText!.Value);
        var image = RL.LoadImage(shot);
        try
        {
            (byte R, byte G, byte B) At(int x, int y)
            {
                // Screen rectangles count y upwards from the bottom while image rows count down
                // from the top, so y = 0 reads row 959.
                var c = RL.GetImageColor(image, x, image.Height - 1 - y);
                return (c.R, c.G, c.B);
            }
            int Count(Rect r, Func<(byte R, byte G, byte B), bool> test)
            {
                int n = 0;
                for (int y = (int)r.YMin; y < (int)r.YMax; y++)
                    for (int x = (int)r.XMin; x < (int)r.XMax; x++)
                        if (x >= 0 && y >= 0 && x < W && y < H && test(At(x, y))) n++;
                return n;
            }
            static bool White((byte R, byte G, byte B) c) => c.R > 200 && c.G > 200 && c.B > 200;
            static bool Dark((byte R, byte G, byte B) c) => c.R < 110 && c.G < 110 && c.B < 110;
            static bool Green((byte R, byte G, byte B) c) => c.G > 150 && c.G > c.R + 50 && c.G > c.B + 50;

            var pill = chest.TimerRoot!.GetComponent<RectTransform>()!.ScreenRect;
            // At 540 by 960 the pill must end below y = 144 and start left of x = 135.
            Assert.True(pill.YMax < H * 0.15f && pill.XMin < W * 0.25f, $"countdown at {pill}");
            int white = Count(pill, White), dark = Count(pill, Dark);
            Assert.True(white > 60, $"{white} white pixels of the countdown");
            Assert.True(dark > white, $"{dark} dark pixels behind {white} white ones");
            // the digits stand in the middle of the pill, not at its ends
            var middle = new Rect(pill.XMin + pill.Width * 0.2f, pill.YMin, pill.Width * 0.6f, pill.Height);
            // White spread evenly over the pill would leave about 60% in this middle three fifths,
            // so more than that means the digits gather there.
            Assert.True(Count(middle, White) > white * 0.6f, "the countdown is centred on its pill");
            Assert.True(Count(pill, Green) < 10, "no claim button over the countdown");
        }
        finally { RL.UnloadImage(image); }
    }
}
