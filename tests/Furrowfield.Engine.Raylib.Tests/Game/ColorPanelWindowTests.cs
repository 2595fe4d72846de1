/*
 * Draws the game through the window host and compares pixels of the screenshots with the palettes.
 * One test opens the recolour panel by console command and checks each binding button against its
 * binding's main colour. The other starts a game per island from a prepared save, projects the
 * bushes through the game camera and asks that most show the island's tint. Both flip y when
 * reading a pixel, because screen points count from the bottom and image rows from the top.
 */
using System.Numerics;
using Furrowfield.Engine.Raylib.Tests.Ui;
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib.Tests.Game;

/// <summary>The islands' palettes and the developer recolour panel drawn by the window host.</summary>
[Collection(HostWindowCollection.Name)]
public class ColorPanelWindowTests
{
    private const int W = 540, H = 960;

    /// <summary>The screenshot of the last run, kept for a look.</summary>
    public static readonly string ShotPath = Path.Combine(Path.GetTempPath(), "furrowfield-colour-panel.png");

    [WindowFact]
    public void TheConsoleCommandOpensThePanelWithTheBindingsInTheirColoursAndThePickerBesideIt()
    {
        using var folder = new GameDataFolder("ff-colour-panel");
        var scene = GameEntry.CreateScene(7);
        var palette = scene.FindFirstObjectByType<ColorPickerScript>(true)!;
        Assert.True(scene.Service<ConsoleRegistry>().Execute("OpenUAConsole"));
        // Grass is selected before the window runs; the count of colour index buttons at the end
        // is compared with this binding's colours.
        palette.SetCurrentColorBinding(IslandColorBindings.Grass);
        Assert.Equal(0, WindowHost.Run(scene, new WindowOptions { Width = W, Height = H, Frames = 4, ScreenshotPath = ShotPath, Audio = false }));
        Assert.Contains(palette.ColorPicker!, ColorPicker.Active(scene));

        var image = RL.LoadImage(ShotPath);
        try
        {
            (byte R, byte G, byte B) At(Vector2 p)
            {
                var c = RL.GetImageColor(image, (int)p.X, image.Height - 1 - (int)p.Y);
                return (c.R, c.G, c.B);
            }
            // each binding button shows its main colour, the picker's window stands over the game
            foreach (var choser in palette.BindingChosers)
            {
                var want = palette.GetColorByName(choser.Binding!.Name, 0).ToBytes();
                // The sample lies 40% of the width to the right of the centre, so 90 pixels into a
                // button 100 wide: still on the background, but away from what is drawn in the
                // middle.
                var centre = choser.BG!.RectTransform.ScreenCenter + new Vector2(choser.BG.RectTransform.ScreenRect.Width * 0.4f, 0f);
                var got = At(centre);
                // The three channel differences are added up, so being off by 10, 10 and 9 passes
                // and by 10 in each fails.
                Assert.True(Math.Abs(got.R - want.R) + Math.Abs(got.G - want.G) + Math.Abs(got.B - want.B) < 30,
                    $"{choser.Binding.Name} button at {centre} is {got}, not {want}");
            }
            Assert.Equal(palette.ColorIndexChosers.Count, palette.GetBindingByName(IslandColorBindings.Grass)!.Colors.Length);
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>Each island's bushes in its own colours: green on the first, red-brown on the second.</summary>
    [WindowFact]
    public void EachIslandDrawsItsBushesInItsOwnPalette()
    {
        foreach (var (island, reddish) in new[] { (0, false), (1, true) })
        {
            using var folder = new GameDataFolder("ff-island-palette");
            var envelope = new GenericGameSave<FarmSave>();
            // The save gets one entry more than the island's index: one for island 0, two for
            // island 1. The game is expected to open the last of them, which the check of
            // CurrentWorldIndex confirms.
            for (int w = 0; w <= island; w++) envelope.GameSave.WorldSaves.Add(new WorldSave());
            JSONUtils.SaveJson(envelope, "save.json");
            var scene = GameEntry.CreateScene(7);
            var path = Path.Combine(Path.GetTempPath(), $"furrowfield-island-{island}.png");
            Assert.Equal(0, WindowHost.Run(scene, new WindowOptions { Width = W, Height = H, Frames = 4, ScreenshotPath = path, Audio = false }));
            var world = WorldController.Instance!;
            Assert.Equal(island, world.CurrentWorldIndex);
            // The camera is used as the window run left it; ticking the scene before projecting
            // could move the points away from what the screenshot shows.
            var camera = GameController.Instance!.GameCamera!;
            var image = RL.LoadImage(path);
            try
            {
                int seen = 0, right = 0;
                foreach (var bush in world.Parcels.Where(p => !p.IsLocked).SelectMany(p => p.AssetRooot!.GetComponentsInChildren<CropMover>(true))
                             .Where(m => m.GameObject.Name.StartsWith("Bush", StringComparison.Ordinal)))
                {
                    // The position of the first mesh renderer under the bush stands for its
                    // leaves.
                    var leaves = bush.VisualRoot!.GetComponentsInChildren<MeshRenderer>()[0].Transform.Position;
                    var p = camera.WorldToScreenPoint(leaves);
                    // Bushes behind the camera or within 4 pixels of the border are left out of
                    // both counts.
                    if (p.Z <= 0f || p.X < 4 || p.Y < 4 || p.X > W - 4 || p.Y > H - 4) continue;
                    var c = RL.GetImageColor(image, (int)p.X, image.Height - 1 - (int)p.Y);
                    seen++;
                    // The leading channel must win by more than 20, so a near-grey pixel counts
                    // for neither island.
                    if (reddish ? c.R > c.G + 20 : c.G > c.R + 20) right++;
                }
                Assert.True(seen > 0, "no bush in view");
                // More than half must match, so 5 of 10 fails and 6 passes. Single misses are
                // allowed, as something else may be drawn over a bush.
                Assert.True(right * 2 > seen, $"{right} of {seen} bushes in the island's colour");
            }
            finally { RL.UnloadImage(image); }
        }
    }
}
