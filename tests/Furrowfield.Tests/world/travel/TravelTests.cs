/*
 * Runs a game over two islands and drives world changes through the controller, the seaplane and
 * the selector buttons, besides the hints given on the bridge. A change has two steps that the
 * tests rely on: the call saves and clears the current world, and the end of the frame loads the
 * next one. World and Final look up the current island on each use, so they follow a change, and
 * Final cannot be used between the two steps. Time comes from two sources, frames run through the
 * scene and a clock that tests move by hand. Written reads the save file back, to check what was
 * stored and not only what is in memory.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The world change, the final section's owl hint, the seaplane flight and the world selector, over two small islands.</summary>
[Collection("Game")]
public class TravelTests : IDisposable
{
    /// <summary>
    /// The last string is row 0. Column 3 carries the four bridge parcels in rows 3 to 6 and the
    /// seaplane in row 7, all in final section F, which starts at that column.
    /// </summary>
    private static readonly string[] Island =
    {
        ".. .. .. ^* ..",
        ".. .. .. =3 ..",
        ".. .. .. =2 ..",
        ".. .. .. =1 ..",
        ".. .. .. =1 ..",
        "W* C* T* g* m*",
        "B* g* g* g* g*",
        "g* W* m* g* f*",
    };

    private readonly GameWorld _game;

    public TravelTests()
    {
        // The second island has its own start position and an inflation of 10, so arriving there
        // and paying there can be told apart from the first.
        _game = new GameWorld(new[]
        {
            TestLayouts.Build(Island, "A:0,F:3", final: "F"),
            TestLayouts.Build(Island, "A:0,F:3", final: "F", inflation: 10, start: "[9, 0, 3]"),
        });
        _game.Start();
        _game.Run(0.5f);
    }

    public void Dispose() => _game.Dispose();

    private WorldController World => _game.World;
    private SectionFinal Final => World.CurrentWorld!.SectionFinal!;

    private static FarmSave Written() => JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json")!.GameSave;

    /// <summary>
    /// Reuses the collider if the player has one, so entering repeatedly does not add more, and
    /// sets the player tag before the collider is handed to a trigger.
    /// </summary>
    private Collider PlayerBody()
    {
        var body = _game.Player.GetComponent<SphereCollider>() ?? _game.Player.GameObject.AddComponent<SphereCollider>();
        _game.Player.GameObject.Tag = Parcel.PlayerTag;
        return body;
    }

    /// <summary>
    /// Calls the trigger handler directly through the base type, so the hint tests can place the
    /// player freely without physics having to detect an overlap.
    /// </summary>
    private void Enter() => ((Behaviour)Final).OnTriggerEnter(PlayerBody());
    private void Leave() => ((Behaviour)Final).OnTriggerExit(PlayerBody());

    /// <summary>
    /// Unlocks from the start of the bridge, then has the section recount, because the counts are
    /// read without a frame in between. LockedParcels keeps parcels that have been unlocked, so
    /// after two unlocks index 2 is the next one to pay.
    /// </summary>
    private void UnlockBridge(int count)
    {
        foreach (var parcel in Final.LockedParcels.Take(count)) parcel.Unlock(true);
        Final.RefreshEndSection();
    }

    // ---- the world change ----

    [Fact]
    public void AChangeSavesAndClearsAtOnceAndLoadsTheNextWorldAtTheEndOfTheFrame()
    {
        // Held here because CurrentWorld is already null when ChangeWorld returns.
        var old = World.CurrentWorld!;
        var credit = _game.Game.AddPendingCredit(new HugeNumber(40));
        var balance = _game.Record.Balance;
        // Moves the clock on, so that a matching LastSavedTime proves a new write.
        _game.Clock.Advance(30);
        World.ChangeWorld(1);

        // Between the call and the end of the frame the pending 40 coins are in the saved balance,
        // the player is frozen and no world is current, yet the index still names the old one.
        Assert.Empty(_game.Game.PendingCredits);
        var written = Written();
        Assert.Equal(balance + new HugeNumber(40), written.WorldSaves[0].Balance);
        Assert.Equal(_game.Clock.Now, written.WorldSaves[0].LastSavedTime);
        Assert.True(_game.Player.IsFreeze);
        Assert.Null(World.CurrentWorld);
        Assert.Equal(0, World.CurrentWorldIndex);

        _game.Scene.Tick(GameWorld.Frame);
        Assert.False(old.IsAlive);
        Assert.Equal(1, World.CurrentWorldIndex);
        Assert.Single(World.Transform.Children);
        Assert.Same(World.CurrentWorld!.Transform, World.Transform.Children[0]);
        Assert.Equal(new Vector3(9f, 0f, 3f), _game.Player.Transform.Position);
        Assert.Equal(2, _game.Save.WorldSaves.Count);
        Assert.All(World.Parcels, p => Assert.True(p.IsAlive));
        Assert.DoesNotContain(_game.Scene.FindObjectsByType<Parcel>(true), p => p.Transform.IsChildOf(old.Transform));
    }

    // ---- the final section ----

    [Theory]
    [InlineData(0, -6f, false)]
    [InlineData(2, 6f, false)]
    [InlineData(4, 18f, true)]
    public void TheBridgeIsCountedFromItsStart(int unlocked, float zFromSection, bool completed)
    {
        // The trigger line starts 6 before the section and moves 6 for each parcel counted: two
        // unlocked give -6 + 2 * 6 = 6, four give 18.
        UnlockBridge(unlocked);
        Assert.Equal(unlocked, Final.UnlockedParcelCount);
        Assert.Equal(Final.Transform.Position.Z + zFromSection, Final.TriggerZPos);
        Assert.Equal(completed, Final.BridgeCompleted);
        Assert.Equal(completed ? null : Final.LockedParcels[unlocked], Final._unloackableParcel);
    }

    [Fact]
    public void AGapInTheBridgeStopsTheCount()
    {
        // The second parcel is open but the first is not, and only an unbroken run from the start
        // counts.
        Final.LockedParcels[1].Unlock(true);
        Final.RefreshEndSection();
        Assert.Equal(0, Final.UnlockedParcelCount);
    }

    [Fact]
    public void EnteringAndLeavingSwapTheMapArrowSignsAndDot()
    {
        var dot = new GameObject("Dot");
        _game.Player.MiniMapDot = dot;
        Enter();
        Assert.True(Final.IsInFinalSection);
        Assert.True(Final.MiniMapArrow!.ActiveSelf);
        Assert.False(dot.ActiveSelf);
        Assert.False(_game.Ui.SignRoot!.GameObject.ActiveSelf);
        Leave();
        Assert.False(Final.IsInFinalSection);
        Assert.False(Final.MiniMapArrow.ActiveSelf);
        Assert.True(dot.ActiveSelf);
        Assert.True(_game.Ui.SignRoot.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Leaves the third bridge parcel as the next to pay and puts the player one unit past the
    /// trigger line. The line is read after the unlocking, which moves it.
    /// </summary>
    private void StandOnBridge(HugeNumber balance)
    {
        UnlockBridge(2);
        foreach (var p in Final.LockedParcels) p.LandUnlockPrice = 0;
        _game.Record.Balance = balance;
        _game.Player.Transform.Position = new Vector3(21f, 0f, Final.TriggerZPos + 1f);
    }

    [Fact]
    public void TheOwlComesOncePerStayAndNotWithinSixSecondsOfTheLast()
    {
        StandOnBridge(new HugeNumber(1));
        Enter();
        _game.Run(0.1f);
        Assert.True(Final.OwlHinted);
        var first = Final.LastOwlTime;
        Assert.Equal(_game.Clock.Now, first);

        // Ten seconds is beyond the six-second gap, so only the once-per-stay rule can hold the
        // owl back here.
        _game.Clock.Advance(10);
        _game.Run(0.1f);
        Assert.Equal(first, Final.LastOwlTime); // once per stay

        // A new stay lifts that rule and leaves the gap to be tested: 10 - 7 puts the clock 3
        // seconds after the hint, too early, and adding 7 again makes it 10, late enough.
        Leave();
        Enter();
        _game.Clock.Advance(-7); // back within six seconds of the hint
        _game.Run(0.1f);
        Assert.Equal(first, Final.LastOwlTime);
        _game.Clock.Advance(7);
        _game.Run(0.1f);
        Assert.Equal(_game.Clock.Now, Final.LastOwlTime);
    }

    [Fact]
    public void NoHintBeforeTheTriggerLineNorWhileAnOwlIsOutNorWhenThePlayerCanPay()
    {
        // The three obstacles are tested one at a time, each removed before the next is set. No
        // hint is given on the way, so the once-per-stay rule cannot hide a failure.
        StandOnBridge(new HugeNumber(1));
        _game.Player.Transform.Position = new Vector3(21f, 0f, Final.TriggerZPos - 1f);
        Enter();
        _game.Run(0.1f);
        Assert.False(Final.OwlHinted);

        _game.Player.Transform.Position = new Vector3(21f, 0f, Final.TriggerZPos + 1f);
        _game.Game._currentOwl = new GameObject("Owl").AddComponent<OwlGuide>();
        _game.Run(0.1f);
        Assert.False(Final.OwlHinted);
        _game.Game._currentOwl = null;

        _game.Record.Balance = new HugeNumber(1e9);
        _game.Run(0.1f);
        Assert.False(Final.OwlHinted);
    }

    [Fact]
    public void OnAnInflatedIslandTheWalletAndInflationDecide()
    {
        World.ChangeWorld(1);
        // The next island exists only after this tick, and Final is read from it just below.
        _game.Scene.Tick(GameWorld.Frame);
        var next = Final.LockedParcels[2];
        var price = next.UnlockPriceWithInflation;
        Assert.True(price > next.UnlockPrice);

        // enough for the authored price, not for the island's
        StandOnBridge(next.UnlockPrice);
        Enter();
        _game.Run(0.1f);
        Assert.True(Final.OwlHinted);

        // most of it already paid in: what is left can be paid
        Leave();
        next.WalletAmount = price - next.UnlockPrice;
        // With the gap over and a new stay begun, only the player's means can explain the missing
        // hint. The wallet lacks just the authored price, which the balance equals, so an exact
        // amount counts as enough.
        _game.Clock.Advance(10);
        Enter();
        _game.Run(0.1f);
        Assert.False(Final.OwlHinted);
    }

    // ---- the seaplane ----

    private Hydravion Plane => World.CurrentWorld!.GetComponentInChildren<Hydravion>()!;

    /// <summary>
    /// Ticks until the condition holds; the limit in game seconds turns a flight that never ends
    /// into a failed assertion instead of a hang.
    /// </summary>
    private void RunUntil(Func<bool> done, float limit = 10f)
    {
        for (float t = 0f; t < limit && !done(); t += GameWorld.Frame) _game.Scene.Tick(GameWorld.Frame);
        Assert.True(done());
    }

    [Theory]
    [InlineData("animation end")]
    [InlineData("double skip")]
    [InlineData("skip, then the end during the fade")]
    public void AFlightChangesWorldOnce(string how)
    {
        UnlockBridge(4);
        _game.Save.SeePets = true;
        // Kept from before the flight, because the Plane property would find the next island's
        // plane after the change.
        var plane = Plane;
        var skip = _game.Ui.TapToSkipButton!;
        var image = _game.Ui.TravelTransitionImage!;
        plane.Travel();
        Assert.False(_game.Ui.GameScreen!.ActiveSelf);
        Assert.True(_game.Player.IsFreeze);
        // Pets are hidden by a flag for this run while the saved choice stays on, so a save
        // written during the flight does not lose it.
        Assert.True(_game.Game.PetsHiddenForRun);
        Assert.True(_game.Save.SeePets);

        RunUntil(() => skip.GameObject.ActiveSelf);
        Assert.Equal(0, World.CurrentWorldIndex);
        // Each way may reach the end of the flight more than once: by clicks and the end event in
        // one frame, or by the end event 0.2 seconds after a skip. The world must still change
        // only once.
        switch (how)
        {
            case "animation end":
                break;
            case "double skip":
                skip.OnClick.Invoke();
                skip.OnClick.Invoke();
                plane.OnTravelComplete();
                break;
            default:
                skip.OnClick.Invoke();
                _game.Run(0.2f);
                plane.OnTravelComplete(); // what the animation's end event calls
                break;
        }
        RunUntil(() => World.CurrentWorldIndex == 1);
        // Gives a second change, if one had been started, time to show before the final state is
        // checked.
        _game.Run(1f);

        Assert.Single(World.Transform.Children);
        Assert.Equal(new Vector3(9f, 0f, 3f), _game.Player.Transform.Position);
        Assert.False(skip.GameObject.ActiveSelf);
        Assert.Equal(0, skip.OnClick.ListenerCount);
        Assert.Equal(0f, image.Color.A);
        Assert.True(_game.Ui.GameScreen.ActiveSelf);
        Assert.False(_game.Game.PetsHiddenForRun);
        Assert.True(Written().SeePets);
        Assert.Null(CameraRig.Instance!.Transform.Parent);
    }

    [Fact]
    public void TheSkipButtonIsOfferedOnlyDuringAFlight()
    {
        // The bridge is complete, so only the missing call to Travel can make these two calls do
        // nothing.
        UnlockBridge(4);
        Plane.EnableSkipButton();
        Plane.OnTravelComplete();
        _game.Run(1f);
        Assert.False(_game.Ui.TapToSkipButton!.GameObject.ActiveSelf);
        Assert.Equal(0, World.CurrentWorldIndex);
    }

    // ---- the world selector ----

    private WorldSelectorPicto Button(int index)
    {
        // The images are attached before Init, and the tests read the outline, lock and picto
        // right after it.
        var button = new GameObject("World" + index).AddComponent<WorldSelectorPicto>();
        button.Background = new GameObject("Bg", null, button.Transform).AddComponent<Image>();
        button.Picto = new GameObject("Picto", null, button.Transform).AddComponent<Image>();
        button.LockImage = new GameObject("Lock", null, button.Transform).AddComponent<Image>();
        button.SelectedOutline = new GameObject("Outline", null, button.Transform).AddComponent<Image>();
        button.Init(index, null, Color.FromBytes(90, 167, 196));
        return button;
    }

    [Fact]
    public void LockedAndCurrentWorldsIgnoreClicks()
    {
        var current = Button(0);
        var locked = Button(1);
        Assert.True(current.SelectedOutline!.GameObject.ActiveSelf);
        Assert.True(locked.LockImage!.GameObject.ActiveSelf);
        Assert.Equal(0.36f, locked.Picto!.Color.A, 3);
        current.OnClick();
        locked.OnClick();
        // World 1 now has a record and counts as reached, so the level limit of 0 alone must stop
        // this click.
        _game.Save.GetWorldSave(1, true);
        _game.Game.MaxAuthorizedLevel = 0;
        locked.OnClick();
        _game.Run(1f);
        Assert.Equal(0, World.CurrentWorldIndex);
        Assert.Equal("Test(Clone)", World.CurrentWorld!.GameObject.Name);
    }

    [Fact]
    public void AClickOnAReachedWorldChangesToItWithBothRecordsIntact()
    {
        // The two balances differ, so a mix-up of the records would show in memory and in the
        // file.
        _game.Record.Balance = new HugeNumber(321);
        var other = _game.Save.GetWorldSave(1, true)!;
        other.Balance = new HugeNumber(654);
        var button = Button(1);
        Assert.False(button.LockImage!.GameObject.ActiveSelf);
        button.OnClick();
        // The click alone does not move the player; the change needs the frames that follow.
        Assert.Equal(0, World.CurrentWorldIndex);
        _game.Run(1f);
        Assert.Equal(1, World.CurrentWorldIndex);
        Assert.Equal(new HugeNumber(654), _game.Game.CurrencyAmount);
        Button(0).OnClick();
        _game.Run(1f);
        Assert.Equal(0, World.CurrentWorldIndex);
        Assert.Equal(new HugeNumber(321), _game.Game.CurrencyAmount);
        var written = Written();
        Assert.Equal(new HugeNumber(321), written.WorldSaves[0].Balance);
        Assert.Equal(new HugeNumber(654), written.WorldSaves[1].Balance);
    }
}

