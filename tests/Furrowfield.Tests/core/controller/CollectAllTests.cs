/*
 * Checks the two collect-all actions, for trees and for barns, from the timetable of the drops to
 * what ends up in the inventory and the save. The plan tests call a static function and need no
 * world. The other two classes build an orchard from a text grid, start it, trigger a collection
 * and then run the scene for a chosen time, since the call returns at once with a duration while
 * drops and transfers follow over the next seconds. Those two share the "Game" collection because
 * the running game and Time.TimeScale are static.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

public class TreeDropPlanTests
{
    private static CropData Crop(string name) => new() { CropType = CropType.Tree, cropName = name };

    /// <summary>
    /// 47 units become 27 drops, 20 x 2 + 7 x 1, spaced 0.05 s apart. The apples would end at 27 x
    /// 0.05 = 1.35 s; two intervals less puts the pear at 1.25 s. The total follows the same rule
    /// after the pear: 1.25 + 0.05 - 0.10 = 1.20 s.
    /// </summary>
    [Fact]
    public void FortySevenApplesComeAsTwentyDropsOfTwoAndSevenOfOneAndTheNextCropStartsTwoDropsBeforeTheEnd()
    {
        var apple = Crop("Apple");
        var pear = Crop("Pear");
        var plan = GameController.PlanTreeDrops(new[] { (apple, 47), (pear, 1) }, out float total);
        // Picks by reference, which is why each crop is created once and kept in a local.
        var apples = plan.Where(d => d.Crop == apple).ToList();
        Assert.Equal(Enumerable.Repeat(2, 20).Concat(Enumerable.Repeat(1, 7)), apples.Select(d => d.Units));
        Assert.Equal(47, apples.Sum(d => d.Units));
        for (int i = 0; i < apples.Count; i++) Assert.Equal(0.05f * i, apples[i].Time, 4);
        Assert.Equal(1.25f, plan.Single(d => d.Crop == pear).Time, 4);
        Assert.Equal(1.25f - 0.05f, total, 4);
    }

    /// <summary>
    /// Five pears move the start to 0.25 - 0.10 = 0.15 s, so the first two plums overlap the last
    /// two pears. After three plums the start stands at 0.15 + 0.15 - 0.10 = 0.20 s.
    /// </summary>
    [Fact]
    public void FivePearsThenThreePlums()
    {
        var pear = Crop("Pear");
        var plum = Crop("Plum");
        var plan = GameController.PlanTreeDrops(new[] { (pear, 5), (plum, 3), (Crop("Empty"), 0) }, out float total);
        // Rounding to four places removes the float error of the sums, as the sequences are
        // compared exactly.
        Assert.Equal(new[] { 0f, 0.05f, 0.1f, 0.15f, 0.2f }, plan.Where(d => d.Crop == pear).Select(d => MathF.Round(d.Time, 4)));
        Assert.Equal(new[] { 0.15f, 0.2f, 0.25f }, plan.Where(d => d.Crop == plum).Select(d => MathF.Round(d.Time, 4)));
        Assert.All(plan, d => Assert.Equal(1, d.Units));
        // a crop with no fruit throws nothing and moves the start back by two intervals
        Assert.Equal(0.2f - 0.1f, total, 4);
    }
}

[Collection("Game")]
public class CollectAllTests : IDisposable
{
    // three sections: the player's (apple and orange trees), a middle one and a far one that sleeps (apple tree)
    private static readonly string[] Grid =
    {
        "B* W* C* T* B* W* C* T* B* W* C* T*",
        "m* Y* R* g* m* g* g* g* m* Y* g* g*",
        "g* g* g* g* g* g* g* g* g* g* g* g*",
    };

    private readonly OrchardWorld _w = new(new[] { OrchardWorld.Build(Grid, "A:0,B:4,C:8") });

    public void Dispose()
    {
        // The time scale is static, and a test that fails while it is frozen never reaches its own
        // reset.
        Time.TimeScale = 1f;
        _w.Dispose();
    }

    /// <summary>The far apple tree checked in empty at the start; its section sleeps through the 200 s that fill it.</summary>
    private void StartWithASleepingFullTree()
    {
        // Tree_9_1 is column 9, middle row of the grid: the far section's apple tree. Its check-in
        // has to be in the save before the start so that the tree loads empty.
        _w.Start(OrchardWorld.TreeChecked("Tree_9_1", 0f, 0, _w.Clock));
        _w.Game.MovePlayerTo(3f);
        Assert.False(_w.Game.World.Sections[2].IsAwake);
        Assert.Equal(0, _w.TreeAt(9, 1).CurrentFruitNumber);
        // Only the clock moves and no frame runs, so the sleeping tree still shows its old count;
        // the collection has to work out the ripened fruit from the elapsed time.
        _w.Clock.Advance(200);
    }

    [Fact]
    public void EveryTreeGivesItsFullCountOnceAndChecksInEmpty()
    {
        StartWithASleepingFullTree();
        Assert.True(_w.Controller.AreTreesReady());
        float total = _w.Controller.CollectAllTrees(_w.Game.Player.Transform);
        // 16 apples then 8 oranges: (16 - 2) x 0.05 + (8 - 2) x 0.05
        Assert.Equal(1.0f, total, 4);
        // Checked before a single frame has run: the trees are emptied by the call itself and not
        // by the drops, so a second call at once would find nothing.
        Assert.False(_w.Controller.AreTreesReady());
        // The last orange is due at 0.7 + 7 x 0.05 = 1.05 s, slightly after the returned total, so
        // the extra 1.6 s must cover its throw and its flight.
        _w.Run(total + 1.6f);
        Assert.Equal(16, _w.Units("Apple"));
        Assert.Equal(8, _w.Units("Orange"));
        Assert.DoesNotContain(_w.Scene.FindObjectsByType<Drop>(), d => d.IsAlive);
        Assert.All(_w.Record.Trees, t => Assert.Equal(0f, t.LastCheckinRatio));
        // One record per tree: checking in again must update the existing entry and not add a
        // second.
        Assert.Equal(3, _w.Record.Trees.Count);
    }

    [Fact]
    public void AQuitWhileTheDropsFlyWritesEveryUnitExactlyOnce()
    {
        StartWithASleepingFullTree();
        _w.Controller.CollectAllTrees(_w.Game.Player.Transform);
        // At 0.5 s some drops are out and others are still to be thrown, so the save has to cover
        // both kinds.
        _w.Run(0.5f);
        _w.Scene.Quit();
        var saved = JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json")!.GameSave.WorldSaves[0];
        Assert.Equal(16, saved.Crops.Single(c => c.Name == "Apple").Amount);
        Assert.Equal(8, saved.Crops.Single(c => c.Name == "Orange").Amount);
        // Running on after the quit lets any drop left over do its work; the unchanged counts show
        // that units already written are not added again.
        _w.Run(3f);
        Assert.Equal(16, _w.Units("Apple"));
        Assert.Equal(8, _w.Units("Orange"));
    }

    [Fact]
    public void ADropWhoseOriginIsGoneIsThrownFromThePlayer()
    {
        _w.Start();
        var helper = new GameObject("Helper");
        // Far from the player, so a drop thrown from the helper's last position would clearly fail
        // the distance check.
        helper.Transform.Position = new Vector3(40f, 0f, 40f);
        _w.Game.Player.Transform.Position = new Vector3(3f, 0f, 3f);
        _w.Controller.CollectAllTrees(helper.Transform);
        EngineObject.DestroyImmediate(helper);
        _w.Run(0.3f);
        var drops = _w.Scene.FindObjectsByType<Drop>().Where(d => d.IsAlive).ToList();
        Assert.NotEmpty(drops);
        // The limit of 3.3 lies just above the farthest landing distance, 3.25.
        Assert.All(drops, d => Assert.True(Vector2.Distance(new Vector2(d.Transform.Position.X, d.Transform.Position.Z), new Vector2(3f, 3f)) < 3.3f));
        _w.Run(3f);
        Assert.Equal(16, _w.Units("Apple"));
    }

    [Fact]
    public void WithTheClockFrozenTheDropsComeOutButHangInTheAir()
    {
        _w.Start();
        var origin = new Vector3(3f, 0f, 3f);
        _w.Game.Player.Transform.Position = origin;
        // The timetable of the throws runs on regardless of the time scale, while the flight
        // depends on it: after 2 s all 24 drops, 16 apples and 8 oranges, are out and none has
        // left the origin.
        Time.TimeScale = 0f;
        _w.Controller.CollectAllTrees(_w.Game.Player.Transform);
        _w.Run(2f);
        var drops = _w.Scene.FindObjectsByType<Drop>().Where(d => d.IsAlive).ToList();
        Assert.Equal(24, drops.Count);
        Assert.All(drops, d => Assert.Equal(origin, d.Transform.Position));
        Time.TimeScale = 1f;
        _w.Run(2f);
        Assert.DoesNotContain(_w.Scene.FindObjectsByType<Drop>(), d => d.IsAlive);
        Assert.Equal(16, _w.Units("Apple"));
        Assert.Equal(8, _w.Units("Orange"));
    }

    /// <summary>
    /// The landing spot varies from drop to drop, so 40 of them sample the range. The origin has
    /// three different, non-zero coordinates, which exposes a mixed-up axis or a height not
    /// measured from the origin.
    /// </summary>
    [Fact]
    public void ASpawnedDropLandsBetweenOneSevenFiveAndThreeTwentyFiveAwayAndAQuarterUp()
    {
        _w.Start();
        var origin = new Vector3(5f, 1f, -2f);
        var drops = Enumerable.Range(0, 40).Select(k => new GameObject($"Drop{k}").Transform).ToList();
        foreach (var drop in drops) _w.Controller.SpawnDrop(drop, null, origin);
        _w.Run(1.3f);
        foreach (var drop in drops)
        {
            var p = drop.Position;
            float flat = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(origin.X, origin.Z));
            Assert.InRange(flat, 1.75f, 3.25f);
            Assert.Equal(origin.Y + 0.25f, p.Y, 4);
        }
    }
}


[Collection("Game")]
public class BarnCollectTests : IDisposable
{
    // three sections with a barn and a final one without, which holds the bridge and the seaplane
    private static readonly string[] Grid =
    {
        ".. .. .. .. .. .. .. .. .. .. .. .. ^* .. .. ..",
        ".. .. .. .. .. .. .. .. .. .. .. .. =1 .. .. ..",
        "B* W* C* T* B* W* C* T* B* W* C* T* g* g* g* g*",
        "m* g* g* g* m* g* g* g* m* g* g* g* g* g* g* g*",
        "g* g* g* g* g* g* g* g* g* g* g* g* g* g* g* g*",
    };

    private readonly OrchardWorld _w = new(new[] { OrchardWorld.Build(Grid, "A:0,B:4,C:8,F:12", final: "F") });

    public void Dispose() => _w.Dispose();

    private Barn[] Barns => _w.Game.World.Sections.Select(s => s.SectionBarn).Where(b => b != null).ToArray()!;

    /// <summary>
    /// Sums over the crops, so zero means that the barn is empty of each of them.
    /// </summary>
    private static int Stock(Barn barn) => barn.PurseDico!.Values.Sum();

    [Fact]
    public void ThreeBarnsInFourSectionsTransferASecondApartAndTheBarnlessSectionCatchesUp()
    {
        _w.Start();
        _w.Game.MovePlayerTo(3f);
        var far = _w.Game.World.Sections[3];
        Assert.False(far.IsAwake);
        Assert.Null(far.SectionBarn);
        Assert.True(DevConsole.Execute("SetBarnsFull 0.5"));
        var barns = Barns;
        Assert.Equal(3, barns.Length);
        // Three crops, each at half capacity by integer division, in the purse as well as in the
        // record.
        Assert.All(barns, b => Assert.Equal(3 * (b.Capacity / 2), Stock(b)));
        Assert.All(barns, b => Assert.Equal(b.Capacity / 2, b.Save!.Crops[0]));
        Assert.True(_w.Controller.AreBarnsCollectible());

        var asleepSince = far.LastAwakeTime;
        // The section without a barn is credited with whole minutes only: after 5 min 20 s its
        // awake time moves by 5 minutes and the 20 s stay open.
        _w.Clock.Advance(5 * 60 + 20);
        Assert.Equal(3f, _w.Controller.CollectAllBarns(_w.Game.Player.Transform));
        Assert.Equal(asleepSince.AddMinutes(5), far.LastAwakeTime);

        var emptied = new List<int>();
        for (int step = 0; step < 3; step++)
        {
            // Samples at 0.5, 1.5 and 2.5 s, half-way between transfers, so that small timing
            // shifts do not matter.
            _w.Run(0.5f);
            emptied.Add(barns.Count(b => Stock(b) == 0));
            _w.Run(0.5f);
        }
        Assert.Equal(new[] { 1, 2, 3 }, emptied);
        Assert.False(_w.Controller.AreBarnsCollectible());
    }

    [Fact]
    public void ATransferWhoseBarnIsGoneDoesNothingAndTheRecordKeepsItsStock()
    {
        _w.Start();
        _w.Controller.SetBarnsFull(0.5f);
        var last = Barns[^1];
        // Taken before the barn is destroyed, as the record outlives the object and is what the
        // save keeps.
        var record = last.Save!;
        _w.Controller.CollectAllBarns(null);
        EngineObject.DestroyImmediate(last.GameObject);
        _w.Run(3f);
        Assert.Equal(last.Capacity / 2, record.Crops[0]);
        Assert.Equal(0, Stock(Barns[0]));
    }

    [Fact]
    public void MaxAllBarnsRaisesEveryBarnAndWorkerToTheTop()
    {
        _w.Start();
        Assert.True(DevConsole.Execute("MaxAllBarns"));
        Assert.All(Barns, b =>
        {
            // Levels are zero-based indexes, so the top is the number of upgrades less one.
            Assert.Equal(_w.Controller.BarnNbUpgrades - 1, b.Save!.BarnUpgrade);
            Assert.All(b.Save.WorkersUpgradesIndexes, level => Assert.Equal(_w.Controller.WorkersNbUpgrades - 1, level));
        });
    }
}
