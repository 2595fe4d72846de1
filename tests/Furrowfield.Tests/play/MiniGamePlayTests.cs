/*
 * Runs two mini-games in one session, shaking an apple tree and then fishing, and checks that the
 * catches reach the inventory and the save. The test steers the farmer by setting its targets and
 * then plays in one-second slices until a condition holds or a limit runs out. The save's text is
 * carried in a string from the first game scope to the second, where a new session loads it and
 * its crop amounts are compared.
 */
using Furrowfield.Engine;
using Furrowfield.Play;

namespace Furrowfield.Tests;

/// <summary>The automated farmer shakes the play layout's apple tree empty and fishes once from its bridge.</summary>
[Collection("Game")]
public class MiniGamePlayTests
{
    private static readonly ParcelPosition AppleTree = new(2, 1);

    [Fact]
    public void TheFarmerShakesATreeEmptyThenFishesOnceAndBothCatchesSurviveAReload()
    {
        string save;
        int apples, fish;
        using (var scope = new GameScope())
        {
            var session = Play(scope);
            // One frame without the farmer brings up the controllers and the world, which the
            // lines below read and change.
            session.Step(withFarmer: false);
            var game = GameController.Instance!;
            // a new save; the bridge and the seaplane's dock beyond it are bought for the fish to come
            var world = WorldController.Instance!;
            world.GetParcelAtIndex(4, 1)!.Unlock(true);
            world.GetParcelAtIndex(4, 2)!.Unlock(true);
            PlaySession.Record!.FishermanUnlock = true;
            var tree = world.GetParcelAtIndex(AppleTree.x, AppleTree.y)!.Tree!;
            Assert.Equal(TreeModel.Slots, tree.CurrentFruitNumber);
            var apple = GameController.GetCropDataByName("Apple")!;

            session.Farmer.VisitTree = tree;
            session.Farmer.ShakeVisitedTree = true;
            // Waits for both conditions, because the last fruit can fall while the mini-game is
            // still open, and fishing should start only after it has closed.
            for (int s = 0; s < 90 && !(tree.CurrentFruitNumber == 0 && !game.IsInMiniGame); s++) session.Play(1f);
            Assert.Equal(0, tree.CurrentFruitNumber);
            Assert.False(game.IsInMiniGame);
            // straight on to the fish
            session.Farmer.VisitTree = null;
            session.Farmer.GoFishing = true;
            session.Play(1f);
            Assert.Equal(TreeModel.Slots, game.Inventory.GetValueOrDefault(apple));
            // the tree's check-in wrote them
            var written = JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json")!;
            // Reads the file while the session is still running, so this proves a write made
            // during play and not the one at quit.
            Assert.Equal(TreeModel.Slots, written.GameSave.WorldSaves[0].Crops.Single(c => c.Name == "Apple").Amount);

            for (int s = 0; s < 150 && session.Farmer.FishingTrips == 0; s++) session.Play(1f);
            Assert.Equal(1, session.Farmer.FishingTrips);
            // The trip is counted before the fishing game is over, so a second wait of up to 90 s
            // lets it close before the catch is checked.
            for (int s = 0; s < 90 && game.IsInMiniGame; s++) session.Play(1f);
            Assert.False(game.IsInMiniGame);
            Assert.Equal(1, session.Farmer.Catches);
            // the farmer waits for the next school meanwhile
            session.Play(5f);
            // Sums the three sizes, with a missing one counting as 0, so the check holds for
            // whatever mix is caught, such as 2 small and 1 medium.
            fish = new[] { "SmallFish", "MediumFish", "RareFish" }.Sum(n => game.Inventory.GetValueOrDefault(GameController.GetCropDataByName(n)!));
            Assert.Equal(3, fish);
            apples = game.Inventory.GetValueOrDefault(apple);
            Assert.Empty(scope.Log.OfLevel(LogLevel.Error));
            session.Quit();
            save = File.ReadAllText(scope.FileOf("save.json"));
        }

        using (var scope = new GameScope())
        {
            File.WriteAllText(scope.FileOf("save.json"), save);
            var session = Play(scope);
            session.Step(withFarmer: false);
            var crops = PlaySession.Record!.Crops;
            Assert.Equal(apples, crops.Single(c => c.Name == "Apple").Amount);
            // The suffix picks out the same three fish names, and the null check guards EndsWith
            // against a crop saved without a name.
            Assert.Equal(fish, crops.Where(c => c.Name != null && c.Name.EndsWith("Fish")).Sum(c => c.Amount));
        }
    }

    private static PlaySession Play(GameScope scope)
    {
        GameEntry.LoadTables();
        PlayLayout.Build(scope.Scene, PlayLayout.Pasture);
        return new PlaySession(scope.Scene, scope.Clock);
    }
}
