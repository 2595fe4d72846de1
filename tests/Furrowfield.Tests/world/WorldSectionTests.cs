/*
 * Checks how sections sleep, wake and catch up on the stock their barns missed. The constructor
 * starts a six-section strip and hires the first worker of each barn at a fixed 1.5 units a
 * minute, so expected stock is minutes times 1.5 with the fraction dropped. Tests then move the
 * player, advance the scripted clock, save or pause, and compare each section's wheat. Time
 * already paid out must not be paid again, whichever of these events triggers the catch-up.
 */
namespace Furrowfield.Tests;

[Collection("Game")]
public class WorldSectionTests : IDisposable
{
    private readonly GameWorld _game;

    public WorldSectionTests()
    {
        // one worker fills 1.5 a minute; barns never fill up
        _game = new GameWorld(new[] { StripWorld.Build(6) }, g =>
        {
            g.WorkerFillSpeedMin = g.WorkerFillSpeedMax = 1.5f;
            g.BarnMinCapacity = g.BarnMaxCapacity = 1_000_000;
        }).Start();
        foreach (var section in _game.World.Sections) Hire(section.SectionBarn!, 0);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Level 0 is a hired worker and -1 an empty post. The record and the live worker are both set,
    /// because this shortcut skips the purchase call that would otherwise bring them into line.
    /// </summary>
    private static void Hire(Barn barn, int worker)
    {
        barn.Save!.WorkersUpgradesIndexes[worker] = 0;
        barn.Workers[worker].Level = 0;
    }

    private int Wheat(int section) => _game.World.Sections[section].SectionBarn!.PurseDico![_game.Crop("Wheat")];

    private bool[] Awake() => _game.World.Sections.Select(s => s.IsAwake).ToArray();

    /// <summary>
    /// 61 seconds earn 1.525 units, so 1 is added. Three hours are cut to two, and 120 minutes at
    /// 1.5 give 180. A negative time adds nothing.
    /// </summary>
    [Theory]
    [InlineData(-30f, 0)]
    [InlineData(0f, 0)]
    [InlineData(61f, 1)]
    [InlineData(3 * 3600f, 180)]
    public void ABarnCatchesUpWholeUnitsOfAtMostTwoHours(float seconds, int expected)
    {
        _game.World.Sections[0].FastForward(seconds);
        Assert.Equal(expected, Wheat(0));
        Assert.Equal(expected, _game.World.Sections[0].SectionBarn!.Save!.Crops[0]);
    }

    [Fact]
    public void OnlyHiredWorkersOfAnUnlockedCropAddStock()
    {
        var barn = _game.World.Sections[1].SectionBarn!;
        _game.World.Sections[1].FastForward(600f);
        Assert.Equal(15, barn.PurseDico![_game.Crop("Wheat")]);
        Assert.Equal(0, barn.PurseDico[_game.Crop("Corn")]);
        Assert.True(barn.IsWorkerOfCropTypeUnlocked(_game.Crop("Wheat")));
        Assert.False(barn.IsWorkerOfCropTypeUnlocked(_game.Crop("Corn")));
    }

    [Fact]
    public void TheWakePassKeepsThePlayersSectionAndItsNeighboursAwake()
    {
        _game.MovePlayerTo(StripWorld.MiddleOf(3));
        Assert.Equal(new[] { false, false, true, true, true, false }, Awake());
        // The awake window moves with the player: section 2 falls asleep as 5 wakes. At section 0
        // there is no left neighbour, so just two stay awake.
        _game.MovePlayerTo(StripWorld.MiddleOf(4));
        Assert.Equal(new[] { false, false, false, true, true, true }, Awake());
        Assert.Equal(4, _game.World.CurrentSectionIndex);
        _game.MovePlayerTo(StripWorld.MiddleOf(0));
        Assert.Equal(new[] { true, true, false, false, false, false }, Awake());
    }

    [Fact]
    public void AWorldLoadStartsTheWakePassAfresh()
    {
        _game.MovePlayerTo(StripWorld.MiddleOf(3));
        Furrowfield.Engine.EngineObject.DestroyImmediate(_game.World.CurrentWorld!.GameObject);
        _game.World.LoadWorld(0);
        Assert.Equal(-1, _game.World.CurrentSectionIndex);
        // The player returns to the same section as before the load, so an index left over from
        // the old world would show up here as sections that fail to wake.
        _game.MovePlayerTo(StripWorld.MiddleOf(3));
        Assert.Equal(new[] { false, false, true, true, true, false }, Awake());
    }

    [Fact]
    public void ASleepingSectionCatchesUpWholeMinutesAtASave()
    {
        _game.MovePlayerTo(StripWorld.MiddleOf(0));
        var section = _game.World.Sections[4];
        var asleepSince = section.LastAwakeTime;

        // 59 seconds hold no whole minute, so the save adds nothing and leaves LastAwakeTime
        // alone; moving it would lose those seconds.
        _game.Clock.Advance(59);
        _game.Game.SaveGame();
        Assert.Equal(0, Wheat(4));
        Assert.Equal(asleepSince, section.LastAwakeTime);

        // The sleep is now 130 seconds: two whole minutes pay 3 units, and LastAwakeTime moves by
        // 120 so that the last 10 seconds stay owed. Section 0 is awake and gets nothing from a
        // save.
        _game.Clock.Advance(71);
        _game.Game.SaveGame();
        Assert.Equal(3, Wheat(4));
        Assert.Equal(asleepSince.AddSeconds(120), section.LastAwakeTime);
        Assert.Equal(0, Wheat(0));
        Assert.Contains("\"Crops\":[3,0,0]", File.ReadAllText(_game.Scope.FileOf("save.json")));
        Assert.Equal(_game.Clock.Now, _game.Record.LastSavedTime);
    }

    [Fact]
    public void WakingASectionCatchesUpItsSleepFirst()
    {
        _game.MovePlayerTo(StripWorld.MiddleOf(0));
        _game.Clock.Advance(10 * 60 + 30);
        // Sections 2 to 4 wake and are paid for their ten minutes, while section 5 sleeps on with
        // its time still owed.
        _game.MovePlayerTo(StripWorld.MiddleOf(3));
        Assert.Equal(15, Wheat(2));
        Assert.Equal(15, Wheat(3));
        Assert.Equal(15, Wheat(4));
        Assert.Equal(0, Wheat(5));
    }

    [Fact]
    public void AResumeCatchesEverySectionUpOnce()
    {
        _game.MovePlayerTo(StripWorld.MiddleOf(0));
        _game.Scene.SetPaused(true);
        _game.Clock.Advance(20 * 60);
        _game.Scene.SetPaused(false);
        Assert.All(Enumerable.Range(0, 6), s => Assert.Equal(30, Wheat(s)));
        // the paused time is not owed again by the sleeping sections
        _game.Game.SaveGame();
        Assert.All(Enumerable.Range(0, 6), s => Assert.Equal(30, Wheat(s)));
    }

    [Fact]
    public void AWorldLoadCatchesUpTheTimeSinceTheLastSave()
    {
        // The constructor's game makes way for one with its own save file. xUnit still calls
        // Dispose after the test, so GameWorld has to accept a second call.
        _game.Dispose();
        using var game = new GameWorld(new[] { StripWorld.Build(2) }, g => g.WorkerFillSpeedMin = g.WorkerFillSpeedMax = 1.5f);
        game.WriteSave(save =>
        {
            var record = save.GetWorldSave(0, true)!;
            record.LastSavedTime = game.Clock.Now.AddMinutes(-40);
            record.Barns.Add(new BarnSave("Barn_S1") { WorkersUpgradesIndexes = new[] { 0, -1, -1 }, Crops = new[] { 5, 0, 0 } });
        });
        game.Start();
        var barn = game.World.Sections[1].SectionBarn!;
        // 40 minutes at 1.5 make 60, on top of the 5 saved. Section 0 has no record, so nobody is
        // hired there and it stays at 0.
        Assert.Equal(65, barn.PurseDico![game.Crop("Wheat")]);
        Assert.Equal(0, game.World.Sections[0].SectionBarn!.PurseDico![game.Crop("Wheat")]);
    }
}
