/*
 * Plays the pasture layout from a new save, once with the automated farmer and once with the
 * player moved by hand. Each test builds the scene in its own GameScope, steps one frame without
 * the farmer, and only then reads the world and game instances. The first follows a chicken's eggs
 * from the catch through the inventory to the sale and the save record; the second checks the
 * walls around an unlocked bridge and the check run on leaving it.
 */
using Furrowfield.Engine;
using Furrowfield.Play;

namespace Furrowfield.Tests;

/// <summary>The play layout's pasture played by the automated farmer from a new save.</summary>
[Collection("Game")]
public class AnimalPlayTests
{
    [Fact]
    public void TheFarmerRunsIntoTheReadyChickenCollectsItsEggsAndSellsThem()
    {
        using var scope = new GameScope();
        GameEntry.LoadTables();
        PlayLayout.Build(scope.Scene, PlayLayout.Pasture);
        var session = new PlaySession(scope.Scene, scope.Clock);
        session.Step(withFarmer: false);
        var world = WorldController.Instance!;
        var chicken = world.GetParcelAtIndex(1, 0)!.Animal!;
        Assert.Equal("Animal_1_0", chicken.GameObject.Name);
        Assert.True(chicken.ReadyToCollect);
        var game = GameController.Instance!;
        // All three pet slots must be filled.
        Assert.Equal(3, new[] { game.Pet1, game.Pet2, game.FlyingPet }.Count(p => p != null));

        // the cow and the sheep on the way were just collected: their milking and shearing games stay shut
        foreach (var other in world.GetComponentsInChildren<AnimalController>(true).Where(a => a != chicken))
            other.LastCollected = Clock.Now;
        var eggs = GameController.GetCropDataByName("Eggs")!;
        var before = game.CurrencyAmount;
        session.Farmer.VisitAnimal = chicken;
        // Plays in one-second pieces for at most 60 s and stops at the first catch, so the
        // inventory is read before the farmer has long to sell. A timeout leaves the list empty
        // and fails the next line.
        for (int s = 0; s < 60 && session.Farmer.AnimalCatches.Count == 0; s++) session.Play(1f);
        Assert.Single(session.Farmer.AnimalCatches);
        Assert.False(chicken.ReadyToCollect);
        // the eggs are taken at the catch; their drops fly to the counter afterwards
        Assert.Contains(game.Inventory.GetValueOrDefault(eggs), new[] { 3, 6, 9 });

        // Waits up to another 60 s for the farmer to sell the eggs; the balance is compared only
        // after 2 s more.
        for (int s = 0; s < 60 && game.Inventory.GetValueOrDefault(eggs) > 0; s++) session.Play(1f);
        Assert.Equal(0, game.Inventory.GetValueOrDefault(eggs));
        session.Play(2f);
        Assert.True(game.CurrencyAmount > before);
        // The session's record must hold the same collection time as the live animal.
        Assert.Equal(chicken.LastCollected, PlaySession.Record!.Animals.Single(a => a.Name == "Animal_1_0").LastCollectTime);
        Assert.Empty(scope.Log.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void AnUnlockedBridgeGetsTheAnimalWallsAndTheFarmerLeavingItRunsTheCalmMomentCheck()
    {
        using var scope = new GameScope();
        GameEntry.LoadTables();
        PlayLayout.Build(scope.Scene, PlayLayout.Pasture);
        var session = new PlaySession(scope.Scene, scope.Clock);
        session.Step(withFarmer: false);
        var world = WorldController.Instance!;
        var game = GameController.Instance!;
        var bridge = world.GetParcelAtIndex(4, 1)!;
        Assert.True(bridge.IsBridge);
        world.UnlockAll();
        session.Play(3f, withFarmer: false);
        // Single also fails when two sets of walls were built.
        var bounds = world.Transform.Children.Select(c => c.GameObject).Single(g => g.Name.StartsWith("AnimalBounds", StringComparison.Ordinal));
        Assert.Equal(bridge.Transform.Position, bounds.Transform.Position);
        // Triggers are left out because they stop nothing; four solid boxes must remain on the
        // layer.
        Assert.Equal(4, bounds.GetComponentsInChildren<BoxCollider>().Count(c => c.GameObject.Layer == Layers.IndexOf("AnimalBound") && !c.IsTrigger));

        var player = game.Player!;
        // The player is put on the bridge and played for 0.2 s before the count is read, so checks
        // made on arrival are not taken for the one on leaving.
        player.Rigidbody!.Position = bridge.Transform.Position;
        session.Play(0.2f, withFarmer: false);
        int checks = game.CalmMomentChecks;
        player.Rigidbody.Position = world.GetParcelAtIndex(3, 1)!.Transform.Position;
        session.Play(0.2f, withFarmer: false);
        Assert.True(game.CalmMomentChecks > checks);
    }
}
