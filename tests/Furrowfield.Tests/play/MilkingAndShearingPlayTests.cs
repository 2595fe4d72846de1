/*
 * Plays one session on the pasture layout in a temporary folder, sending the farmer first to the
 * cow and then to the sheep, and checks the result in the live objects, the tracked events, the
 * save and a second session. The world, game and animals are reached through static instances, so
 * they are fetched only after the first step. Both sessions share the same folder, which is how
 * the second one starts from what the first wrote when it quit.
 */
using Furrowfield.Engine;
using Furrowfield.Play;

namespace Furrowfield.Tests;

/// <summary>The play layout's cow and sheep milked and shorn by the automated farmer through the pointer, from a new save.</summary>
[Collection("Game")]
public class MilkingAndShearingPlayTests
{
    [Fact]
    public void TheFarmerMilksTheCowThenShearsTheSheepAndBothStayCollectedOverAReload()
    {
        // A new GUID gives each run its own folder, so no save left by an earlier run can be
        // loaded.
        var data = Path.Combine(Path.GetTempPath(), "ff-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var session = PlaySession.CreateFresh(data, 1, PlayLayout.Pasture);
            using var log = Log.Capture();
            session.Step(withFarmer: false);
            var world = WorldController.Instance!;
            var game = GameController.Instance!;
            var cow = world.GetParcelAtIndex(2, 0)!.Animal!;
            var sheep = (SheepController)world.GetParcelAtIndex(3, 0)!.Animal!;
            Assert.True(cow.ReadyToCollect);
            Assert.True(sheep.ReadyToCollect);
            var milk = GameController.GetCropDataByName("Milk")!;
            var wool = GameController.GetCropDataByName("Wool")!;

            int milked = 0, shorn = 0;
            session.Farmer.VisitAnimal = cow;
            // Allows at most 120 half-second slices, 60 s of game time, and ends early once the
            // farmer's visit target is null again.
            for (int s = 0; s < 120 && session.Farmer.VisitAnimal != null; s++)
            {
                session.Play(0.5f);
                // Keeps the highest amount seen, so milk that leaves the inventory later in the
                // loop does not hide that it arrived.
                milked = Math.Max(milked, game.Inventory.GetValueOrDefault(milk));
            }
            Assert.False(cow.ReadyToCollect);
            Assert.True(milked > 0, "no milk reached the inventory");

            session.Farmer.VisitAnimal = sheep;
            float bestShorn = 0f;
            for (int s = 0; s < 160 && session.Farmer.VisitAnimal != null; s++)
            {
                session.Play(0.5f);
                shorn = Math.Max(shorn, game.Inventory.GetValueOrDefault(wool));
                if (game.CurrentMinigame is MiniGameSheep running)
                {
                    // Feeds only the failure message below, where it tells a farmer who never
                    // started shearing (0) from one who stopped partway.
                    bestShorn = MathF.Max(bestShorn, running.SheepWoolCutter!.Progress);
                }
            }
            Assert.False(sheep.ReadyToCollect, $"{session.Farmer.Activity}, shorn {bestShorn}, " + string.Join(",", TessikNubble.TrackedEvents.Select(e => e.Name).Where(n => n.StartsWith("MiniGame"))));
            Assert.False(sheep.HasWool);
            Assert.True(shorn > 0, "no wool reached the inventory");
            var events = TessikNubble.TrackedEvents.Select(e => e.Name).Where(n => n.StartsWith("MiniGame")).ToList();
            Assert.Contains("MiniGame:Completed:Cow", events);
            Assert.Contains("MiniGame:Completed:Sheep", events);
            Assert.DoesNotContain(events, e => e.StartsWith("MiniGame:Closed:"));
            // the pace at a person's steady hand: twelve squirts, with the celebration and the drop about 20 s;
            // the fleece rubbed off in 15 to 25 s
            var played = session.Farmer.GamesPlayed.ToDictionary(g => g.Game, g => g.Seconds);
            // The recorded seconds leave out the celebration and the drop, so both are added
            // before comparing with the 15 to 22 s range.
            Assert.InRange(played["Cow"] + MiniGameCow.CelebrationSeconds + 1f, 15f, 22f);
            Assert.InRange(played["Sheep"], 15f, 25f);

            // Five more seconds of play would reveal an animal that becomes ready again right
            // after being collected.
            session.Play(5f);
            Assert.False(cow.ReadyToCollect);
            Assert.False(sheep.ReadyToCollect);
            session.Quit();
            var saved = JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json")!.GameSave;
            Assert.True(saved.SeePets);
            var animals = saved.CurrentWorld!.Animals;
            // Single also fails the test when the animal is missing from the save or is stored
            // twice.
            Assert.Equal(cow.LastCollected, animals.Single(a => a.Name == cow.GameObject.Name).LastCollectTime);
            Assert.Equal(sheep.LastCollected, animals.Single(a => a.Name == sheep.GameObject.Name).LastCollectTime);
            Assert.Empty(log.OfLevel(LogLevel.Error));

            // a reload from that save keeps both collected
            var again = PlaySession.CreateFresh(data, 1, PlayLayout.Pasture);
            again.Step(withFarmer: false);
            var reloaded = WorldController.Instance!;
            Assert.False(reloaded.GetParcelAtIndex(2, 0)!.Animal!.ReadyToCollect);
            Assert.False(reloaded.GetParcelAtIndex(3, 0)!.Animal!.ReadyToCollect);
            again.Quit();
        }
        finally
        {
            // A folder that is still in use must not fail the test or mask an earlier assertion,
            // so an IOException is swallowed.
            try { Directory.Delete(data, true); }
            catch (IOException) { }
        }
    }
}
