/*
 * Checks the fishing game and the FishingSpot that starts it and hands out its catch. A typical
 * test starts the world, takes a ready spot, starts the game, waits for a bite and taps until the
 * fish is up; RunUntil and TapUntil report whether their condition came true within the time
 * limit. NbTries and Catch grow when a fish is landed, and the game ends after six fish or on the
 * close button, after which the catch is thrown out as drops. The later tests use the spot without
 * a game: loot plans, schools of fish, bridge ends and the player's reach.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class FishingTests : IDisposable
{
    private readonly FishingWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Takes a ready spot unless the test passes its own, which it does when it needs the spot
    /// afterwards. The cast fails if the spot starts another kind of game.
    /// </summary>
    private MiniGameFishing StartGame(FishingSpot? spot = null)
    {
        spot ??= _w.ReadySpot();
        spot.StartMiniGame();
        return (MiniGameFishing)spot.MiniGameInstance!;
    }

    /// <summary>
    /// Read lazily, so each use sees the events tracked up to then, in the order they were sent.
    /// </summary>
    private IEnumerable<(string Name, float Value)> Events(string prefix) =>
        TessikNubble.TrackedEvents.Where(e => e.Name.StartsWith(prefix)).Select(e => (e.Name, e.Value));

    /// <summary>
    /// Both the button group and the close button have to be visible; this is the pause after a
    /// catch in which the player chooses.
    /// </summary>
    private bool Offered => _w.Ui.MiniGameButtonsRoot!.ActiveSelf && _w.Ui.CloseMiniGameButton!.GameObject.ActiveSelf;

    /// <summary>Waits for the bite and taps until the fish is in hand and the next throw or the end is offered.</summary>
    private void CatchOne(MiniGameFishing game)
    {
        // A landed fish shows as one more try. Tapping goes on until then, because without taps
        // the haul sinks back.
        int before = game.NbTries;
        Assert.True(_w.RunUntil(() => game.CaughtFish != null, 20f), "no fish took the hook");
        Assert.True(_w.TapUntil(() => game.NbTries == before + 1, 20f), "the fish never came up");
    }

    /// <summary>The fish-again video's action, as a watched video runs it.</summary>
    private void FishAgain()
    {
        Assert.True(_w.RunUntil(() => Offered, 5f), "no new throw was offered");
        // Runs the reward directly without playing a video. The action is only there to call once
        // a new throw is offered, hence the wait above.
        _w.Ui.MiniGameInteractionRVButton!.WatchedAction!();
    }

    /// <summary>
    /// Goes through the HUD's click handling, so it also fails when the button cannot be hit.
    /// </summary>
    private void ClickClose() => Assert.True(Hud.Click(_w.Ui.CloseMiniGameButton!.GetComponent<Image>()!));

    [Theory]
    [InlineData(0, "Fishing:")]
    [InlineData(1, "Fishing1:")]
    public void SixFishEndTheGameByItselfAndTheirDropsReachTheInventory(int worldIndex, string prefix)
    {
        _w.Start();
        // The index is set before the game starts, and the names of the tracked events depend on
        // it: world 1 uses "Fishing1:".
        _w.Game.World.CurrentWorldIndex = worldIndex;
        var game = StartGame();
        Assert.True(_w.Controller.IsInMiniGame);
        var order = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            Assert.True(_w.RunUntil(() => game.CaughtFish != null, 20f));
            order.Add(game.CaughtFish!.Data!.cropName);
            Assert.True(_w.TapUntil(() => game.NbTries == i + 1, 20f));
            Assert.True(_w.Controller.IsInMiniGame);
            // Five new throws follow the first one. After the sixth fish there is no offer to wait
            // for.
            if (i < 5) FishAgain();
        }
        // the rare fish's chance is 0 while six fish swim
        Assert.NotEqual("RareFish", order[0]);
        // A fish counts three units, and Distinct keeps the order of first appearance. The
        // comparison is by sequence, so Catch has to list its kinds in the order they were first
        // caught.
        var expected = order.Distinct().Select(n => new KeyValuePair<string, int>(n, 3 * order.Count(o => o == n)));
        Assert.Equal(expected, game.Catch.Select(c => new KeyValuePair<string, int>(c.Key.cropName, c.Value)));

        // the hand holds the last fish 1.5 s after it came up, the game ends 1 s later
        _w.Run(2.4f);
        // 1.5 + 1 = 2.5 s, so the game still runs at 2.4 s and must end within the next 0.3 s.
        Assert.True(_w.Controller.IsInMiniGame);
        Assert.True(_w.RunUntil(() => !_w.Controller.IsInMiniGame, 0.3f));
        Assert.Equal(order.Select(n => (prefix + "Catch:" + n, 0f)), Events(prefix).Where(e => e.Name.Contains("Catch:")));
        // The number of tries is sent once, at the end, with the count as its value.
        Assert.Equal(new[] { (prefix + "NbTries", 6f) }, Events(prefix).Where(e => e.Name.EndsWith("NbTries")));
        Assert.Equal(_w.Game.Clock.Now, _w.Game.Save.LastFishingDT);
        Assert.False(_w.Spot.IsReady);

        _w.Run(6f);
        // The default table has three small, two medium and one rare fish, at three units each: 9,
        // 6 and 3.
        Assert.Equal(9, _w.Units("SmallFish"));
        Assert.Equal(6, _w.Units("MediumFish"));
        Assert.Equal(3, _w.Units("RareFish"));
        Assert.False(game.IsAlive);
        Assert.DoesNotContain(_w.Game.Scope.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void FourTapsASecondLiftTheTensionAboveHalfWithinASecondOfTheBite()
    {
        _w.Start();
        var game = StartGame();
        Assert.True(_w.RunUntil(() => game.CaughtFish != null, 20f));
        // the fish does not fight back here: the pace of the template alone
        game.Stamina = 0f;
        // Checked before tapping, so that the rise over one half below can only come from the
        // taps.
        Assert.True(game.LineTension <= 0.5f);
        _w.TapFor(1f);
        Assert.True(game.LineTension > 0.5f, $"tension {game.LineTension}");
    }

    [Fact]
    public void WithoutTapsTheHaulSinksBackAtHalfASecondAndTheFishStaysHooked()
    {
        _w.Start();
        var game = StartGame();
        Assert.True(_w.RunUntil(() => game.CaughtFish != null, 20f));
        var fish = game.CaughtFish;
        // Raises the haul over one half first, so there is something to lose when the taps stop.
        Assert.True(_w.TapUntil(() => game.Progress > 0.5f, 10f));
        // the pull runs out first, then the tension sinks under 0.5 and the haul goes back
        Assert.True(_w.RunUntil(() => game.LineTension <= 0.5f, 3f));
        float start = game.Progress;
        _w.Run(0.4f);
        // 0.4 s at 0.5 a second takes off 0.2.
        Assert.Equal(start - 0.2f, game.Progress, 2);
        // Three seconds would take off 1.5, more than a whole haul, so the progress has to stop at
        // 0. The fish stays on the hook and no try is counted.
        _w.Run(3f);
        Assert.Equal(0f, game.Progress);
        Assert.Same(fish, game.CaughtFish);
        Assert.Equal(0, game.NbTries);
        Assert.True(_w.Controller.IsInMiniGame);
    }

    [Fact]
    public void TheCloseButtonAfterACatchEndsTheGameCompletedOnceWithTheCatch()
    {
        _w.Start();
        var spot = _w.ReadySpot();
        var game = StartGame(spot);
        // Closing is not offered before the first catch.
        Assert.False(_w.Ui.CloseMiniGameButton!.GameObject.ActiveSelf);
        CatchOne(game);
        Assert.True(_w.RunUntil(() => Offered, 5f));
        var caught = game.Catch.Single().Key;

        ClickClose();
        // Unscaled time is noted at the click, since the loot delays below are measured from the
        // end of the game.
        float endedAt = Time.UnscaledElapsed;
        Assert.False(_w.Controller.IsInMiniGame);
        Assert.False(spot.IsReady);
        Assert.Null(spot.School);
        var save = _w.Game.Scope.FileOf("save.json");
        // With the file gone, a second save would show as the file coming back.
        File.Delete(save);
        // a second end in every way the game can be reached (the hidden button's late click too): none sends, saves or counts anything
        _w.Ui.CloseMiniGameButton.OnClick();
        game.EndMiniGame();
        _w.Controller.CloseMiniGame();
        _w.Run(0.2f);
        Assert.False(File.Exists(save));
        Assert.Equal(new[] { "MiniGame:Start:Fishing", "MiniGame:Completed:Fishing" }, Events("MiniGame").Select(e => e.Name));
        Assert.Equal(new[] { ("Fishing:NbTries", 1f) }, Events("Fishing:").Where(e => e.Name.EndsWith("NbTries")));
        // the catch is thrown out 1.5 s after the end, its first kind half a second later
        Assert.True(_w.RunUntil(() => Time.UnscaledElapsed - endedAt >= 1.95f, 3f));
        // 1.5 + 0.5 = 2 s, so at 1.95 s nothing may be out yet, and 0.1 s later the first drop
        // must be.
        Assert.Empty(_w.Scene.FindObjectsByType<CropDrop>());
        _w.Run(0.1f);
        Assert.NotEmpty(_w.Scene.FindObjectsByType<CropDrop>());
        _w.Run(5f);
        Assert.Equal(3, _w.Controller.Inventory.GetValueOrDefault(caught));
    }

    [Theory]
    [InlineData("throw")]
    [InlineData("sinking")]
    [InlineData("duel")]
    public void ClosingMidTryLeavesItsPendingStepsWithoutEffectAndTheHookedFishUncounted(string phase)
    {
        _w.Start();
        var game = StartGame();
        // Three moments to break off: the hook is in the air, it is in the water without a fish,
        // or a fish is hooked and partly hauled in.
        Func<bool> reached = phase switch
        {
            "throw" => () => game.IsThrowing && !game.IsReadyToFish && game.Hook != null,
            "sinking" => () => game.IsReadyToFish && game.CaughtFish == null,
            _ => () => game.CaughtFish != null && game.Progress > 0.2f,
        };
        // Only the duel needs taps to be reached; the other two come by waiting.
        Assert.True(phase == "duel" ? _w.TapUntil(reached, 25f) : _w.RunUntil(reached, 25f));
        // Held in a local before closing, so the hook can still be examined afterwards.
        var hook = game.Hook!;
        _w.Controller.CloseMiniGame();
        var fish = game.CaughtFish;
        float ratio = game.Progress;
        // Fish and progress were read after closing. A second of taps must change neither, which
        // shows that input no longer reaches the duel.
        _w.TapFor(1f);
        // The hook may be destroyed or merely switched off. IsAlive is asked first so that a
        // destroyed one is not asked for its place in the hierarchy.
        Assert.False(hook.IsAlive && hook.ActiveInHierarchy);
        Assert.Equal(ratio, game.Progress);
        Assert.Same(fish, game.CaughtFish);
        _w.Run(12f);
        Assert.Empty(game.Catch);
        Assert.Equal(0, game.NbTries);
        Assert.False(game.IsAlive);
        Assert.Equal(0, _w.Units("SmallFish") + _w.Units("MediumFish") + _w.Units("RareFish"));
        Assert.Single(Events("MiniGame:Completed:Fishing"));
        // The game still reports itself as completed, with 0 tries, since the hooked fish was not
        // landed.
        Assert.Equal(new[] { ("Fishing:NbTries", 0f) }, Events("Fishing:").Where(e => e.Name.EndsWith("NbTries")));
        Assert.DoesNotContain(_w.Game.Scope.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void WhenEveryDrawRefusesTheRareFishTheNearestStillBites()
    {
        // The table is static and read when the fish are made, so it is set before the world
        // starts.
        MiniGameFishing.FishIndex = new[] { 2, 2, 1, 1, 0, 0 };
        _w.Start();
        var game = StartGame();
        // only the two rare fish are left, and their draws always refuse
        Assert.True(_w.RunUntil(() => game.Fishes.Count == 6, 10f));
        // ToList copies the matches first, because Destroy takes them out of the very list being
        // searched.
        foreach (var fish in game.Fishes.Where(f => f.Data!.cropName != "RareFish").ToList()) Destroy(game, fish);
        game.BigFishChanceToLoot = new[] { -1f, -1f, -1f, -1f, -1f, -1f };
        Assert.True(_w.RunUntil(() => game.CaughtFish != null, 20f));
        // With no fish accepted by a draw the hook must not stay empty for good, so the nearest
        // fish takes it.
        Assert.Equal("RareFish", game.CaughtFish!.Data!.cropName);
    }

    /// <summary>
    /// Works only as long as Fishes is a List underneath. The fish leaves the list before its
    /// object is destroyed, so the game does not come across a dead entry.
    /// </summary>
    private static void Destroy(MiniGameFishing game, Fish fish)
    {
        ((List<Fish>)game.Fishes).Remove(fish);
        EngineObject.DestroyImmediate(fish.GameObject);
    }

    /// <summary>
    /// The rows are a table of three entries instead of six, one with the index 3 and one with -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 2, 1 })]
    [InlineData(new[] { 2, 2, 2, 1, 1, 3 })]
    [InlineData(new[] { 2, 2, 2, 1, 1, -1 })]
    public void AFishTableThatDoesNotNameSixTemplatesGivesWayToTheDefault(int[] table)
    {
        MiniGameFishing.FishIndex = table;
        _w.Start();
        var game = StartGame();
        Assert.True(_w.RunUntil(() => game.Fishes.Count == 6, 10f));
        // The default table fills in, in its own order: three small, two medium and one rare fish.
        Assert.Equal(new[] { "SmallFish", "SmallFish", "SmallFish", "MediumFish", "MediumFish", "RareFish" },
            game.Fishes.Select(f => f.Data!.cropName));
        Assert.Contains(_w.Game.Scope.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("fish table"));
    }

    [Fact]
    public void ShortTuningWarnsInsteadOfFailing()
    {
        _w.Start();
        var spot = _w.ReadySpot();
        // Created by hand instead of through the spot, so the tuning can be changed before
        // StartMiniGame checks it.
        var game = (MiniGameFishing)Behaviour.Instantiate(spot.MiniGame!, spot.Transform);
        game.BigFishChanceToLoot = new[] { 0f };
        game.CausticSprites = Array.Empty<Sprite>();
        _w.Controller.Mats = new[] { new Material("Only") };
        game.StartMiniGame(spot, false);
        var warnings = _w.Game.Scope.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Contains(warnings, m => m.Contains("rare fish's chances"));
        Assert.Contains(warnings, m => m.Contains("water materials"));
        Assert.Contains(warnings, m => m.Contains("caustic frames"));
        // The warnings must not stop play: a fish can still be hooked and landed.
        CatchOne(game);
    }

    // ---- taps ----

    [Theory]
    // what happens to the pointer on the measured frame, after a held frame at (270, 600)
    [InlineData("press", 1)]
    [InlineData("release", 1)]
    [InlineData("still", 0)]
    [InlineData("jerk", 1)]
    [InlineData("press and jerk", 1)]
    [InlineData("jerk without game time", 0)]
    public void ATapIsAPressAReleaseOrASharpChangeOfFingerSpeedAtMostOncePerFrame(string frame, int taps)
    {
        _w.Start();
        var game = StartGame();
        Assert.True(_w.RunUntil(() => game.CaughtFish != null, 20f));
        var input = _w.Input;
        var p = new Vector2(270f, 600f);
        // For the other cases the finger is already down for two frames, so the tap of that press
        // lies before the measured frame.
        if (frame is not "press" and not "press and jerk")
        {
            input.PressButton(0, p);
            _w.Frames(2);
        }
        // Without stamina the fish does not fight back, and the duel starts at its lowest value,
        // -1, so the change below comes from the taps and the normal loss alone.
        game.Stamina = 0f;
        game.Duel = -1f;
        switch (frame)
        {
            case "press": input.PressButton(0, p); break;
            case "release": input.ReleaseButton(0, p); break;
            case "still": break;
            case "jerk": input.MovePointer(p + new Vector2(300f, 0f)); break;
            case "press and jerk": input.PressButton(0, p + new Vector2(300f, 0f)); break;
            // A time scale of 0 gives the frame no game time, so the same 300 pixel move must not
            // count as a tap.
            case "jerk without game time": input.MovePointer(p + new Vector2(300f, 0f)); Time.TimeScale = 0f; break;
        }
        _w.Frames(1);
        float dt = Time.TimeScale > 0f ? FishingWorld.Frame : 0f;
        // A tap adds DuelPlayerAddValue, the frame takes off dt times DuelLoseValue, and the
        // result does not go under -1. Without a tap it therefore stays at -1. A press that also
        // jerks must add the value once, not twice.
        Assert.Equal(Math.Max(-1f, -1f + taps * game.DuelPlayerAddValue - dt * game.DuelLoseValue), game.Duel, 4);
    }

    // ---- spots ----

    [Fact]
    public void ACatchIsDrawnIntoDropsByKindAndUnitWithTwoBonusUnitsInThree()
    {
        _w.Start();
        var spot = _w.ReadySpot();
        var small = _w.Game.Crop("SmallFish");
        var rare = _w.Game.Crop("RareFish");
        var plan = spot.PlanLoot(new[] { new KeyValuePair<CropData, int>(small, 6), new(rare, 3) }, true);
        // Units of a kind follow 0.2 s apart, starting at 0.5 s. The next kind starts 0.7 s after
        // the last unit: 1.5 + 0.7 = 2.2.
        Assert.Equal(new[] { 0.5f, 0.7f, 0.9f, 1.1f, 1.3f, 1.5f, 2.2f, 2.4f, 2.6f }, plan.Select(u => MathF.Round(u.Delay, 3)));
        // Units 0, 3 and 6 are plain and the two after each of them are bonus units.
        Assert.Equal(new[] { false, true, true, false, true, true, false, true, true }, plan.Select(u => u.Bonus));
        // Planning alone already books the nine units as pending, while the inventory has no line
        // for them yet.
        Assert.Equal(9, _w.Controller.PendingProduceList.Count);
        Assert.False(_w.Controller.Inventory.ContainsKey(small));

        spot.SpawnLoot(plan);
        // a kind the inventory never held has its line before the first drop lands
        Assert.Equal(0, _w.Controller.Inventory[small]);
        Assert.Equal(0, _w.Controller.Inventory[rare]);
        _w.Run(0.45f);
        Assert.Empty(_w.Scene.FindObjectsByType<CropDrop>());
        _w.Run(0.1f);
        // At 0.55 s the unit due at 0.5 s is out and the one due at 0.7 s is not.
        Assert.Single(_w.Scene.FindObjectsByType<CropDrop>());
        _w.Run(5f);
        Assert.Equal(6, _w.Units("SmallFish"));
        Assert.Equal(3, _w.Units("RareFish"));
        // The last unit starts at 2.6 s, so after 5.55 s everything has landed and nothing may be
        // left pending.
        Assert.Empty(_w.Controller.PendingProduceList);
    }

    [Fact]
    public void TheTestCatchThrowsSixPlainUnits()
    {
        _w.Start();
        var spot = _w.ReadySpot();
        Assert.True(DevConsole.Execute("TestSpawnFish"));
        _w.Run(5f);
        // Three, two and one make six units: here a fish counts once, without the two bonus units
        // of a played game.
        Assert.Equal((3, 2, 1), (_w.Units("SmallFish"), _w.Units("MediumFish"), _w.Units("RareFish")));
        Assert.Equal(spot, _w.Spot);
    }

    [Theory]
    [InlineData("both unlocked", true)]
    [InlineData("far end locked", false)]
    [InlineData("an end missing", false)]
    public void ASpotNeedsBothEndsOfItsBridgeUnlocked(string ends, bool unlocked)
    {
        _w.Start();
        var spot = _w.ReadySpot();
        // The parcel at (3, 4) is the far end of this spot's bridge.
        if (ends == "far end locked") _w.ParcelAt(3, 4).IsLocked = true;
        // Six units farther along z one end has no parcel under it. That has to read as not
        // unlocked instead of failing.
        if (ends == "an end missing") spot.Transform.Position += new Vector3(0f, 0f, 6f);
        Assert.Equal(unlocked, spot.BothEndsUnlocked);
    }

    [Fact]
    public void ASchoolSpawnedWhileTheOldOneShrinksStays()
    {
        _w.Start();
        var spot = _w.ReadySpot();
        var old = spot.School!;
        spot.DespawnSchool();
        // The spot stops being ready at once, although the old school is still shrinking.
        Assert.False(spot.IsReady);
        _w.Run(0.5f);
        spot.SpawnSchool();
        var fresh = spot.School!;
        // Time for the old school to finish shrinking and be destroyed. Its end must not clear the
        // spot's reference to the new one.
        _w.Run(1.5f);
        Assert.False(old.IsAlive);
        Assert.Same(fresh, spot.School);
        Assert.True(fresh.IsAlive);
        Assert.True(spot.IsReady);
    }

    [Fact]
    public void AQuitHalfASecondAfterTheEndSavesTheCatchOnce()
    {
        _w.Start();
        var game = StartGame();
        CatchOne(game);
        Assert.True(_w.RunUntil(() => Offered, 5f));
        var caught = game.Catch.Single().Key.cropName;
        ClickClose();
        // Half a second is before the 1.5 s at which the catch is thrown out, so no drop has
        // landed. The quit itself has to bring the three units into the save.
        _w.Run(0.5f);
        _w.Scene.Quit();
        var saved = JSONUtils.LoadJson<GenericGameSave<FarmSave>>("save.json")!;
        Assert.Equal(3, saved.GameSave.WorldSaves[0].Crops.Single(c => c.Name == caught).Amount);
    }

    [Fact]
    public void OnlyAReadySpotInReachOffersFishingAndANotReadyOneKeepsThePlayersSpot()
    {
        _w.Start();
        var spot = _w.ReadySpot();
        spot.DespawnSchool();
        var other = new GameObject("Elsewhere").AddComponent<FishingSpot>();
        // Another spot is set as the player's current one, to show whether the unready spot in
        // reach overwrites or clears it.
        _w.Player.CurrentFishingSpot = other;
        _w.Player.Transform.Position = spot.Transform.Position;
        _w.Run(0.5f);
        Assert.Same(other, _w.Player.CurrentFishingSpot);
        // The player has not moved; getting a school is enough for the spot to take over.
        spot.SpawnSchool();
        _w.Run(0.5f);
        Assert.Same(spot, _w.Player.CurrentFishingSpot);
    }
}
