/*
 * Checks the animals of a pasture: how they load, regrow, drop and save their loot, flee, get
 * caught, wander and change their look. Each test calls Start on its own AnimalWorld, then drives
 * an animal directly through DropLoot, Interact or FindPath and lets frames pass where the effect
 * needs them. Regrowth follows the world's Clock, which tests advance by hand, while loot delays
 * and flees follow the frames run. Units counts the loot owned and Drops the pieces thrown, and
 * the two can change at different times.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class AnimalTests : IDisposable
{
    /// <summary>
    /// Not started here, because some tests first change the save or use a world of their own.
    /// </summary>
    private readonly AnimalWorld _w = new();

    public void Dispose() => _w.Dispose();

    private AnimalController Chicken => _w.AnimalAt(0);

    [Fact]
    public void TheLoaderPlacesEachAnimalFromItsTemplateNamedAfterItsParcel()
    {
        _w.Start();
        Assert.Equal("Animal_0_0", Chicken.GameObject.Name);
        Assert.IsType<SheepController>(_w.AnimalAt(2));
        Assert.Equal("Animal_1_0", _w.AnimalAt(1).GameObject.Name);
        Assert.Equal(Layers.IndexOf("Animal"), Chicken.GameObject.Layer);
        Assert.NotNull(Chicken.Animator);
        foreach (var state in new[] { "Idle A", "Walk", "Run", "Jump", "Munch/Peck" })
            Assert.True(Chicken.Animator!.HasState(0, state), state);
    }

    [Fact]
    public void AnUnknownAnimalLootIsALoadErrorNamingTheFileAndCell()
    {
        // Truffle takes Wool's place in the crops as well as in the layout, so it is known as a
        // crop but not as the loot of an animal.
        var crops = CropRegistry.FromTexts(new Dictionary<string, string>
        {
            ["crops/animals.json"] = AnimalWorld.CropsText.Replace("\"Wool\"", "\"Truffle\""),
        });
        // string.Replace returns the text unchanged when it finds no match, so these edits depend
        // on the exact spelling of the layout's text.
        var layout = AnimalWorld.Layout("g* g* g* m* g*").Replace("\"Wool\"", "\"Truffle\"").Replace("\"g\": {}", "\"g\": {}, \"X\": {\"Animal\": \"Truffle\"}")
            .Replace("g* g* g* m* g*", "X* g* g* m* g*");
        var e = Assert.Throws<ContentException>(() => WorldLayoutLoader.Load(layout, "worlds/pasture.json", crops));
        Assert.Contains("worlds/pasture.json", e.Message);
        Assert.Contains("Truffle", e.Message);
        Assert.Contains("parcel", e.Message);
    }

    [Fact]
    public void ANewAnimalIsReadyAtOnceAndAgainJustAfterItsRegrowth()
    {
        _w.Start();
        var chicken = Chicken;
        Assert.True(chicken.ReadyToCollect);
        Assert.Equal(_w.Clock.Now, chicken.GetETA());
        chicken.DropLoot(0f, null, false);
        Assert.False(chicken.ReadyToCollect);
        Assert.Equal(_w.Clock.Now.AddSeconds(100), chicken.GetETA());
        _w.Clock.Advance(TimeSpan.FromSeconds(100));
        // At exactly 100 s the animal is not ready yet; it takes one more millisecond.
        Assert.False(chicken.ReadyToCollect);
        _w.Clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(chicken.ReadyToCollect);
        _w.Tick();
        Assert.True(chicken.SignIsVisible);
    }

    [Fact]
    public void LootIsTheRangeTimesTheMultiplierWithTheBonusMarkPastTheBase()
    {
        _w.Start();
        var chicken = Chicken;
        var seen = new HashSet<int>();
        for (int k = 0; k < 40 && seen.Count < 3; k++)
        {
            int before = _w.Units("Eggs");
            // Called every 2 s although regrowth takes 100 s: DropLoot does not ask whether the
            // animal is ready, so that check is up to its callers.
            chicken.DropLoot(0f, null, false);
            seen.Add(_w.Units("Eggs") - before);
            _w.Run(2f);
        }
        // The range of 1 to 3 includes both ends and is multiplied by 3. Up to 40 draws make it
        // very unlikely that one of the amounts is missed.
        Assert.Equal(new[] { 3, 6, 9 }, seen.OrderBy(n => n));

        chicken.Loot!.DropAmount = new Range(2, 2);
        chicken.DropLoot(0f, null, false);
        _w.Tick();
        var drops = _w.Drops("Eggs");
        Assert.Equal(6, drops.Count);
        // Of 2 x 3 = 6 drops, the 2 of the base amount carry no mark and the other 4 do.
        Assert.Equal(4, drops.Count(d => d.BonusPlus!.ActiveSelf));

        _w.Run(2f);
        chicken.Loot.DropAmount = new Range(1, 3);
        int units = _w.Units("Eggs");
        chicken.DropLoot(0f, null, true);
        // With true as its last argument, DropLoot must give the top of the range, 3 x 3 = 9,
        // instead of a draw.
        Assert.Equal(units + 9, _w.Units("Eggs"));
    }

    [Fact]
    public void TwoAnimalsKeepTheirOwnRecordsOverSaveAndReload()
    {
        _w.Start();
        Chicken.DropLoot(0f, null, false);
        var chickenTime = _w.Clock.Now;
        // Sets the two collect times apart, so that a record written to the wrong animal would
        // show.
        _w.Clock.Advance(TimeSpan.FromSeconds(30));
        _w.AnimalAt(1).DropLoot(0f, null, false);
        var cowTime = _w.Clock.Now;
        var saved = JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json")!.GameSave.WorldSaves[0].Animals;
        Assert.Equal(chickenTime, saved.Single(a => a.Name == "Animal_0_0").LastCollectTime);
        Assert.Equal(cowTime, saved.Single(a => a.Name == "Animal_1_0").LastCollectTime);
        Assert.Equal(3, saved.Count);
    }

    [Fact]
    public void AQuitDuringTheLootDelaySavesTheLootOnce()
    {
        _w.Start();
        var chicken = Chicken;
        chicken.Loot!.DropAmount = new Range(2, 2);
        chicken.DropLoot(1f, null, false);
        _w.Run(0.5f);
        _w.Scene.Quit();
        var world = JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json")!.GameSave.WorldSaves[0];
        // The quit comes halfway through the one-second delay, yet all 2 x 3 units are in the
        // file, and running on must not add them again.
        Assert.Equal(6, world.Crops.Single(c => c.Name == "Eggs").Amount);
        _w.Run(3f);
        Assert.Equal(6, _w.Units("Eggs"));
    }

    /// <summary>
    /// The first row is the catch; each other row changes one value of it, which must be enough to
    /// prevent the catch.
    /// </summary>
    public static TheoryData<bool, float, float, bool> Catches => new()
    {
        // moving, distance, seconds since the last mini-game, caught
        { true, 2f, 10f, true },
        { false, 2f, 10f, false },
        { true, 4f, 10f, false },
        { true, 2f, 2f, false },
    };

    [Theory]
    [MemberData(nameof(Catches))]
    public void APlayerMovingIntoAReadyAnimalCatchesItWithinReachAfterTheCooldown(bool moving, float distance, float sinceGame, bool caught)
    {
        _w.Start();
        _w.Run(6f);
        var chicken = Chicken;
        var player = _w.Player;
        player.LastMiniGameCompleted = Time.Elapsed - sinceGame;
        player.Transform.Position = chicken.Transform.Position + new Vector3(distance, 0f, 0f);
        int before = _w.Units("Eggs");
        player._isMoving = moving;
        chicken.Interact(player);
        // Fleeing depends on the player's movement alone, not on distance or cooldown, and begins
        // within Interact; the catch is read a frame later.
        Assert.Equal(moving, chicken.State == AnimalController.StateMachine.Fleeing);
        _w.Tick();
        Assert.Equal(caught, _w.Units("Eggs") > before);
        Assert.Equal(!caught, chicken.ReadyToCollect);
    }

    private sealed class TestMilking : MiniGame
    {
        public override string MiniGameSentence => "Milk it";
        public override float Progress => 0f;

        /// <summary>
        /// The flag is set before the end is reported, so that the game ends as completed.
        /// </summary>
        public void Finish()
        {
            _completed = true;
            EndMiniGame();
        }
    }

    [Fact]
    public void ACaughtAnimalWithAMiniGameStartsItAndDropsItsLootASecondAfterItsCompletion()
    {
        _w.Start();
        _w.Run(6f);
        var cow = _w.AnimalAt(1);
        cow.MiniGame = new GameObject("Milking", (Scene?)null).AddComponent<TestMilking>();
        var player = _w.Player;
        player.Transform.Position = cow.Transform.Position + new Vector3(1f, 0f, 0f);
        player._isMoving = true;
        cow.Interact(player);
        _w.Tick();
        Assert.True(cow.MiniGameOngoing);
        Assert.Equal(AnimalController.StateMachine.Idle, cow.State);
        Assert.Equal(0, _w.Units("Milk"));
        // The prefab was made outside any scene, so the only one found here is the copy started by
        // the catch.
        var game = _w.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<TestMilking>()).Single();
        game.Finish();
        // the milk is taken at the completion, its drops thrown a second later
        Assert.Equal(3, _w.Units("Milk"));
        Assert.False(cow.ReadyToCollect);
        _w.Run(0.9f);
        Assert.Empty(_w.Drops("Milk"));
        _w.Run(0.2f);
        Assert.Equal(3, _w.Drops("Milk").Count);
        _w.Run(3f);
        // The drops are for show: the milk was counted at the completion, and landing must not
        // count it a second time.
        Assert.Equal(3, _w.Units("Milk"));
    }

    [Fact]
    public void ALootMultiplierBelowOneInTheSaveIsReadAsThree()
    {
        _w.Start(save => save.AnimalLootMultiplier = 0);
        Assert.Equal(3, _w.Game.Save.AnimalLootMultiplier);
        Assert.Contains(_w.Game.Scope.Log.Messages, m => m.Contains("AnimalLootMultiplier"));
        _w.AnimalAt(1).DropLoot(0f, null, false);
        // The cow gives 3 units, as it does with the usual multiplier, where a multiplier of 0
        // would have given none.
        Assert.Equal(3, _w.Units("Milk"));
    }

    [Fact]
    public void AWalkerMakesAnAnimalFleeButNeverCatchesIt()
    {
        _w.Start();
        var chicken = Chicken;
        var walker = TestWalker.Create(chicken.Transform.Position + new Vector3(0.5f, 0f, 0f));
        walker._isMoving = true;
        chicken.Interact(walker);
        Assert.Equal(AnimalController.StateMachine.Fleeing, chicken.State);
        _w.Run(0.5f);
        Assert.True(chicken.ReadyToCollect);
        Assert.Same(walker, chicken.Foe);
    }

    [Fact]
    public void AFleeStopsAfterThreeSecondsOrTenUnitsAndAtAnAnimalWall()
    {
        _w.Start();
        _w.Run(1f);
        var cow = _w.AnimalAt(1);
        var walker = TestWalker.Create(cow.Transform.Position + new Vector3(-0.5f, 0f, 0f));
        walker._isMoving = true;
        cow.Interact(walker);
        float t = 0f;
        // The 5 s limit makes a flee that does not stop fail the range check below instead of
        // hanging the test.
        while (cow.State == AnimalController.StateMachine.Fleeing && t < 5f)
        {
            _w.Tick();
            t += AnimalWorld.Frame;
            // the cow's parcel spans x 6 to 12; its walls stand just inside
            Assert.InRange(cow.Transform.Position.X, 6f, 12f);
        }
        Assert.InRange(t, 2.9f, 3.1f);

        // more than ten units away ends a flee at once
        var far = TestWalker.Create(cow.Transform.Position + new Vector3(-10.5f, 0f, 0f));
        far._isMoving = true;
        cow.Interact(far);
        _w.Tick(3);
        Assert.Equal(AnimalController.StateMachine.Idle, cow.State);
    }

    [Fact]
    public void AFoeOnTopOfTheAnimalMovesItNowhere()
    {
        _w.Start();
        var chicken = Chicken;
        var walker = TestWalker.Create(chicken.Transform.Position);
        walker._isMoving = true;
        chicken.Interact(walker);
        _w.Tick(3);
        // With both at the same point the direction away has zero length, and normalizing it would
        // give NaN; position and angle must stay finite.
        Assert.True(float.IsFinite(chicken.Transform.Position.X) && float.IsFinite(chicken.Transform.EulerAngles.Y));
    }

    [Fact]
    public void AWalkTakesTwoToFiveStepsTurningAtMostItsViewAngle()
    {
        _w.Start();
        var cow = _w.AnimalAt(1);
        for (int k = 0; k < 20; k++)
        {
            // Each path starts from the middle of the parcel, so no round depends on the one
            // before.
            cow.Transform.Position = new Vector3(9f, 0f, 3f);
            cow.FindPath();
            var p = cow.CurrentPath;
            // The path includes its starting point, so five steps make six points; a path cut
            // short may hold fewer.
            Assert.InRange(p.Count, 1, 6);
            for (int s = 1; s < p.Count; s++)
            {
                Assert.Equal(cow.StepsLength, Vector3.Distance(p[s - 1], p[s]), 3);
                if (s >= 2)
                {
                    var a = Vector3.Normalize(p[s - 1] - p[s - 2]);
                    var b = Vector3.Normalize(p[s] - p[s - 1]);
                    // The dot product of two unit vectors is the cosine of the turn, so a smaller
                    // turn gives a larger value; for a view angle of 60 degrees it must be at
                    // least 0.5.
                    Assert.True(Vector3.Dot(a, b) >= MathF.Cos(cow.ViewAngle * MathF.PI / 180f) - 1e-3f);
                }
            }
        }
    }

    [Fact]
    public void AnAnimalInAFieldZoneWalksOutInLongerSteps()
    {
        using var w = new AnimalWorld("J* W* g* m* g*");
        w.Start();
        var chicken = w.AnimalAt(0);
        chicken.Transform.Position = new Vector3(9f, 0f, 3f);
        // The chicken was moved outside a frame, so the physics has to take over its new position
        // before FindPath looks for the field zone.
        Physics.SyncTransforms();
        chicken.FindPath();
        var p = chicken.CurrentPath;
        Assert.True(p.Count >= 2);
        for (int s = 1; s < p.Count; s++)
            Assert.InRange(Vector3.Distance(p[s - 1], p[s]), chicken.StepsLength - 1e-3f, 4f * chicken.StepsLength + 1e-3f);
    }

    [Fact]
    public void AnAnimalWithNoGroundBelowGoesBackToItsSpawnPoint()
    {
        _w.Start();
        var cow = _w.AnimalAt(1);
        // The height is set to 0 because the animal is put back on the ground, whatever its height
        // was.
        var spawn = cow.Transform.Position with { Y = 0f };
        cow.Transform.Position = new Vector3(200f, -3f, 200f);
        cow.CheckOutOfBound();
        Assert.Equal(spawn, cow.Transform.Position);
    }

    [Fact]
    public void TheSheepWearsItsWoolExactlyWhileReady()
    {
        _w.Start();
        var sheep = (SheepController)_w.AnimalAt(2);
        _w.Tick();
        Assert.True(sheep.HasWool);
        Assert.Same(sheep.SheepWithFurr, sheep.Renderer!.SharedMesh);
        sheep.DropLoot(0f, null, false);
        _w.Tick();
        Assert.False(sheep.HasWool);
        Assert.Same(sheep.SheepWithoutFurr, sheep.Renderer.SharedMesh);
        // Assert.Same also passes for two nulls, so the shorn mesh has to be shown to exist.
        Assert.NotNull(sheep.SheepWithoutFurr);
        _w.Clock.Advance(TimeSpan.FromSeconds(101));
        _w.Tick();
        Assert.True(sheep.HasWool);
    }
}
