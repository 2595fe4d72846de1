/*
 * Checks the tutorial that leads a new player along a chain of parcels, the arrow and hands that
 * guide them, and the loading of its data from a world layout. TutoFarm builds a small farm with a
 * TutoPlug holding that data and a TutoManager reading it; the manager picks a target parcel on
 * each unlock and the arrow's target on each frame. So the tests set balance, stock or fruit
 * first, then run a frame and ask where the arrow points. The layout tests only parse text, and
 * the last class checks that bonus items are held back while the tutorial guides.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>
/// A small island with a tutorial: start on (0, 0) with the merchant at (1, 0) and a wheat field at (1, 1); the chain
/// is the wheat field (2, 0) at 10, the corn field (2, 1) at 10, the apple tree (3, 1) at 10 and the barn (0, 1) at 100.
/// </summary>
public sealed class TutoFarm : IDisposable
{
    /// <summary>
    /// The first string is the upper row, y = 1, and x counts from the left: B2 is (0, 1), m* is
    /// (1, 0) and W1 is (2, 0). A star marks a parcel that is unlocked from the start.
    /// </summary>
    public static readonly string[] Grid =
    {
        "B2 W* C1 Y1 T3",
        "g* m* W1 g3 g3",
    };

    /// <summary>
    /// Everything passed in takes effect before the game starts, which is why construction and
    /// Start are separate steps. Without a plug the author callback returns early, so the plug
    /// action is not called either.
    /// </summary>
    public TutoFarm(Action<FarmSave>? save = null, bool withPlug = true, Action<TutoPlug, World>? plug = null, bool showButtonInTuto = false)
    {
        Farm = new ParcelFarm(Grid, author: world =>
        {
            if (!withPlug) return;
            var p = world.GameObject.AddComponent<TutoPlug>();
            p.TutoParcels = new() { ParcelFarm.In(world, 2, 0), ParcelFarm.In(world, 2, 1), ParcelFarm.In(world, 3, 1), ParcelFarm.In(world, 0, 1) };
            p.ResourceParcels = new() { ParcelFarm.In(world, 1, 1), ParcelFarm.In(world, 2, 0), ParcelFarm.In(world, 2, 1), ParcelFarm.In(world, 3, 1) };
            p.TutoTree = ParcelFarm.In(world, 3, 1).Tree;
            // the shaking game lets the player pick the tree
            p.TutoTree!.MiniGame = new GameObject("TreeGame", (Scene?)null).AddComponent<MiniGameTree>();
            p.TutoBarn = ParcelFarm.In(world, 0, 1).Barn;
            p.MerchantParcel = ParcelFarm.In(world, 1, 0);
            // Despite the field's name this is wheat, the crop of the barn's first worker.
            p.CornData = TestCrops.Shared.Get("Wheat");
            // Runs after the defaults are filled in, so a test can replace or remove any of them.
            plug?.Invoke(p, world);
        }, save: save);
        Farm.Controller.ShowButtonInTuto = showButtonInTuto;
        // The builder needs the farm's interface, so it follows the farm's construction, yet it
        // runs before Start.
        Tuto = TutoBuilder.Build(Farm.Game.Ui, new GameObject("Game").Transform);
    }

    public ParcelFarm Farm { get; }
    public TutoManager Tuto { get; }
    public TutoArrow Arrow => Tuto.TutoArrow!;
    public GameController Game => Farm.Controller;
    public FarmSave Save => Farm.Game.Save;
    public GameObject Bike => Farm.Game.Ui.BikeButton!.GameObject;

    /// <summary>
    /// Returns the same object, so a test can build, start and hand it to a using declaration in
    /// one line.
    /// </summary>
    public TutoFarm Start()
    {
        Farm.Start();
        return this;
    }

    public Parcel At(int x, int y) => Farm.At(x, y);

    public void Frame() => Farm.Frames(1);

    /// <summary>The parcel whose transform the arrow points at, or null.</summary>
    public Parcel? Pointed => Arrow.Target?.GameObject.GetComponent<Parcel>();

    /// <summary>Shows fruit on the given share of a hundred slots.</summary>
    public static void ShowFruit(Tree tree, float share)
    {
        if (tree.Fruits.Length != 100)
            tree.Fruits = Enumerable.Range(0, 100).Select(i => new GameObject($"Fruit{i}", null, tree.Transform)).ToArray();
        // Half a slot is added so that float error cannot lose a fruit: 0.9 becomes 0.905, or 90.5
        // of 100 slots, which still cuts down to 90.
        tree.FruitsRatio = share + 0.005f;
        tree.UpdateFruits(true);
    }

    /// <summary>
    /// Sets the count instead of adding to it; the crop must be in the default registry.
    /// </summary>
    public void Hold(string crop, int count) => Game.Inventory[CropRegistry.Default.Get(crop)!] = count;

    public void Dispose() => Farm.Dispose();
}

/// <summary>
/// Each test builds and disposes its own TutoFarm, because the save and the tutorial data have to
/// be fixed before the game starts.
/// </summary>
[Collection("Game")]
public class TutorialTests
{
    private static readonly HugeNumber Zero = new(0);

    [Fact]
    public void ANewSaveTargetsTheFirstChainParcelHidesTheBikeAndEachUnlockMovesOnUntilTheEndIsRaisedOnce()
    {
        using var t = new TutoFarm().Start();
        Assert.True(t.Tuto.IsInTutorial);
        Assert.Same(t.At(2, 0), t.Tuto.TutoTargetParcel);
        Assert.Equal(0, t.Save.LastTutoStep);
        Assert.False(t.Bike.ActiveSelf);
        Assert.False(t.Game.ShouldMonetize);

        // bought out of order: the tree parcel first, then the target; the walk skips what is already unlocked
        t.At(3, 1).Unlock(false);
        // Buying a later parcel does not move the target while the first one is still locked.
        Assert.Same(t.At(2, 0), t.Tuto.TutoTargetParcel);
        t.At(2, 0).Unlock(false);
        Assert.Same(t.At(2, 1), t.Tuto.TutoTargetParcel);
        Assert.Equal(1, t.Save.LastTutoStep);
        // Entry 2, the tree parcel, was bought earlier, so the step goes from 1 straight to 3.
        t.At(2, 1).Unlock(false);
        Assert.Same(t.At(0, 1), t.Tuto.TutoTargetParcel);
        Assert.Equal(3, t.Save.LastTutoStep);

        // the barn's step does not end at its unlock, only with the first hire
        t.At(0, 1).Unlock(false);
        // The frame gives the per-frame check its chance to move on, which it must not take
        // without a hired worker.
        t.Frame();
        Assert.Same(t.At(0, 1), t.Tuto.TutoTargetParcel);
        Assert.False(t.Save.TutoFinished);
        // what the barn pop-up's first line does at the first hire
        t.Save.UnlockedWorker = true;
        t.Tuto.ChoseNextTarget();
        Assert.False(t.Tuto.IsInTutorial);
        Assert.True(t.Save.TutoFinished);
        Assert.True(t.Bike.ActiveSelf);
        Assert.True(t.Game.ShouldMonetize);

        // The bike is hidden by hand: raising the end a second time would show it again.
        t.Bike.SetActive(false);
        t.Tuto.ChoseNextTarget();
        Assert.False(t.Bike.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AnEmptyOrAllUnlockedChainFinishesAtOnceAndRaisesTheEndOnce(bool empty, bool buttonInTuto)
    {
        using var t = new TutoFarm(plug: (p, w) =>
        {
            // Either the chain has no entries or both of its parcels, (0, 0) and (1, 1), are
            // unlocked from the start; in both cases there is nothing to target.
            if (empty) p.TutoParcels.Clear();
            else p.TutoParcels = new() { ParcelFarm.In(w, 0, 0), ParcelFarm.In(w, 1, 1) };
        }, showButtonInTuto: buttonInTuto);
        t.Start();
        Assert.False(t.Tuto.IsInTutorial);
        Assert.True(t.Save.TutoFinished);
        Assert.True(t.Bike.ActiveSelf);
        // The step stays at -1 because no chain entry ever became the target.
        Assert.Equal(-1, t.Save.LastTutoStep);
        t.Bike.SetActive(false);
        t.Tuto.ChoseNextTarget();
        t.Frame();
        Assert.False(t.Bike.ActiveSelf); // the end is not raised a second time
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AFinishedSaveStartsWithTheBikeWhateverTheSwitch(bool buttonInTuto, bool finished)
    {
        using var t = new TutoFarm(save: s => s.TutoFinished = finished, showButtonInTuto: buttonInTuto).Start();
        Assert.True(t.Bike.ActiveSelf);
        Assert.Equal(!finished, t.Tuto.IsInTutorial);
        if (!finished) return;
        // The arrow must still have no target after a frame of the manager's own work.
        t.Frame();
        Assert.Null(t.Arrow.Target);
    }

    [Fact]
    public void WithTheButtonSwitchOnAStartedTutorialLeavesTheBikeShown()
    {
        using var t = new TutoFarm(showButtonInTuto: true).Start();
        Assert.True(t.Tuto.IsInTutorial);
        Assert.True(t.Bike.ActiveSelf);
        // Moving on to the next target must not hide the bike either.
        t.At(2, 0).Unlock(false);
        Assert.True(t.Bike.ActiveSelf);
    }

    [Fact]
    public void AFirstWorkerHiredElsewhereMovesPastTheBarnInTheFrameOfItsUnlock()
    {
        // The barn comes first in this chain, and the save already knows a hired worker, so its
        // step needs only the purchase.
        using var t = new TutoFarm(save: s => s.UnlockedWorker = true, plug: (p, w) => p.TutoParcels = new() { ParcelFarm.In(w, 0, 1), ParcelFarm.In(w, 2, 0) }).Start();
        Assert.Same(t.At(0, 1), t.Tuto.TutoTargetParcel);
        t.At(0, 1).Unlock(false);
        // The unlock alone keeps the barn as the target; the check in the next frame sees the
        // worker and moves on.
        Assert.Same(t.At(0, 1), t.Tuto.TutoTargetParcel);
        t.Frame();
        Assert.Same(t.At(2, 0), t.Tuto.TutoTargetParcel);
        Assert.Equal(1, t.Save.LastTutoStep);
    }

    [Fact]
    public void AMissingChainEntryIsSkippedWithOneWarning()
    {
        // The null entry takes index 0 and shifts the others, so the wheat field at (2, 0) becomes
        // step 1.
        using var t = new TutoFarm(plug: (p, w) => p.TutoParcels.Insert(0, null!)).Start();
        Assert.Same(t.At(2, 0), t.Tuto.TutoTargetParcel);
        Assert.Equal(1, t.Save.LastTutoStep);
        // This unlock makes the manager choose again, and the missing entry must not be reported a
        // second time.
        t.At(2, 0).Unlock(false);
        Assert.Single(t.Farm.Game.Scope.Log.OfLevel(LogLevel.Warning), e => e.Message.Contains("Chain entry 0"));
    }

    [Fact]
    public void AWorldWithoutTutorialDataRunsNone()
    {
        using var t = new TutoFarm(withPlug: false).Start();
        t.Frame();
        Assert.False(t.Tuto.IsInTutorial);
        // Having no tutorial is not the same as having finished one: the save is left unmarked,
        // though bike and monetising are available.
        Assert.False(t.Save.TutoFinished);
        Assert.True(t.Bike.ActiveSelf);
        Assert.True(t.Game.ShouldMonetize);
        Assert.False(t.Arrow.VisualRoot!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Situations on or next to a limit in the arrow's choice: how full the tree is, whether the
    /// balance covers the first hire or the target parcel, how much fruit is left, and which of two
    /// equal fields wins.
    /// </summary>
    public enum Case { TreeAt90, TreeAt91, HireOneBelow, HireEqual, MissesEqual, MissesEqualMidPayment, MissesOneMore, Ripeness010, Ripeness009, EqualDropValues, EqualDropValuesReversed }

    /// <summary>
    /// The coordinates name the parcel the arrow must point at, and the last value says whether the
    /// target counts as a tree or barn.
    /// </summary>
    [Theory]
    [InlineData(Case.TreeAt90, 2, 0, false)]
    [InlineData(Case.TreeAt91, 3, 1, true)]
    [InlineData(Case.HireOneBelow, 1, 1, false)]
    [InlineData(Case.HireEqual, 0, 1, true)]
    [InlineData(Case.MissesEqual, 2, 0, false)]
    [InlineData(Case.MissesEqualMidPayment, 2, 0, false)]
    [InlineData(Case.MissesOneMore, 1, 0, false)]
    [InlineData(Case.Ripeness010, 3, 1, false)]
    [InlineData(Case.Ripeness009, 1, 0, false)]
    [InlineData(Case.EqualDropValues, 1, 1, false)]
    [InlineData(Case.EqualDropValuesReversed, 2, 0, false)]
    public void TheArrowsRulesAtTheirBoundaries(Case c, int x, int y, bool lifted)
    {
        using var t = new TutoFarm().Start();
        var tree = t.At(3, 1).Tree!;
        // The tree starts empty, so fruit plays no part except in the cases that add it.
        TutoFarm.ShowFruit(tree, 0f);
        var target = t.At(2, 0);
        switch (c)
        {
            case Case.TreeAt90 or Case.TreeAt91:
                t.At(3, 1).Unlock(false);
                // At 90 of 100 fruits the arrow still goes to the affordable parcel (2, 0); at 91
                // the ripe tree comes first even though that parcel can be paid.
                TutoFarm.ShowFruit(tree, c == Case.TreeAt90 ? 0.9f : 0.91f);
                t.Farm.SetBalance(new HugeNumber(1000)); // the target parcel is affordable
                break;
            case Case.HireOneBelow or Case.HireEqual:
                // The barn is made the target by hand, because earlier chain parcels are still
                // locked and the normal walk would choose (2, 0).
                t.Tuto.TutoTargetParcel = null;
                t.At(0, 1).Unlock(false);
                var barn = t.At(0, 1).Barn!;
                barn.Worker1Prices[0] = new HugeNumber(60);
                t.Tuto.TutoTargetParcel = t.At(0, 1);
                Assert.Equal(new HugeNumber(60), TutoManager.BarnCoinsNeeded(barn, t.Tuto.Plug!.CornData!));
                // A balance equal to the 60 coins needed is enough to send the player to the barn;
                // with 59 the arrow goes to the wheat field at (1, 1).
                t.Farm.SetBalance(new HugeNumber(c == Case.HireEqual ? 60 : 59));
                break;
            case Case.MissesEqual:
                // The balance is exactly the price, and the wheat in hand must not draw the arrow
                // to the merchant instead.
                t.Farm.SetBalance(target.UnlockPriceWithInflation);
                t.Hold("Wheat", 3);
                break;
            case Case.MissesEqualMidPayment or Case.MissesOneMore:
                // The parcel costs 10 and 4 are already paid. A balance of 6 covers the rest, so
                // the arrow points at the parcel; with 5 one coin is missing, and the wheat in
                // hand sends the player to the merchant.
                target.WalletAmount = new HugeNumber(4);
                t.Farm.SetBalance(new HugeNumber(c == Case.MissesEqualMidPayment ? 6 : 5));
                t.Hold("Wheat", 3);
                t.Frame();
                // the player sold and the last field sent to is harvested: the merchant, unless the parcel can be paid
                t.Hold("Wheat", 3);
                break;
            case Case.Ripeness010 or Case.Ripeness009:
                t.At(3, 1).Unlock(false);
                TutoFarm.ShowFruit(tree, 0.6f);
                t.Frame(); // the best resource is the fruitful tree
                Assert.Same(t.At(3, 1), t.Pointed);
                t.Hold("Apple", 5);
                // With apples in hand the arrow stays on the tree while a tenth of the fruit is
                // left, and at 0.09 it turns to the merchant. The ratio is set directly, without
                // the half slot of ShowFruit, because the exact limit is being tested.
                tree.FruitsRatio = c == Case.Ripeness010 ? 0.1f : 0.09f;
                tree.UpdateFruits(true);
                break;
            case Case.EqualDropValues or Case.EqualDropValuesReversed:
                // Now two wheat fields are open, (1, 1) and (2, 0), and their crops are worth the
                // same. The one listed first in ResourceParcels wins, so reversing the list
                // changes the answer.
                t.At(2, 0).Unlock(false);
                t.Tuto.TutoTargetParcel = t.At(2, 1);
                if (c == Case.EqualDropValuesReversed) t.Tuto.Plug!.ResourceParcels.Reverse();
                break;
        }
        t.Frame();
        Assert.Same(t.At(x, y), t.Pointed);
        Assert.Equal(lifted, t.Tuto.TargetTreeOrBarn);
    }

    [Fact]
    public void ATreeWithoutItsShakingGameIsNeverTargetedSoTheTutorialCannotHangOnIt()
    {
        // Without its game the tree could not be picked, so an arrow sent there would never be
        // satisfied; the manager logs a warning and leaves the tree out.
        using var t = new TutoFarm(plug: (p, w) => p.TutoTree!.MiniGame = null).Start();
        Assert.Contains(t.Farm.Game.Scope.Log.OfLevel(LogLevel.Warning), e => e.Message.Contains("ripe-tree step is off"));
        t.At(3, 1).Unlock(false);
        TutoFarm.ShowFruit(t.At(3, 1).Tree!, 0.95f);
        t.Frame();
        // Even at 95 fruits the tree is passed over, and the arrow goes to the wheat field.
        Assert.Same(t.At(1, 1), t.Pointed);
        Assert.False(t.Tuto.TargetTree);
    }

    [Fact]
    public void TheBestFieldIsPointedAtItsSignAndSetsTargetFieldForTheToolBox()
    {
        using var t = new TutoFarm().Start();
        t.Frame();
        var field = t.At(1, 1).Field!;
        Assert.Same(t.At(1, 1), t.Pointed);
        Assert.True(t.Tuto.TargetField);
        Assert.False(t.Tuto.TargetTree);
        // The arrow aims at the field's sign, not at the parcel's own position, and its visibility
        // is tested at that same point.
        Assert.Equal(field.GetSignPosition(), t.Arrow.PointedPosition);
        Assert.Equal(field.GetSignPosition(), t.Arrow.VisibilityTester!.Position);
    }

    /// <summary>
    /// The near range depends on the direction: along x it ends between 4.5 and 4.6 units, while
    /// along z a distance of 9 still counts as near.
    /// </summary>
    [Theory]
    [InlineData(4.5f, 0f, true)]
    [InlineData(4.6f, 0f, false)]
    [InlineData(0f, 9f, true)]
    public void TheArrowPointsNearItsTargetAndGuidesFurtherAway(float dx, float dz, bool pointing)
    {
        using var t = new TutoFarm().Start();
        var target = t.At(2, 0);
        // The balance makes the target parcel affordable, so the arrow points at it and not at a
        // field.
        t.Farm.SetBalance(new HugeNumber(1000));
        var at = target.Transform.Position + new Vector3(-dx, 0f, -dz);
        t.Farm.PutPlayer(at);
        // This outlasts the two seconds for which the arrow hides after a new target. The player
        // is then put back on the spot, so that the measured frame uses the exact distance.
        t.Farm.Seconds(2.5f);
        t.Farm.PutPlayer(at);
        t.Frame();
        // Visible tells whether the target is near enough to point at; the arrow itself is shown
        // in both cases.
        Assert.Equal(pointing, t.Arrow.Visible);
        Assert.True(t.Arrow.VisualRoot!.GameObject.ActiveSelf);
        var root = t.Arrow.VisualRoot!;
        var model = t.Arrow.ArrowRoot!;
        if (pointing)
        {
            Assert.Equal(target.Transform.Position, root.Position);
            // Over a near target the model bobs between 1.5 and 3 units; the small margin absorbs
            // float error.
            Assert.InRange(model.LocalPosition.Y, 1.5f - 1e-3f, 3f + 1e-3f);
            return;
        }
        var dir = Vector3.Normalize(target.Transform.Position - at);
        // Guiding, the arrow floats 2.5 units from the player towards the target, at a height of
        // 0.5.
        Assert.Equal(at.X + dir.X * 2.5f, root.Position.X, 3);
        Assert.Equal(0.5f, root.Position.Y, 3);
        Assert.Equal(Vector3.Zero, model.LocalPosition);
        // lying flat: the model's tip direction (down) points along the ground at the target
        var tip = Vector3.Transform(-Vector3.UnitY, model.Rotation);
        Assert.True(Vector3.Dot(tip, new Vector3(dir.X, 0f, dir.Z)) > 0.99f, $"tip {tip} against {dir}");
    }

    [Fact]
    public void TheArrowHidesTwoSecondsOnlyOnARealChangeDuringMiniGamesAndBobsHigherOverABarn()
    {
        using var t = new TutoFarm().Start();
        t.Farm.SetBalance(new HugeNumber(1000));
        t.Frame();
        // The first target starts the cooldown: at 1.9 seconds the arrow is still hidden, and 0.2
        // later it is shown.
        t.Farm.Seconds(1.9f);
        Assert.True(t.Arrow.InCoolDown);
        Assert.False(t.Arrow.VisualRoot!.GameObject.ActiveSelf);
        t.Farm.Seconds(0.2f);
        Assert.True(t.Arrow.VisualRoot.GameObject.ActiveSelf);
        // the same target every frame does not restart the cooldown
        t.Arrow.SetTarget(t.At(2, 0).Transform, 0f, 0f, 0f);
        t.Frame();
        Assert.True(t.Arrow.VisualRoot.GameObject.ActiveSelf);

        t.Game.IsInMiniGame = true;
        t.Frame();
        Assert.False(t.Arrow.VisualRoot.GameObject.ActiveSelf);
        // Leaving the mini game brings the arrow back in the next frame, with no new cooldown,
        // since the target is the same.
        t.Game.IsInMiniGame = false;
        t.Frame();
        Assert.True(t.Arrow.VisualRoot.GameObject.ActiveSelf);

        // the barn: three units higher over it than the bobbing range over a field
        t.Tuto.TutoTargetParcel = null;
        t.At(0, 1).Unlock(false);
        t.Tuto.TutoTargetParcel = t.At(0, 1);
        t.Farm.PutPlayer(t.At(0, 1).Transform.Position + new Vector3(0f, 0f, -4f));
        // The barn is a real change of target, so its own two seconds have to pass before the
        // bobbing is measured.
        t.Farm.Seconds(2.1f);
        Assert.True(t.Tuto.TargetTreeOrBarn);
        float lowest = float.MaxValue, highest = float.MinValue;
        // Two hundred frames are sampled to catch both ends of the movement: 1.5 + 3 = 4.5 at the
        // bottom and 3 + 3 = 6 at the top.
        for (int i = 0; i < 200; i++)
        {
            t.Frame();
            lowest = MathF.Min(lowest, t.Arrow.ArrowRoot!.LocalPosition.Y);
            highest = MathF.Max(highest, t.Arrow.ArrowRoot.LocalPosition.Y);
        }
        Assert.InRange(lowest, 4.5f - 1e-3f, 4.6f);
        Assert.InRange(highest, 5.9f, 6f + 1e-3f);
    }

    [Fact]
    public void TheTapHandShowsAtOnceOrAfterRealSecondsAndASecondCallOrAHideCancelsThePendingOne()
    {
        using var t = new TutoFarm().Start();
        var hand = t.Tuto.Hand!;
        var a = new Vector3(100f, 200f, 0f);
        var b = new Vector3(300f, 400f, 0f);
        // A delay of 0 shows the hand within the call, without waiting for a frame.
        t.Tuto.ShowUIHand(a, 0f);
        Assert.True(hand.ActiveSelf);
        Assert.Equal(a, hand.Transform.Position);

        t.Tuto.HideUIHand();
        Assert.False(hand.ActiveSelf);
        // The game clock is stopped, so any delay that still runs out must be counted in real
        // time.
        t.Farm.Scene.Time.TimeScale = 0f;
        t.Tuto.ShowUIHand(a, 1f);
        t.Farm.Seconds(0.5f);
        // The first call would be due at 1.0 seconds and this one is due at 1.5. At 1.2 the hand
        // is still hidden, so the first was dropped; at 1.6 it shows at the second position.
        t.Tuto.ShowUIHand(b, 1f);
        t.Farm.Seconds(0.7f);
        Assert.False(hand.ActiveSelf); // the first call was replaced
        t.Farm.Seconds(0.4f);
        Assert.True(hand.ActiveSelf); // real time runs at time scale 0
        Assert.Equal(b, hand.Transform.Position);

        t.Tuto.HideUIHand();
        t.Tuto.ShowUIHand(a, 1f);
        // Hiding also cancels a hand that is still waiting; otherwise it would appear after one
        // second, within the 1.5 that follow.
        t.Tuto.HideUIHand();
        t.Farm.Seconds(1.5f);
        Assert.False(hand.ActiveSelf);
    }

    [Fact]
    public void TheGestureHandPlaysItsStateAndTapTapBringsTheTapHandWithIt()
    {
        using var t = new TutoFarm().Start();
        Assert.Equal(TutoManager.TutoState.Infinity, t.Tuto.CurrentTutoState);
        Assert.True(t.Tuto.TutoHandRoot!.ActiveSelf);
        var animator = t.Tuto.GetComponent<Animator>()!;
        Assert.Equal("Infinity", animator.GetCurrentAnimatorStateInfo(0).Name);
        // This state uses two more objects, the tap hand and its feedback, and hiding must switch
        // off all three as well as the animator.
        t.Tuto.ShowTutoHand(TutoManager.TutoState.TapTap);
        Assert.True(t.Tuto.Hand!.ActiveSelf && t.Tuto.TapFeedback!.ActiveSelf);
        t.Tuto.HideTutoHand();
        Assert.Equal(TutoManager.TutoState.None, t.Tuto.CurrentTutoState);
        Assert.False(t.Tuto.TutoHandRoot.ActiveSelf || t.Tuto.Hand.ActiveSelf || t.Tuto.TapFeedback.ActiveSelf);
        Assert.False(animator.Enabled);
    }
}

/// <summary>
/// Only loads layout text and looks at the resulting world or error; no game is started.
/// </summary>
public class TutorialLayoutTests
{
    /// <summary>
    /// The inside of a Tutorial block without its braces, which Load adds.
    /// </summary>
    private const string Good = """
        "TutoParcels": [[2, 0], [2, 1], [3, 1], [0, 1]], "ResourceParcels": [[1, 1], [2, 0], [3, 1]],
        "TutoTree": [3, 1], "TutoBarn": [0, 1], "MerchantParcel": [1, 0], "CornData": "Wheat"
        """;

    /// <summary>
    /// Cuts the grid's layout text at its last closing brace, appends the Tutorial block and closes
    /// the object again. The path is passed only as the name that error messages must begin with.
    /// </summary>
    private static World Load(string tutorial)
    {
        var text = TestLayouts.Text(TutoFarm.Grid);
        int end = text.LastIndexOf('}');
        return WorldLayoutLoader.Load(text[..end] + ", \"Tutorial\": {" + tutorial + "}}", "worlds/test.json", TestCrops.Shared);
    }

    [Fact]
    public void AGoodBlockPutsTheTutorialDataOnTheWorldRoot()
    {
        var plug = Load(Good).GetComponent<TutoPlug>()!;
        // The chain keeps the order of the file, which is the order in which the tutorial walks
        // it.
        Assert.Equal(new[] { (2, 0), (2, 1), (3, 1), (0, 1) }, plug.TutoParcels.Select(p => (p.Index.x, p.Index.y)));
        Assert.Equal(3, plug.ResourceParcels.Count);
        Assert.NotNull(plug.TutoTree);
        Assert.NotNull(plug.TutoBarn);
        Assert.NotNull(plug.MerchantParcel!.Merchant);
        Assert.Equal("Wheat", plug.CornData!.cropName);
        // A layout without the block gets no tutorial component at all.
        Assert.Null(TestLayouts.Build(TutoFarm.Grid).GetComponent<TutoPlug>());
    }

    /// <summary>
    /// The number in brackets is the place in the list, so the second row blames entry 1: (2, 0) is
    /// fine, but (4, 1) borders only (3, 1) and (4, 0), neither in the chain. The rows with two
    /// settings keep one of them valid, so the message can only come from the other.
    /// </summary>
    [Theory]
    [InlineData("\"TutoParcels\": [[9, 9]]", "Tutorial TutoParcels[0]: (9, 9) is not a parcel of the world")]
    [InlineData("\"TutoParcels\": [[2, 0], [4, 1]]", "Tutorial TutoParcels[1]: parcel (4, 1) 'T3' touches neither the start nor an earlier chain parcel")]
    [InlineData("\"TutoParcels\": [[1, 1]]", "Tutorial TutoParcels[0]: parcel (1, 1) 'W*' is unlocked from the start")]
    [InlineData("\"ResourceParcels\": [[1, 0]]", "Tutorial ResourceParcels[0]: parcel (1, 0) 'm*' holds neither a field nor a tree")]
    [InlineData("\"MerchantParcel\": [0, 0]", "Tutorial MerchantParcel: parcel (0, 0) 'g*' holds no merchant")]
    [InlineData("\"TutoTree\": [2, 1]", "Tutorial TutoTree: parcel (2, 1) 'C1' holds no tree")]
    [InlineData("\"TutoBarn\": [0, 1], \"CornData\": \"Corn\"", "Tutorial CornData: 'Corn' is not Wheat, the crop of the barn's first worker")]
    [InlineData("\"TutoBarn\": [1, 1], \"CornData\": \"Wheat\"", "Tutorial TutoBarn: parcel (1, 1) 'W*' holds no barn")]
    public void AWrongEntryStopsTheLoadNamingTheFileAndTheEntry(string tutorial, string message)
    {
        var e = Assert.Throws<ContentException>(() => Load(tutorial));
        Assert.Equal("worlds/test.json: " + message, e.Message);
    }
}

[Collection("Game")]
public class TutorialHoldBackTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhileTheTutorialGuidesAForcedRareDropThrowsNoBonusItemAndAfterItOneFalls(bool guiding)
    {
        var template = FieldCrops.Build("W* g* g* g*", "B* C* T* m*", "g* g* g* g*");
        // The plug is left empty. An empty chain ends the tutorial at once, which gives the run
        // without guidance.
        template.GameObject.AddComponent<TutoPlug>();
        using var world = new FieldWorld(new[] { template });
        var tuto = TutoBuilder.Build(world.Game.Ui, new GameObject("Game").Transform);
        // The wheat field is saved as ready to harvest, so the test need not grow it first.
        world.Start(save => save.GetWorldSave(0, true)!.Fields.Add(new FieldSave("Field_0_2", (int)Field.State.Harvest)));
        // the barn's step: its parcel is bought, its first worker not yet
        if (guiding) tuto.TutoTargetParcel = world.ParcelAt(0, 1);
        world.Controller.DropBonusMultiplier = 30f;
        world.Tick();
        Assert.Equal(guiding, tuto.IsInTutorial);
        Assert.Equal(!guiding, world.Controller.ShouldMonetize);

        var wheat = world.FieldAt(0, 2);
        var cell = wheat.FieldCells[0];
        world.Work(world.PlayerHands, new[] { cell }, Field.State.Harvest);
        // Both runs harvest the same single cell with the same raised multiplier, so the item
        // missing from the guided run is due to the tutorial alone.
        Assert.Equal(guiding ? 0 : 1, world.Scene.FindObjectsByType<BonusItemDrop>().Count);
    }
}
