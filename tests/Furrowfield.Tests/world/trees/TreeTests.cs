/*
 * Checks how an apple tree's fruit count follows from the ratio and time of its last check-in, and
 * how shaking, the mini game and a reload change that record. A test starts the world with or
 * without a saved tree record, moves a fake clock or changes the tree, ticks the scene by hand
 * where the fruit has to catch up, and compares. Time passes only when a test says so, which makes
 * regrowth exact to the second.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class TreeTests : IDisposable
{
    private readonly OrchardWorld _w = new();

    public void Dispose() => _w.Dispose();

    private FakeClock Clock => _w.Clock;

    private Tree Apple => _w.TreeAt(1, 1);

    /// <summary>Gives the apple tree ten slots of its own crop and sets it up again.</summary>
    private Tree TenSlotApple()
    {
        var tree = Apple;
        var slots = new GameObject[10];
        for (int k = 0; k < slots.Length; k++)
        {
            slots[k] = new GameObject($"Slot{k}", null, tree.TreeRoot);
            TreeModel.FruitModel(tree.Data!, slots[k].Transform);
        }
        // The old fruit objects are destroyed while the array still leads to them, before it is
        // replaced.
        foreach (var old in tree.Fruits) EngineObject.DestroyImmediate(old);
        tree.Fruits = slots;
        // Init has to come after the new slots are assigned, so that the tree is set up over ten
        // of them.
        tree.Init(true);
        return tree;
    }

    private int Shown(Tree tree) => tree.Fruits.Count(f => f.ActiveSelf);

    [Fact]
    public void TheFruitShownFollowTheClockFromTheCheckIn()
    {
        _w.Start(OrchardWorld.TreeChecked("Tree_1_1", 0.2f, 0, Clock));
        var tree = TenSlotApple();
        // With a saved ratio of 0.2 and 100 s for a full regrowth, ten slots show (0.2 + s / 100)
        // * 10 fruit: 50 s gives 7, 80 s fills the tree and 200 s adds none. At -30 s, with the
        // clock behind the check-in, the count falls back to the saved 2.
        var table = new (double Seconds, int Fruit)[] { (0, 2), (50, 7), (80, 10), (200, 10), (-30, 2) };
        var checkin = tree.LastCheckinTime;
        foreach (var (seconds, fruit) in table)
        {
            // The check-in time is local, so the offset is taken off to set the UTC clock.
            Clock.UtcNow = checkin.AddSeconds(seconds).Add(-Clock.LocalOffset);
            _w.Scene.Tick(OrchardWorld.Frame);
            Assert.Equal(fruit, tree.CurrentFruitNumber);
            Assert.Equal(fruit, Shown(tree));
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void ARegrowthTimeOfZeroOrLessCountsAsFull(float regrowth)
    {
        _w.Start(OrchardWorld.TreeChecked("Tree_1_1", 0f, 0, Clock));
        _w.Game.World.CurrentWorld!.GetCropDataValue(Apple.Data!, false)!.DropGenericTime = regrowth;
        Assert.Equal(1f, Apple.FruitsRatio);
        _w.Scene.Tick(OrchardWorld.Frame);
        Assert.Equal(TreeModel.Slots, Apple.CurrentFruitNumber);
    }

    [Fact]
    public void ATreeWithoutARecordIsFullAndDueNow()
    {
        _w.Start();
        Assert.Equal(1f, Apple.FruitsRatio);
        Assert.Equal(TreeModel.Slots, Apple.CurrentFruitNumber);
        Assert.Equal(Clock.Now, Apple.GetETA());
    }

    [Fact]
    public void AnEmptiedTreeIsDueOneRegrowthTimeLater()
    {
        _w.Start();
        // 600 s are the ten minutes expected below, counted from the drop at noon.
        _w.Game.World.CurrentWorld!.GetCropDataValue(Apple.Data!, false)!.DropGenericTime = 600f;
        var noon = new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Local);
        Clock.UtcNow = noon - Clock.LocalOffset;
        Apple.DropAllFruits();
        Assert.Equal(noon.AddMinutes(10), Apple.GetETA());
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void MoreFruitThanTheHarvestMinimumMakeATreeShakeableAndShowItsSign(int fruit, bool shakeable)
    {
        // 8 slots over 100 s: fruit n shows from 12.5 n s
        _w.Start(OrchardWorld.TreeChecked("Tree_1_1", 0f, 12.5 * fruit + 1, Clock));
        // The extra second keeps the ratio clear of the step: 51 s gives 0.51 * 8 = 4.08, so 4
        // fruit, and 63.5 s gives 5.08, so 5. Four fruit are not enough, as the minimum has to be
        // exceeded.
        _w.Scene.Tick(OrchardWorld.Frame);
        Assert.Equal(fruit, Apple.CurrentFruitNumber);
        Assert.Equal(shakeable, Apple.IsShakeable);
        Assert.Equal(shakeable, Apple.Sign != null);
    }

    [Fact]
    public void ShakingDropsTheFirstFruitAfterFiveUnitsAndEachNextAfterFour()
    {
        _w.Start();
        var tree = Apple;
        tree.MiniGameOngoing = true;
        // a drag of 1 inch/s for one 1/16 s frame is 1/8 unit of shake; a fruit falls once the countdown is below 0
        void Drag(int frames) { for (int f = 0; f < frames; f++) { tree.Shake(1f); _w.Scene.Tick(OrchardWorld.Frame); } }
        // 40 frames make 5 units, which brings the countdown to 0 but not below; 1/8 is exact in
        // binary, so no rounding tips the result.
        Drag(40);
        Assert.Equal(TreeModel.Slots, tree.CurrentFruitNumber);
        Assert.True(tree.IsShaking);
        Drag(1);
        Assert.Equal(TreeModel.Slots - 1, tree.CurrentFruitNumber);
        Assert.Single(tree.DroppedFruits);
        tree.StopShake();
        Assert.False(tree.IsShaking);
        // the countdown carries over from one shaking to the next
        Drag(32);
        // The 1/8 unit overshot by the first fall is not credited, or the 32nd frame would have
        // dropped a fruit. One frame more makes 4.125 units, too few if stopping had set the
        // countdown back to 5.
        Assert.Equal(TreeModel.Slots - 1, tree.CurrentFruitNumber);
        Drag(1);
        Assert.Equal(TreeModel.Slots - 2, tree.CurrentFruitNumber);
    }

    [Fact]
    public void EmptyingByShakingResetsTheTreeAndCompletingSavesRatioZeroAndCollectsTheFruitApart()
    {
        _w.Start();
        var tree = Apple;
        tree.MiniGameOngoing = true;
        // A copy, because emptying the tree changes the objects in its slots and the comparison
        // below needs the old ones.
        var before = tree.Fruits.ToArray();
        while (tree.CurrentFruitNumber > 0)
        {
            tree.Shake(100f);
            _w.Scene.Tick(OrchardWorld.Frame);
        }
        tree.Shake(100f);
        Assert.False(tree.IsShaking);
        Assert.All(tree.Fruits, f => Assert.False(f.ActiveSelf));
        Assert.NotEqual(before, tree.Fruits);
        Assert.Equal(TreeModel.Slots, tree.DroppedFruits.Count);
        _w.Run(1f);

        tree.MiniGameOngoing = false;
        tree.OnMiniGameCompleted();
        var record = _w.Record.Trees.Single(t => t.Name == "Tree_1_1");
        Assert.Equal(0f, record.LastCheckinRatio);
        Assert.Equal(Clock.Now, record.LastCheckinTime);
        // every fruit is in the ledger, so the save written at the check-in holds them all
        var saved = JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json")!;
        Assert.Equal(TreeModel.Slots, saved.GameSave.WorldSaves[0].Crops.Single(c => c.Name == "Apple").Amount);

        var gone = new List<int>();
        // The list takes the number of drops still alive after each frame of 0.01 s. A third drop
        // would go at 0.14 s, after the loop.
        for (int frame = 1; frame <= 12; frame++)
        {
            _w.Scene.Tick(1f / 100f);
            gone.Add(_w.Scene.FindObjectsByType<AppleDrop>().Count(d => d.IsAlive));
        }
        // 0.07 s apart: after 0.12 s two (at 0 and 0.07) of the eight are gone
        Assert.Equal(TreeModel.Slots - 2, gone[^1]);
        Assert.Equal(TreeModel.Slots, _w.Units("Apple"));
        Assert.Empty(tree.DroppedFruits);
    }

    [Fact]
    public void TwoTreesKeepTheirOwnRecordsAcrossAReload()
    {
        _w.Start();
        _w.TreeAt(1, 1).DropAllFruits();
        Clock.Advance(30);
        _w.TreeAt(2, 1).FruitsRatio = 0.5f;
        _w.TreeAt(2, 1).UpdateSave();
        _w.Controller.SaveGame();
        var text = File.ReadAllText(_w.Game.Scope.FileOf("save.json"));
        _w.Dispose();

        using var again = new OrchardWorld();
        // The file has to be in place before the first tick, and the clock has to match the old
        // one, or the regrowth since the check-ins would differ.
        File.WriteAllText(again.Game.Scope.FileOf("save.json"), text);
        again.Clock.UtcNow = Clock.UtcNow;
        again.Scene.Tick(OrchardWorld.Frame);
        Assert.Equal(new[] { "Tree_1_1", "Tree_2_1" }, again.Record.Trees.Select(t => t.Name).Order());
        Assert.Equal(0f, again.TreeAt(1, 1).LastCheckinRatio);
        Assert.Equal(0.5f, again.TreeAt(2, 1).LastCheckinRatio);
        // 30 s of 100 on the first, none yet on the second
        Assert.Equal(2, again.TreeAt(1, 1).CurrentFruitNumber);
        Assert.Equal(4, again.TreeAt(2, 1).CurrentFruitNumber);
    }
}
