/*
 * Checks how the super-farmer record's start time and duration in minutes become a count of
 * stages, and when more time can be bought. Each test starts its own one-strip game, writes to the
 * record behind the manager and reads the result from the manager or the record. Tests that need
 * time to pass advance the game's clock.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class SuperFarmerTests : IDisposable
{
    private readonly GameWorld _game = new(new[] { StripWorld.Build(1) });

    public SuperFarmerTests() => _game.Start();

    public void Dispose() => _game.Dispose();

    private SuperFarmerManager Manager => _game.Game.SuperFarmerManager!;

    /// <summary>
    /// The rows fit stages of 30, 90, 180 and 300 seconds, filled in that order. 60 seconds fill
    /// the first and 30 of the second's 90, giving 1.3333. Past 600 the count stays at 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(15, 0.5f)]
    [InlineData(30, 1f)]
    [InlineData(60, 1.3333334f)]
    [InlineData(120, 2f)]
    [InlineData(300, 3f)]
    [InlineData(450, 3.5f)]
    [InlineData(600, 4f)]
    [InlineData(3600, 4f)]
    public void TheRemainingTimeIsCountedInStages(int seconds, float stages)
    {
        var save = Manager.Save!;
        save.SuperFarmerStartTime = Clock.UtcNow;
        save.SuperFarmerDuration = seconds / 60f;
        Assert.Equal(stages, Manager.RemainingTime(), 4);
        Assert.Equal(stages / 4f, Manager.RemainingTimePerFrac, 4);
        Assert.Equal(stages < 3f, Manager.CanBuySuperFarmer);
    }

    [Fact]
    public void ARecordNeverStartedIsOffAndLeavesNothing()
    {
        var save = Manager.Save!;
        Assert.Same(_game.Save.SuperFarmerSave, save);
        Assert.False(save.IsSuperFarmerModeOn);
        Assert.Equal(TimeSpan.Zero, save.RemainingSuperFarmerTime);
        Assert.Equal(0f, Manager.RemainingTime());
        Assert.True(Manager.CanBuySuperFarmer);
    }

    [Fact]
    public void WhileOnTheWholeDurationRemainsAndOnceOverNothing()
    {
        var save = Manager.Save!;
        save.SuperFarmerStartTime = Clock.UtcNow;
        save.SuperFarmerDuration = 2f;
        // 1.5 of the 2 minutes are gone, yet the record still reports 2; at 2.5 minutes it reports
        // zero.
        _game.Clock.Advance(TimeSpan.FromMinutes(1.5));
        Assert.True(save.IsSuperFarmerModeOn);
        Assert.Equal(TimeSpan.FromMinutes(2), save.RemainingSuperFarmerTime);
        _game.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.False(save.IsSuperFarmerModeOn);
        Assert.Equal(TimeSpan.Zero, save.RemainingSuperFarmerTime);
    }

    [Fact]
    public void TheManagerTakesTheControllersStages()
    {
        Assert.Equal(_game.Game.SuperFarmerDurations, SuperFarmerManager._superFarmerDurations);
        // With two 10-second stages, 15 seconds count as 1.5 and already refuse a purchase, which
        // the four default stages still allow at 2.
        var manager = new SuperFarmerManager(new[] { 10, 10 });
        var save = manager.Save!;
        save.SuperFarmerStartTime = Clock.UtcNow;
        save.SuperFarmerDuration = 15f / 60f;
        Assert.Equal(1.5f, manager.RemainingTime(), 4);
        Assert.False(manager.CanBuySuperFarmer);
    }

    [Fact]
    public void AMissingRecordIsCreatedOnFirstUse()
    {
        // Reading Save must also put the new record into the game's save, so both sides share one
        // object.
        _game.Save.SuperFarmerSave = null!;
        var save = Manager.Save;
        Assert.NotNull(save);
        Assert.Same(save, _game.Save.SuperFarmerSave);
    }
}
