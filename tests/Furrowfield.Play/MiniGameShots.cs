using Furrowfield.Engine;
using Furrowfield.Engine.Raylib;

namespace Furrowfield.Play;

/// <summary>
/// Pictures of the mini-games from a save with the first island bought: the farmer shaking the apple tree at
/// (6, -3) (DIR/minigame-tree.png) and fishing under water with a fish on the hook (DIR/minigame-fishing.png);
/// from a new game on the play layout, the cow mid-squeeze (DIR/minigame-cow.png) and a half-shorn sheep
/// (DIR/minigame-sheep.png).
/// </summary>
public static class MiniGameShots
{
    public static int Run(string folder, int seed, (int W, int H) size)
    {
        Directory.CreateDirectory(folder);
        foreach (var name in new[] { "tree", "fishing" })
        {
            var data = Path.Combine(Path.GetTempPath(), "ff-play-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            try
            {
                var session = PlaySession.CreateFresh(data, seed);
                BoughtSave.Write(40, w => w.FishermanUnlock = true);
                session.Step(withFarmer: false);
                var game = GameController.Instance!;
                if (name == "tree")
                {
                    session.Farmer.VisitTree = WorldController.Instance!.GetParcelAtIndex(6, -3)!.Tree;
                    session.Farmer.ShakeVisitedTree = true;
                    for (int s = 0; s < 60 && game.CurrentMinigame is not MiniGameTree; s++) session.Play(0.5f);
                    session.Play(1.2f);
                }
                else
                {
                    // the animals on the way were just collected: no milking or shearing game on the road to the water
                    foreach (var animal in WorldController.Instance!.GetComponentsInChildren<AnimalController>(true)) animal.LastCollected = Clock.Now;
                    session.Farmer.GoFishing = true;
                    for (int s = 0; s < 120 && (game.CurrentMinigame as MiniGameFishing)?.CaughtFish == null; s++) session.Play(0.5f);
                    session.Play(1f);
                }
                var path = Path.Combine(folder, $"minigame-{name}.png");
                int rc = WindowHost.Run(session.Scene, new WindowOptions { Width = size.W, Height = size.H, Frames = 20, ScreenshotPath = path, Audio = false });
                if (rc != 0) return rc;
                Console.WriteLine($"{path}: {game.CurrentMinigame?.GetType().Name ?? "no game"}");
            }
            finally
            {
                try { Directory.Delete(data, true); }
                catch (IOException) { }
            }
        }
        foreach (var name in new[] { "cow", "sheep" })
        {
            int rc = AnimalShot(folder, name, seed, size);
            if (rc != 0) return rc;
        }
        return 0;
    }

    private static int AnimalShot(string folder, string name, int seed, (int W, int H) size)
    {
        var data = Path.Combine(Path.GetTempPath(), "ff-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var session = PlaySession.CreateFresh(data, seed, PlayLayout.Pasture);
            session.Step(withFarmer: false);
            var game = GameController.Instance!;
            var world = WorldController.Instance!;
            session.Farmer.VisitAnimal = world.GetParcelAtIndex(name == "cow" ? 2 : 3, 0)!.Animal;
            // the farmer walks into the animal headless; the game itself is played in the window
            for (int f = 0; f < 60 * 60 && game.CurrentMinigame is not (MiniGameCow or MiniGameSheep); f++) session.Step();
            // the cow's third udder mid-squeeze; the sheep half shorn
            Func<bool> ready = name == "cow"
                ? () => game.CurrentMinigame is MiniGameCow { CurrentUdder: 2, Ratio: > 0.5f, HasSquirted: false }
                : () => game.CurrentMinigame is MiniGameSheep sheep && sheep.SheepWoolCutter!.Progress > 0.45f;
            var path = Path.Combine(folder, $"minigame-{name}.png");
            var options = new WindowOptions { Width = size.W, Height = size.H, Seconds = 90, ScreenshotPath = path, Audio = false };
            int rc = session.PlayInWindow(options, _ =>
            {
                if (ready()) session.Scene.RequestQuit();
            });
            if (rc != 0) return rc;
            Console.WriteLine($"{path}: {game.CurrentMinigame?.GetType().Name ?? "no game"}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }
}
