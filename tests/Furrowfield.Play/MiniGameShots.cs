using Furrowfield.Engine;
using Furrowfield.Engine.Raylib;

namespace Furrowfield.Play;

/// <summary>
/// Pictures of the mini-games from a save with the first island bought: the farmer shaking the apple tree at
/// (6, -3) (DIR/minigame-tree.png) and fishing under water with a fish on the hook (DIR/minigame-fishing.png).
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
        return 0;
    }
}
