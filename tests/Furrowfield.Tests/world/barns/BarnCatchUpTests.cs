namespace Furrowfield.Tests;

/// <summary>A world load catches one level-0 farmhand's barn up on the time since the last save.</summary>
[Collection("Game")]
public class BarnCatchUpTests
{
    [Theory]
    [InlineData(5.0, 0, 100)]
    [InlineData(180.0, 99, 2400)]     // two hours at most
    [InlineData(180.0, 0, 150)]       // up to the capacity
    [InlineData(-30.0, 0, 0)]         // a clock set back adds nothing
    public void AReloadAddsTheFarmhandsFillForTheTimeAway(double minutesAway, int barnLevel, int added)
    {
        using var game = new GameWorld(new[] { StripWorld.Build(1) });
        game.WriteSave(save =>
        {
            var record = save.GetWorldSave(0, true)!;
            record.LastSavedTime = game.Clock.Now.AddMinutes(-minutesAway);
            record.Barns.Add(new BarnSave("Barn_S0") { WorkersUpgradesIndexes = new[] { 0, -1, -1 }, BarnUpgrade = barnLevel });
        });
        game.Start();
        var barn = game.World.Sections[0].SectionBarn!;
        Assert.Equal(added, barn.PurseDico![game.Crop("Wheat")]);
        Assert.Equal(0, barn.PurseDico[game.Crop("Corn")]);
    }
}
