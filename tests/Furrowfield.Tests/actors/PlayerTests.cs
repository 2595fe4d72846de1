/*
 * Checks how PlayerController answers input, fields, freezes, the bike and lost ground inside a
 * whole headless game. Each test gets its own PlayerWorld, already played past the intro, then
 * puts the player somewhere with Place or holds a pointer with Drag, and runs frames of 1/60 s
 * with Tick or Run before it reads the result. A drag acts only while frames run, and Place itself
 * spends one frame, which the tests on leaving and changing fields count on. Parcels are 6 units
 * wide, so the world positions follow from the grid's indexes.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another. They share static engine state, such
/// as the layer table and the active scene, so they must not run in parallel.
/// </summary>
[Collection("Game")]
public class PlayerTests : IDisposable
{
    // wheat at (1, 1) touches corn at (2, 1); turnips at (1, 0); the player starts at (3, 3) on the merchant's parcel
    private static readonly string[] Grid = { "B* W* C*", "m* T* g*" };

    /// <summary>
    /// xUnit makes a new instance for each test, so this initializer gives each one a fresh world
    /// with 3 s already run and the tool box hidden.
    /// </summary>
    private readonly PlayerWorld _w = new PlayerWorld(Grid).Start();

    public void Dispose() => _w.Dispose();

    private PlayerController P => _w.Player;
    /// <summary>
    /// Parcel (1, 1) covers 6 to 12 on both x and z, with its nine cells centred at 7, 9 and 11.
    /// </summary>
    private Field Wheat => _w.FieldAt(1, 1);

    private static readonly Color Gold = new(242 / 255f, 194 / 255f, 48 / 255f);

    private void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Leaves the button held, so the caller runs the frames and releases it. The frame between
    /// press and move lets the press be seen at its starting point, which decides whether it lies
    /// over the interface.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        _w.Input.PressButton(0, from);
        _w.Tick();
        _w.Input.MovePointer(to);
    }

    [Fact]
    public void TheGameStartMakesASuperFarmerWithGoldToolsAfterItsIntro()
    {
        Assert.True(P.IsSuperFarmer);
        Assert.False(P.IsFreeze);
        Assert.Equal(new[] { "GoldSeedBag", "GoldWateringCan", "GoldScythe" }, P.Tools.Select(t => t!.Objs[0]!.Name));
        Assert.False(P.Bike!.ActiveSelf);
        Assert.False(P.FishingRod!.ActiveSelf);
        // the intro's flex calls for the colour change; the body is gold
        var c = P.Renderer!.GetDrawnColor();
        // The three channel differences are summed: two channels one 8-bit step off give about
        // 0.008 and pass, three give about 0.012 and fail.
        Assert.True(MathF.Abs(c.R - Gold.R) + MathF.Abs(c.G - Gold.G) + MathF.Abs(c.B - Gold.B) < 0.01f, c.ToString());
    }

    [Fact]
    public void TheIntroFreezesThePlayerAndPlaysTheStrongPose()
    {
        // The shared world is already past its intro, so this one is started through Game.Start,
        // which runs no frames. The pose is read at 0.5 s and the end of the freeze at 2.7 s.
        using var fresh = new PlayerWorld(Grid);
        fresh.Game.Start();
        fresh.Run(0.5f);
        Assert.True(fresh.Player.IsFreeze);
        Assert.Equal(HumanController.AnimState.Strong, fresh.Player.CurAnimState);
        fresh.Run(2.2f);
        Assert.False(fresh.Player.IsFreeze);
    }

    [Fact]
    public void ADragMovesThePlayerAtFullSpeedWhateverItsLength()
    {
        _w.Place(9f, 3f); // the barn stands ahead of the start
        Drag(new Vector2(200f, 300f), new Vector2(200f, 300f + Screen.Dpi * 2f));
        _w.Run(0.5f);
        Assert.True(P._down);
        // 3.5 units in half a second is 7 units a second. One frame covers about 0.12 units, so
        // the tolerance forgives a single frame of delay.
        Near(new Vector3(9f, 0f, 3f + 3.5f), P.Transform.Position, 0.15f);
        _w.Input.ReleaseButton(0, new Vector2(200f, 300f));
        _w.Tick();
        Assert.False(P._down);
        var stop = P.Transform.Position;
        _w.Run(0.2f);
        Assert.Equal(stop, P.Transform.Position);
    }

    [Fact]
    public void APressOverTheInterfaceStartsNoDragButADragGoesOnOverIt()
    {
        var button = _w.Game.Ui.ButtonRoot!.Transform.Find("SettingsButton")!.GetComponent<RectTransform>()!.ScreenCenter;
        Drag(button, button + new Vector2(0f, Screen.Dpi));
        _w.Run(0.3f);
        Assert.False(P._down);
        Near(new Vector3(3f, 0f, 3f), P.Transform.Position);
        _w.Input.ReleaseButton(0, button + new Vector2(0f, Screen.Dpi)); // off the button: no click
        _w.Tick();
        // The same path the other way round: the press begins two inches above the button and ends
        // on it. Only the starting point counts, so the player walks, and a downward drag leads
        // towards -z.
        Drag(button + new Vector2(0f, Screen.Dpi * 2f), button);
        _w.Run(0.3f);
        Assert.True(P._down);
        Assert.True(P.Transform.Position.Z < 2f);
    }

    [Fact]
    public void ToolBoxOffersTheFieldsToolAndNoCellIsWorkedWithAnotherTool()
    {
        _w.Place(9f, 7.2f);
        // The unsown wheat asks for Seed, so a watering can taken over it must be gone half a
        // second later with all its cells unchanged.
        P.TakeTool(Field.State.Water);
        _w.Run(0.5f);
        Assert.Same(Wheat, P.CurrentField);
        Assert.Equal(Field.State.Null, P.FieldTool);
        Assert.All(Wheat.FieldCells, c => Assert.Equal(Field.State.Seed, c.CurrentState));
        Assert.True(_w.Box.IsDisplayed);
        Assert.Equal(new InteractionButtonBase[] { _w.Box.ActionButton! }, _w.Box.InteractionButtons);
    }

    [Fact]
    public void StandingStillWithTheFieldsToolWorksTheCellsUnderIt()
    {
        _w.Place(9f, 7.2f);
        P.TakeTool(Field.State.Seed); // the tool button
        _w.Run(0.35f);
        Assert.Equal(HumanController.AnimState.Seeding, P.CurAnimState);
        Assert.Equal(0.4f, P._speedMultiplier);
        // the gold seed bag is in the hand, the other tools are not
        Assert.Equal(new[] { true, false, false }, P.Tools.Select(t => t!.Objs[0]!.ActiveSelf));
        // the super set's seed sphere: 2 ahead, radius 1.8
        Assert.Equal(Field.State.Water, _w.CellAt(Wheat, 9f, 9f).CurrentState);
        Assert.Equal(Field.State.Water, _w.CellAt(Wheat, 9f, 11f).CurrentState);
        // From z 7.2 the sphere's centre is (9, 9.2). The two cells sown above have their centres
        // 0.2 and 1.8 away; this one and the next are about 2.7 and 3.0 away and stay unsown.
        Assert.Equal(Field.State.Seed, _w.CellAt(Wheat, 7f, 11f).CurrentState);
        Assert.Equal(Field.State.Seed, _w.CellAt(Wheat, 11f, 7f).CurrentState);
        // The field as a whole stays in Seed while some of its cells still wait for it.
        Assert.Equal(Field.State.Seed, Wheat.FieldState);
    }

    [Fact]
    public void WalkingOverTheFieldWithEachToolTakesItThroughItsStates()
    {
        foreach (var tool in new[] { Field.State.Seed, Field.State.Water })
        {
            P.TakeTool(tool);
            foreach (var x in new[] { 7.5f, 10.5f })
            {
                _w.Place(x, 7f);
                // Two lanes, at 7.5 and 10.5, reach all three columns of cells. Each lane has 19
                // stops of 0.6 s, long enough for the tool to work at each stop.
                for (float z = 7f; z <= 11.5f; z += 0.25f)
                {
                    P.Rigidbody!.Position = new Vector3(x, 0f, z);
                    _w.Run(0.6f);
                }
            }
            // Working a cell moves it on to the next value of the enum: the Seed pass must leave
            // the field in Water, and the Water pass in Harvest.
            Assert.Equal((Field.State)((int)tool + 1), Wheat.FieldState);
        }
    }

    [Fact]
    public void TheScytheCutsGrownCellsAndItsPoseEndsASecondAfterTheLastCut()
    {
        Wheat.CompleteState(Field.State.Seed, true);
        Wheat.CompleteState(Field.State.Water, true);
        Assert.Equal(Field.State.Harvest, Wheat.FieldState);
        // The field begins at x 6, so from 5.8 only the near cells are in reach; the cells cut by
        // hand below are the column at x 7.
        _w.Place(5.8f, 9f); // beside the field, on the barn's parcel
        P.TakeTool(Field.State.Harvest);
        Assert.Equal(HumanController.AnimState.Idle, P.CurAnimState); // the pose waits for a cell to cut
        _w.Tick();
        Assert.Equal(HumanController.AnimState.Harvesting, P.CurAnimState);
        Assert.Equal((int)Field.State.Harvest, P._taskInt);
        // everything in reach is cut
        foreach (var cell in Wheat.FieldCells.Where(c => c.Transform.Position.X < 8.5f))
            cell.ChangeState(Field.State.Seed, false, false, null, true, false);
        _w.Run(0.9f);
        Assert.Equal(HumanController.AnimState.Harvesting, P.CurAnimState);
        Assert.Equal(1f, P._speedMultiplier); // nothing to cut: full speed
        // This brings the time since the last cut to 1.1 s, past the one second for which the pose
        // is held. The scythe itself stays the current tool.
        _w.Run(0.2f);
        Assert.Equal(HumanController.AnimState.Idle, P.CurAnimState);
        Assert.Equal(HumanController.NoTask, P._taskInt);
        Assert.Equal(Field.State.Harvest, P.FieldTool);
    }

    [Fact]
    public void TheGoldScytheCutsTheGrownCellsUnderItsBlade()
    {
        Wheat.CompleteState(Field.State.Seed, true);
        Wheat.CompleteState(Field.State.Water, true);
        _w.Place(9f, 9f);
        P.TakeTool(Field.State.Harvest);
        _w.Run(1.5f);
        Assert.Equal(HumanController.AnimState.Harvesting, P.CurAnimState);
        // cut where the blade swings, and only there
        Assert.Contains(Wheat.FieldCells, c => c.Transform.Position.Z > 9.5f && c.CurrentState == Field.State.Seed);
        Assert.Contains(Wheat.FieldCells, c => c.CurrentState == Field.State.Harvest);
        // A single grown cell is enough to keep the whole field in Harvest.
        Assert.Equal(Field.State.Harvest, Wheat.FieldState);
        Assert.Equal(0.4f, P._speedMultiplier);
    }

    [Fact]
    public void LeavingAFieldDropsTheToolHidesTheBoxAndChecksForACalmMoment()
    {
        _w.Place(9f, 7.2f);
        P.TakeTool(Field.State.Seed);
        _w.Tick();
        // Taken before the step off the field, because setting up the test may already have raised
        // the count.
        int checks = _w.Controller.CalmMomentChecks;
        _w.Place(3f, 3f);
        Assert.Null(P.CurrentField);
        Assert.Equal(checks + 1, _w.Controller.CalmMomentChecks);
        Assert.False(_w.Box.IsDisplayed);
        _w.Tick();
        Assert.Equal(Field.State.Null, P.FieldTool);
        Assert.Equal(HumanController.AnimState.Idle, P.CurAnimState);
        Assert.All(P.Tools, t => Assert.False(t!.Objs[0]!.ActiveSelf));
    }

    [Fact]
    public void StepingOntoATouchingFieldOfAnotherCropClearsTheFieldForOneFrame()
    {
        _w.Place(10f, 9f);
        Assert.Same(Wheat, P.CurrentField);
        int checks = _w.Controller.CalmMomentChecks;
        _w.Place(14f, 9f);
        // The border between the crops is at x 12. The frame that crosses it only clears the old
        // field and makes the calm check; the corn is taken up in the next frame, without a second
        // check.
        Assert.Null(P.CurrentField);
        Assert.Equal(checks + 1, _w.Controller.CalmMomentChecks);
        _w.Tick();
        Assert.Same(_w.FieldAt(2, 1), P.CurrentField);
        Assert.Equal(checks + 1, _w.Controller.CalmMomentChecks);
    }

    [Fact]
    public void ABonusCharacterInReachBecomesCurrentUntilThePlayerLeaves()
    {
        var pnj = new GameObject("Cowboy") { Layer = Layers.IndexOf("Detection") }.AddComponent<CowboyPNJ>();
        pnj.Transform.Position = new Vector3(3f, 0f, 4f);
        pnj.GameObject.AddComponent<SphereCollider>().Radius = 0.5f;
        _w.Tick();
        Assert.Same(pnj, P.CurrentPNJ);
        Assert.Null(P.CurrentField);
        // x 21 lies past the three parcels, which end at 18, but still over the floor, so only the
        // distance to the character changes.
        _w.Place(21f, 3f);
        Assert.Null(P.CurrentPNJ);
    }

    [Fact]
    public void EveryColliderInReachIsUsedOncePerFrame()
    {
        var thing = new GameObject("Thing").AddComponent<CountingDetectable>();
        thing.Transform.Position = new Vector3(3f, 0f, 4f);
        // The two spheres do not overlap and belong to the same parent, so the two calls counted
        // below show that calls are made per collider, not per object.
        foreach (var dx in new[] { -0.3f, 0.3f })
        {
            var part = new GameObject("Part", _w.Scene, thing.Transform) { Layer = Layers.IndexOf("Interaction") };
            part.Transform.LocalPosition = new Vector3(dx, 0f, 0f);
            part.AddComponent<SphereCollider>().Radius = 0.2f;
            part.GetComponent<SphereCollider>()!.IsTrigger = true;
        }
        _w.Tick();
        Assert.Equal(2, thing.Calls);
        Assert.Same(P, thing.LastSender);
    }

    [Fact]
    public void AFrozenPlayerNeitherMovesNorWorksAndGetsItsToolBack()
    {
        _w.Place(9f, 7.2f);
        P.TakeTool(Field.State.Seed);
        _w.Tick();
        P.FreezePlayer(false);
        Assert.Equal(Field.State.Null, P.FieldTool);
        Assert.Equal(HumanController.AnimState.Idle, P.CurAnimState);
        Drag(new Vector2(200f, 300f), new Vector2(200f, 300f + Screen.Dpi));
        _w.Run(0.5f);
        Near(new Vector3(9f, 0f, 7.2f), P.Transform.Position);
        Assert.All(Wheat.FieldCells, c => Assert.Equal(Field.State.Seed, c.CurrentState));
        P.UnFreeze();
        // The pointer is still held, but unfreezing forgets the drag; the player must not run off
        // with a press made while it was frozen.
        Assert.False(P._down);
        Assert.Equal(Field.State.Seed, P.FieldTool);
        Assert.Equal(HumanController.AnimState.Seeding, P.CurAnimState);
    }

    [Theory]
    [InlineData(false, HumanController.AnimState.Looking)]
    [InlineData(true, HumanController.AnimState.Biking)]
    public void TheRainStopsThePlayerLookingUpOrOnItsBike(bool riding, HumanController.AnimState pose)
    {
        if (riding) P.ToggleBike();
        P.SetInRainMode(true);
        Assert.True(P.IsFreeze);
        Assert.Equal(pose, P.CurAnimState);
        P.SetInRainMode(false);
        Assert.False(P.IsFreeze);
        Assert.Equal(riding, P.IsOnbike);
    }

    [Fact]
    public void UnfreezingWithASavedToolEndsDismountedWithIt()
    {
        _w.Place(9f, 7.2f);
        P.TakeTool(Field.State.Seed);
        _w.Tick();
        // Both values are set by hand because the normal calls exclude each other: TakeTool gets
        // the player off the bike, and ToggleBike drops the tool in use.
        P.FieldTool = Field.State.Seed;
        P._onBike = true; // riding with the bag in hand
        P.FreezePlayer(false);
        P.UnFreeze();
        Assert.False(P.IsOnbike);
        Assert.False(P.Bike!.ActiveSelf);
        Assert.Equal(Field.State.Seed, P.FieldTool);
    }

    [Fact]
    public void NothingHappensDuringAMiniGame()
    {
        _w.Controller.IsInMiniGame = true;
        Drag(new Vector2(200f, 300f), new Vector2(200f, 300f + Screen.Dpi));
        _w.Run(0.5f);
        Near(new Vector3(3f, 0f, 3f), P.Transform.Position);
    }

    [Fact]
    public void TheBikeDoublesTheSpeedAndATakenToolTakesThePlayerOff()
    {
        _w.Game.Ui.BikeButton!.OnBikeButtonClicked();
        Assert.True(P.IsOnbike);
        Assert.True(P.Bike!.ActiveSelf && P.BikeSpeed!.ActiveSelf);
        Assert.Equal(HumanController.AnimState.Biking, P.CurAnimState);
        _w.Place(9f, 3f); // the barn stands ahead of the start
        Drag(new Vector2(200f, 300f), new Vector2(200f, 300f + Screen.Dpi));
        _w.Run(0.2f);
        // 14 units a second is twice the walking speed. The ride ends near z 5.8, just short of
        // the wheat, and the tolerance covers one frame of about 0.23 units.
        Near(new Vector3(9f, 0f, 3f + 14f * 0.2f), P.Transform.Position, 0.25f);
        P.TakeTool(Field.State.Water);
        Assert.False(P.IsOnbike);
        Assert.False(P.Bike.ActiveSelf);
        Assert.Equal(HumanController.AnimState.Watering, P.CurAnimState);
    }

    [Fact]
    public void MountingWhileWorkingDropsTheTool()
    {
        _w.Place(9f, 7.2f);
        P.TakeTool(Field.State.Seed);
        _w.Tick();
        Assert.True(P.IsWorking);
        P.ToggleBike();
        Assert.Equal(Field.State.Null, P.FieldTool);
        P.SaveBikeState();
        Assert.True(P.GetBikePreviousState());
    }

    [Fact]
    public void ThreeMissedGroundChecksInARowPutThePlayerBackAtTheStart()
    {
        _w.Place(9f, 3f);
        // As long as the wait without a floor later on, 5.1 s and 11 s together, so time alone is
        // shown not to send the player back.
        _w.Run(16f);
        Near(new Vector3(9f, 0f, 3f), P.Transform.Position);
        EngineObject.DestroyImmediate(_w.Floor.GameObject);
        _w.Place(90f, 90f); // fallen off the island: no ground below
        _w.Run(5.1f);
        Near(new Vector3(90f, 0f, 90f), P.Transform.Position); // at most two misses so far
        _w.Run(11f);
        Near(_w.Game.World.CurrentWorld!.PlayerStartPos, P.Transform.Position);
    }

    [Fact]
    public void TheHeightStaysNearTheGround()
    {
        P.Rigidbody!.Position = new Vector3(3f, 2f, 3f);
        // The floor's top is at height 0, so a player lifted to 2 must be brought down to 0.7
        // within two frames.
        _w.Tick(2);
        Assert.Equal(0.7f, P.Transform.Position.Y, 3);
    }
}
