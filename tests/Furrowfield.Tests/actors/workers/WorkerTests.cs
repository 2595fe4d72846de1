/*
 * Runs farmhands in a one-section strip world and checks their state machine, purse, route and
 * level figures by advancing the scene in fixed frames. xUnit builds a new instance of the class
 * for each case, so the constructor gives a case its own started world and Dispose ends it. Tests
 * reach the farmhand through the section's barn, hire it by tapping the pop-up or through Hire,
 * then move time on with Run or RunUntil and compare what changed. The shared "Game" collection
 * keeps these cases from running in parallel with other classes of that collection.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>Farmhands on a small world: a barn with a wheat, a corn and a turnip field of its section.</summary>
[Collection("Game")]
public class WorkerTests : IDisposable
{
    private GameWorld _game;

    public WorkerTests() => _game = Make(null);

    public void Dispose() => _game.Dispose();

    private static GameWorld Make(Action<GameController>? setup)
    {
        var game = new GameWorld(new[] { StripWorld.Build(1) }, setup);
        game.Scope.Add<LocalizationManager>();
        game.Start();
        game.Player.UnFreeze();
        // the player waits by the merchant, out of the farmhands' way
        game.Player.Transform.Position = new Vector3(3f, 0f, 1f);
        return game;
    }

    private Barn Barn => _game.World.Sections[0].SectionBarn!;

    /// <summary>
    /// Worker and Wheat are looked up afresh at each use and stand for index 0 only, so a test that
    /// hires another worker would not see it through them.
    /// </summary>
    private WorkerController Worker => Barn.Workers[0];

    private Field Wheat => Barn.Workers[0].Fields[0];

    private void Hire(int worker, int level = 0)
    {
        // UpgradeBought receives only the worker's index, so the level has to be in the save
        // before the call; in the other order the barn would be told of a purchase whose level is
        // not there yet.
        Barn.Save!.WorkersUpgradesIndexes[worker] = level;
        Barn.UpgradeBought(worker);
    }

    private void RunUntil(Func<bool> done, float maxSeconds, string what)
    {
        // The limit counts simulated seconds, not real ones. The condition is tested before each
        // tick, so one that already holds costs no time and the world stops on the frame where it
        // first became true, which lets a caller assert exact values right after.
        for (float t = 0f; t < maxSeconds; t += GameWorld.Frame)
        {
            if (done()) return;
            _game.Scene.Tick(GameWorld.Frame);
        }
        Assert.Fail($"{what} did not happen within {maxSeconds} s (worker {Worker.State} at {Worker.Transform.Position})");
    }

    [Fact]
    public void AFarmhandHiredByATapWalksToItsFieldAndWorksItThroughEveryState()
    {
        // the player at the barn's door taps the first row of the worker pop-up
        _game.Game.AddMoney(new HugeNumber(1000));
        Barn.Interact(_game.Player);
        _game.Scene.Tick(GameWorld.Frame);
        var popup = _game.Ui.PopupWorker!;
        Assert.True(popup.IsOpened);
        _game.Scene.Tick(GameWorld.Frame);
        Hud.Tap(_game.Scene, popup.Lines[0].UpgradeButton!.GetComponent<RectTransform>()!.ScreenCenter);
        Assert.Equal(0, Worker.Level);
        popup.OnCloseButtonClicked();
        // The farmhand may or may not have left Idle by the time the pop-up closes, so both states
        // pass here; after a further 0.1 s only JoiningField does.
        Assert.Contains(Worker.State, new[] { WorkerController.StateMachine.Idle, WorkerController.StateMachine.JoiningField });
        var start = Worker.Transform.Position;
        _game.Run(0.1f);
        Assert.Equal(WorkerController.StateMachine.JoiningField, Worker.State);
        // the route leaves the barn through the parcel below it
        Assert.Equal(new Vector3(3f, 0f, 3f), Worker.Path[0] with { X = 3f });
        // Held in a local so that both distances below are measured to the same point, whatever
        // the farmhand targets later.
        var target = Worker.TargetPosition!.Value;
        _game.Run(1f);
        Assert.True(Vector3.Distance(Worker.Transform.Position, target) < Vector3.Distance(start, target) - 0.5f,
            "the farmhand built from its template walks toward its target");

        // The waits follow the field's cycle of Seed, Water, Harvest and Seed again, each starting
        // where the former stopped. Their order matters: waiting for Seed first would succeed at
        // once on an unworked field.
        RunUntil(() => Worker.State == WorkerController.StateMachine.Cultivating, 30f, "reaching the field");
        RunUntil(() => Wheat.FieldState == Field.State.Water, 60f, "seeding");
        RunUntil(() => Wheat.FieldState == Field.State.Harvest, 60f, "watering");
        RunUntil(() => Wheat.FieldState == Field.State.Seed, 90f, "harvesting");
        // By the time the field is back at Seed the crop may still be in the bag or already in the
        // barn, so either one proves the harvest.
        Assert.True(Worker.Purse > 0 || Barn.PurseDico![Wheat.Crop!] > 0);
    }

    [Fact]
    public void AFullBagGoesToTheBarnAndUnloadsWithoutDropsOffScreen()
    {
        Hire(0);
        RunUntil(() => Worker.State == WorkerController.StateMachine.Cultivating, 30f, "reaching the field");
        // One short of the capacity of 50, so the bag does not yet count as full and the farmhand
        // must not turn back.
        Worker.IncreasePurseQuantity(49);
        Assert.NotEqual(WorkerController.StateMachine.JoiningBarn, Worker.State);
        // Puts a tool in its hand first, so that the Null tool asserted below shows that a full
        // bag makes it put the tool away.
        Worker.TakeTool(Field.State.Harvest);
        // 49 + 3 would be 52; the purse stops at 50 and the surplus is dropped.
        Worker.IncreasePurseQuantity(3);
        Assert.Equal(50, Worker.Purse);
        Assert.Equal(WorkerController.StateMachine.JoiningBarn, Worker.State);
        Assert.Equal(Field.State.Null, Worker.FieldTool);
        Assert.Equal(Barn.DockingSpot!.Position, Worker.Path[^1]);

        // Stops on the first frame where the barn holds anything. Finding all 50 there and the
        // purse at 0 shows that the load moves in one step, not unit by unit.
        RunUntil(() => Barn.PurseDico![Wheat.Crop!] > 0, 30f, "the unload");
        Assert.Equal(50, Barn.PurseDico![Wheat.Crop!]);
        Assert.Equal(0, Worker.Purse);
        Assert.Equal(WorkerController.StateMachine.JoiningBarn, Worker.State);
        // The farmhand lingers in JoiningBarn after unloading: still there 1.2 s later, gone after
        // 0.1 s more, so the pause ends between the two.
        _game.Run(1.2f);
        Assert.Equal(WorkerController.StateMachine.JoiningBarn, Worker.State);
        _game.Run(0.1f);
        // Idle, and at once on its way back to the field
        Assert.Contains(Worker.State, new[] { WorkerController.StateMachine.Idle, WorkerController.StateMachine.JoiningField });
        Assert.Empty(_game.Scene.FindObjectsByType<Drop>());
    }

    [Fact]
    public void AtAFullBarnTheFarmhandWaitsUnderItsBubbleUntilTheBarnIsEmptied()
    {
        Hire(0);
        // The amount fills the barn with the field's own crop before the farmhand has anything to
        // bring, which IsBarnFull confirms below.
        Barn.AddToBarn(Wheat.Crop!, 1000);
        RunUntil(() => Worker.State == WorkerController.StateMachine.WaitingForInput, 30f, "waiting at the full barn");
        Assert.True(Worker.IsBarnFull);
        var bubble = _game.Ui.Bubble!;
        var at = Worker.Transform.Position;

        // The two positions bracket the bubble's range: at 6.2 units from the farmhand it shows,
        // at 6.4 it is hidden. The short runs let the farmhand notice the player's move.
        _game.Player.Transform.Position = at + new Vector3(6.2f, 0f, 0f);
        _game.Run(0.1f);
        Assert.True(Worker.IsShowingBubble);
        Assert.Same(Worker.Transform, bubble.Target);
        _game.Player.Transform.Position = at + new Vector3(6.4f, 0f, 0f);
        _game.Run(0.1f);
        Assert.False(Worker.IsShowingBubble);

        // the watchdog leaves a waiting farmhand alone
        _game.Run(12f);
        Assert.Equal(WorkerController.StateMachine.WaitingForInput, Worker.State);
        Assert.Equal(at, Worker.Transform.Position);

        // The farmhand does not have to react at once; 1.6 s are allowed for it to see the room
        // and leave its waiting state.
        Barn.TransferToPlayer(null);
        _game.Run(1.6f);
        Assert.False(Worker.IsBarnFull);
        Assert.NotEqual(WorkerController.StateMachine.WaitingForInput, Worker.State);
    }

    [Fact]
    public void TheWatchdogBringsAStalledFarmhandHome()
    {
        Hire(0);
        // Walking for 3 s takes the farmhand off its base position; without that, finding it at
        // home later would prove nothing.
        _game.Run(3f);
        Worker.IncreasePurseQuantity(10);
        var home = Worker.BasePosition;
        Assert.NotEqual(home, Worker.Transform.Position);
        Worker.BaseSpeed = 0f;              // boxed in: it no longer moves
        // the window that saw it walk starts over; the next one of three checks sends it home
        _game.Run(17.5f);
        // With a speed of 0 it cannot have walked back, so it was placed there. The 10 units it
        // carried are gone, and it sets out for the field again.
        Assert.Equal(home, Worker.Transform.Position);
        Assert.Equal(0, Worker.Purse);
        Assert.Equal(WorkerController.StateMachine.JoiningField, Worker.State);
    }

    /// <summary>
    /// Level -1 stands for a farmhand not yet hired: it has the fill rate of level 0, and its speed
    /// is not checked. Level 19 fits a straight line from level 0: 20 + 19 × 1.5 = 48.5 and 1 + 19
    /// × 0.025 = 1.475.
    /// </summary>
    [Theory]
    [InlineData(-1, 20f, 1f)]
    [InlineData(0, 20f, 1f)]
    [InlineData(19, 48.5f, 1.475f)]
    public void FillRateAndSpeedGrowWithTheLevel(int level, float fill, float speed)
    {
        if (level >= 0) Hire(0, level);
        Assert.Equal(fill, Worker.GetFillPerMinute, 3);
        if (level >= 0) Assert.Equal(speed, Worker.BaseSpeed, 3);
    }

    /// <summary>
    /// The capacity is 50 times the multiplier but at least 1: 0.001 gives 0.05, which still leaves
    /// room for one unit.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0.001f, 1)]
    public void ThePurseCapacityFollowsItsMultiplier(float multiplier, int capacity)
    {
        Worker.SetPurseCapacity(multiplier);
        Assert.Equal(capacity, Worker.PurseCapacity);
    }

    [Fact]
    public void AnUnknownStateInTheObjectiveStepIsAnError()
    {
        var e = Assert.Throws<NotImplementedException>(() => Worker.OnObjectiveReached(WorkerController.StateMachine.Cultivating));
        Assert.Equal("State Cultivating not handled", e.Message);
    }
}
