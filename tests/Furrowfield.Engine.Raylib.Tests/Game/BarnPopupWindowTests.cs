/*
 * Writes a save in which the first barn's parcel is bought, builds the game scene from it and
 * ticks it by hand until the worker pop-up opens for a farmer put at the barn's door. The window
 * host then draws that same scene and saves a screenshot, which is sampled at the places the UI
 * objects report. The order matters: the save must be written before the scene is created, and the
 * pop-up must be open before the window runs.
 */
using System.Numerics;
using Furrowfield.Engine.Raylib.Tests.Ui;
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib.Tests.Game;

/// <summary>The worker pop-up drawn by the window host while the farmer stands at the first barn's door.</summary>
[Collection(HostWindowCollection.Name)]
public class BarnPopupWindowTests
{
    private const int W = 540, H = 960;

    /// <summary>The screenshot of the last run, kept for a look.</summary>
    public static readonly string ShotPath = Path.Combine(Path.GetTempPath(), "furrowfield-barn-popup.png");

    [WindowFact]
    public void StandingAtAnEmptyBarnDrawsTheWorkerPopupWithItsFarmhandRows()
    {
        using var folder = new GameDataFolder("ff-barn-window");
        var shot = ShotPath;
        // the first barn's parcel is bought, and coins enough to hire
        var envelope = new GenericGameSave<FarmSave>();
        envelope.GameSave.TutoFinished = true;
        var world = envelope.GameSave.GetWorldSave(0, true)!;
        world.UnlockedParcels.Add(new ParcelPosition(0, -1));
        world.Balance = new HugeNumber(1000);
        JSONUtils.SaveJson(envelope, "save.json");
        var scene = GameEntry.CreateScene(7);
        for (int i = 0; i < 10; i++) scene.Tick(1f / 60f);
        var ui = scene.FindFirstObjectByType<UIController>()!;
        var barn = WorldController.Instance!.CurrentWorld!.SectionsInGameplayOrder[0].SectionBarn!;
        Assert.False(barn.Parcel!.IsLocked);
        var player = GameController.Instance!.Player!;
        player.UnFreeze();
        // The spot lies 2.6 units from the barn's position towards negative z.
        var door = barn.Transform.Position + new Vector3(0f, 0f, -2.6f);
        if (player.Rigidbody != null) player.Rigidbody.Position = door;
        else player.Transform.Position = door;
        // Gives the pop-up at most 60 ticks, one second of game time, and stops as soon as it
        // opens; the assertion below catches the case where it never does.
        for (int i = 0; i < 60 && !ui.PopupWorker!.IsOpened; i++) scene.Tick(1f / 60f);
        Assert.True(ui.PopupWorker!.IsOpened);
        Assert.Same(barn, ui.PopupWorker.Barn);
        // The price of 60 is well within the balance of 1000 saved above, so the hire button is
        // checked in its affordable state.
        Assert.Equal("60", ui.PopupWorker.Lines[0].CostText!.Value);

        Assert.Equal(0, WindowHost.Run(scene, new WindowOptions { Width = W, Height = H, Frames = 30, ScreenshotPath = shot, Audio = false }));
        Assert.True(ui.PopupWorker.IsOpened);
        var image = RL.LoadImage(shot);
        try
        {
            (byte R, byte G, byte B) At(int x, int y)
            {
                // UI positions count y from the bottom and image rows from the top, so y = 0 reads
                // row 959 of a 960-row image.
                var c = RL.GetImageColor(image, x, image.Height - 1 - y);
                return (c.R, c.G, c.B);
            }
            // the three farmhand rows in their row colour, the hire button of the first in green
            for (int row = 0; row < 3; row++)
            {
                var rect = ui.PopupWorker.Lines[row].Background!.RectTransform.ScreenRect;
                // Samples every second pixel, 4 pixels in from the edges. A third in the row
                // colour is enough because the row's text and button cover part of it, and the
                // count of all samples guards against an empty rectangle.
                int cream = 0, all = 0;
                for (int y = (int)rect.YMin + 4; y < (int)rect.YMax - 4; y += 2)
                    for (int x = (int)rect.XMin + 4; x < (int)rect.XMax - 4; x += 2)
                    {
                        all++;
                        var c = At(x, y);
                        if (c.R > 190 && c.G > 180 && c.B > 150) cream++;
                    }
                Assert.True(all > 0 && cream > all / 3, $"row {row} at {rect}: {cream} of {all} pixels in the row colour");
            }
            var button = ui.PopupWorker.Lines[0].UpgradeButton!.GetComponent<RectTransform>()!.ScreenCenter;
            var b = At((int)button.X, (int)button.Y);
            // Green must lead red by more than 30, so a grey or cream pixel does not pass for the
            // button.
            Assert.True(b.G > b.R + 30 && b.G > b.B, $"the hire button is {b}");
        }
        finally { RL.UnloadImage(image); }
    }
}
