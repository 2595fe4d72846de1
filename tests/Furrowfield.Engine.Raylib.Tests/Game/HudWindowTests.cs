using System.Numerics;
using Furrowfield.Engine.Raylib.Tests.Ui;
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib.Tests.Game;

/// <summary>The game's heads-up display drawn by the window host over the first island.</summary>
[Collection(HostWindowCollection.Name)]
public class HudWindowTests
{
    private const int W = 540, H = 960;

    /// <summary>The screenshot of the last run, kept for a look.</summary>
    public static readonly string ShotPath = Path.Combine(Path.GetTempPath(), "furrowfield-hud.png");

    [WindowFact]
    public void TheHeadsUpDisplayShowsTheFirstIslandsCountersAndInventoryWhereTheLayoutPutsThem()
    {
        using var folder = new GameDataFolder("ff-hud-window");
        WriteSave();
        var scene = GameEntry.CreateScene(7);
        var ui = scene.FindFirstObjectByType<UIController>()!;
        Assert.Equal(0, WindowHost.Run(scene, new WindowOptions { Width = W, Height = H, Frames = 4, ScreenshotPath = ShotPath, Audio = false }));

        // the counter shows the game core's balance: the saved 12.3k, less what the farmer may already
        // have paid into a parcel next to the start in the frames drawn
        var balance = GameController.Instance!.CurrencyAmount;
        Assert.Equal(balance.ToString(1, true), ui.CoinText!.Value);
        Assert.True(balance <= new HugeNumber(12345) && balance > new HugeNumber(10000), $"balance {balance}");
        Assert.Equal(new[] { "Corn", "Wheat" }, ui.Inventory.Select(c => c.Data!.cropName));
        var image = RL.LoadImage(ShotPath);
        try
        {
            Assert.Equal((W, H), (image.Width, image.Height));
            (byte R, byte G, byte B) At(Vector2 p)
            {
                var c = RL.GetImageColor(image, (int)p.X, image.Height - 1 - (int)p.Y);
                return (c.R, c.G, c.B);
            }
            static bool Gold((byte R, byte G, byte B) c) => c.R > 200 && c.G > 120 && c.R > c.B + 80;
            static bool Green((byte R, byte G, byte B) c) => c.G > 120 && c.G > c.R + 30 && c.G > c.B + 30;
            static bool White((byte R, byte G, byte B) c) => c.R > 220 && c.G > 220 && c.B > 220;

            // the coin counter at the top left, the parcel counter at the top right
            var coin = ui.CoinRoot!.ScreenCenter;
            var parcel = ui.ParcelRoot!.ScreenCenter;
            Assert.True(coin.X < W * 0.25f && coin.Y > H * 0.9f, $"coin icon at {coin}");
            Assert.True(parcel.X > W * 0.6f && parcel.Y > H * 0.9f, $"parcel icon at {parcel}");
            Assert.True(Gold(At(coin)), $"coin icon pixel {At(coin)}");
            Assert.True(Green(At(parcel + new Vector2(0f, 20f))), $"parcel icon pixel {At(parcel)}");
            Assert.True(CountIn(ui.CoinText.RectTransform.ScreenRect, At, White) > 100, "the coin count is written in white");
            Assert.True(CountIn(ui.ParcelText!.RectTransform.ScreenRect, At, White) > 30, "the parcel count is written in white");

            // the cells of the column below the header, corn's first: it is dearer on the first island
            var first = ui.Inventory[0].Picto!.RectTransform.ScreenCenter;
            var second = ui.Inventory[1].Picto!.RectTransform.ScreenCenter;
            Assert.True(first.X < W * 0.2f && first.Y < coin.Y - 60f && second.Y < first.Y, $"cells at {first} and {second}");
        }
        finally { RL.UnloadImage(image); }
    }

    [WindowFact]
    public void TheDisplayFollowsTheWindowsShapeWhenItOpensAndWhenItIsResized()
    {
        using var folder = new GameDataFolder("ff-hud-shape");
        var seen = new List<(int W, int H, float CoinRun, Rect Coin, Rect Bar)>();
        int frame = 0;
        UIController? ui = null;
        void Measure(Scene _)
        {
            frame++;
            if (frame is not (5 or 11 or 17)) return;
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            try
            {
                var coin = ui!.CoinRoot!.ScreenRect;
                // the coin picture's width in pixels, along the row through its centre
                int row = image.Height - 1 - (int)coin.Center.Y, run = 0;
                for (int x = 0; x < image.Width; x++)
                {
                    var c = RL.GetImageColor(image, x, row);
                    if (c.R > 200 && c.G > 120 && c.R > c.B + 80) run++;
                }
                seen.Add((image.Width, image.Height, run, coin, ui.ButtonRoot!.GetComponent<RectTransform>()!.ScreenRect));
            }
            finally { RL.UnloadImage(image); }
            if (frame == 5) RL.SetWindowSize(540, 960);
            if (frame == 11) RL.SetWindowSize(1280, 720);
        }
        WindowHost.OverlayRenderers.Add(Measure);
        try
        {
            WriteSave();
            var scene = GameEntry.CreateScene(7);
            ui = scene.FindFirstObjectByType<UIController>()!;
            Assert.Equal(0, WindowHost.Run(scene, new WindowOptions { Width = 1280, Height = 720, Frames = 18, Audio = false }));
        }
        finally
        {
            WindowHost.OverlayRenderers.Remove(Measure);
        }

        Assert.Equal(new[] { (1280, 720), (540, 960), (1280, 720) }, seen.Select(s => (s.W, s.H)));
        foreach (var s in seen)
        {
            // a wide window matches its height, a portrait one its width: the coin picture is 130 canvas units
            float scale = s.W > s.H ? s.H / 1920f : s.W / 1080f;
            Assert.InRange(s.Coin.Height, 130f * scale - 1f, 130f * scale + 1f);
            Assert.InRange(s.CoinRun, 130f * scale * 0.7f, 130f * scale * 1.05f);
            // the counters keep to the top and the button bar to the bottom: the middle is the island's
            Assert.True(s.Coin.YMin > s.H * 0.85f, $"coin counter reaches down to {s.Coin.YMin} of {s.H}");
            Assert.True(s.Bar.YMax < s.H * 0.2f, $"button bar reaches up to {s.Bar.YMax} of {s.H}");
        }
    }

    private static int CountIn(Rect rect, Func<Vector2, (byte R, byte G, byte B)> at, Func<(byte R, byte G, byte B), bool> test)
    {
        int n = 0;
        for (int y = (int)rect.YMin; y < (int)rect.YMax; y++)
            for (int x = (int)rect.XMin; x < (int)rect.XMax; x++)
                if (x >= 0 && y >= 0 && x < W && y < H && test(at(new Vector2(x, y)))) n++;
        return n;
    }

    private static void WriteSave()
    {
        var envelope = new GenericGameSave<FarmSave>();
        var world = envelope.GameSave.GetWorldSave(0, true)!;
        world.Balance = new HugeNumber(12345);
        world.Crops.Add(new CropSave("Wheat", 42));
        world.Crops.Add(new CropSave("Corn", 17));
        JSONUtils.SaveJson(envelope, "save.json");
    }
}
