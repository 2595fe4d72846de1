/*
 * Plays ten-minute sessions on the main scene and judges them by what the session and farmer
 * recorded: unlock times, lowest balance, harvests, ads and rain. The first test also carries the
 * save's text into a second game scope and compares balance, inventory and parcels there. The
 * other two write a save with the tutorial finished before any frame is played, one with a local
 * ad provider and one with no ads available. Each test works in its own game scope, and Play loads
 * the tables before it builds the scene and creates the session.
 */
using Furrowfield.Engine;
using Furrowfield.Play;

namespace Furrowfield.Tests;

/// <summary>
/// The main road played by the automated farmer from a new save: fields worked, produce sold, parcels bought;
/// then the save written at quit starts the next game where this one stopped.
/// </summary>
[Collection("Game")]
public class PlayThroughTests
{
    /// <summary>
    /// In seconds of game time, the unit that the session's Play and Elapsed use.
    /// </summary>
    private const float TenMinutes = 600f;

    [Fact]
    public void TenMinutesFromANewSaveUnlockFiveParcelsClaimTheChestAndTheSaveAtQuitReloadsThem()
    {
        string save;
        HugeNumber balance;
        Dictionary<string, int> inventory;
        List<ParcelPosition> unlocked;
        using (var scope = new GameScope())
        {
            var session = Play(scope);
            session.Play(TenMinutes);

            Assert.True(session.Unlocks.Count >= 5, $"{session.Unlocks.Count} parcels unlocked: {Describe(session)}");
            Assert.True(session.Unlocks[0].Time < 60f, $"the first parcel came at {session.Unlocks[0].Time:F0} s");
            Assert.True(session.LowestBalance!.Value >= new HugeNumber(0), $"the balance fell to {session.LowestBalance}");
            Assert.True(session.Farmer.Harvests >= 10, $"{session.Farmer.Harvests} harvests");
            Assert.True(session.DecorationsBent >= 1, "the farmer walked through no bush or flowers");
            Assert.True(session.Farmer.ChestClaims.Count > 0 && session.Farmer.ChestClaims[0] < 60f, "the free chest was not claimed in the first minute");
            var game = GameController.Instance!;
            // The order matters, as do the slots: a missing pet gives a null ID, which fails the
            // comparison instead of throwing.
            Assert.Equal(new[] { "Cat", "Dog", "Parrot" }, new PetController?[] { game.Pet1, game.Pet2, game.FlyingPet }.Select(p => p?.ID));
            // Guards the next check, since an empty list of strays would prove nothing if the pets
            // had hardly been measured.
            Assert.True(session.PetChecks > 600, $"the farmer was seen moving for 2 s in {session.PetChecks} frames");
            Assert.True(session.PetStrays.Count == 0, string.Join(", ", session.PetStrays.Take(5).Select(p => $"{p.Pet} {p.Distance:F1} at {p.Time:F1} s")));
            Assert.Empty(scope.Log.OfLevel(LogLevel.Error));

            session.Quit();
            var record = PlaySession.Record!;
            balance = record.Balance;
            // ToDictionary throws on a repeated name, so this also requires each crop to have a
            // single entry in the save.
            inventory = record.Crops.ToDictionary(c => c.Name!, c => c.Amount);
            unlocked = record.UnlockedParcels.ToList();
            // Compares order as well as content: the save lists parcels in the order they were
            // bought, and a new save adds none of its own.
            Assert.Equal(session.Unlocks.Select(u => u.Parcel), unlocked);
            save = File.ReadAllText(scope.FileOf("save.json"));
        }

        using (var scope = new GameScope())
        {
            File.WriteAllText(scope.FileOf("save.json"), save);
            var session = Play(scope);
            // A single frame without the farmer loads the save but gives him no chance to earn or
            // spend before the comparison.
            session.Step(withFarmer: false);
            var game = GameController.Instance!;
            Assert.Equal(balance, game.CurrencyAmount);
            // Crops with a zero amount are dropped on both sides and the rest sorted by name,
            // because neither an empty entry nor the dictionary's order is part of what must
            // survive.
            Assert.Equal(inventory.Where(p => p.Value > 0).OrderBy(p => p.Key),
                game.Inventory.Select(p => KeyValuePair.Create(p.Key.cropName, p.Value)).Where(p => p.Value > 0).OrderBy(p => p.Key));
            var world = WorldController.Instance!;
            Assert.Equal(unlocked, PlaySession.Record!.UnlockedParcels);
            foreach (var p in unlocked) Assert.False(world.GetParcelAtIndex(p.x, p.y)!.IsLocked);
            int fromStart = world.Worlds[0].Parcels.Count(p => !p.IsLocked);
            // The parcels open from the start plus the bought ones must give the exact total, so a
            // parcel opened by mistake during the reload fails here. With 4 open at the start and
            // 6 bought, 10 must be open.
            Assert.Equal(fromStart + unlocked.Count, world.Parcels.Count(p => !p.IsLocked));
        }
    }

    [Fact]
    public void WithTheTutorialFinishedTheFarmerWatchesTheGamesOwnAdsAndStillUnlocksFiveParcelsInTenMinutes()
    {
        using var scope = new GameScope();
        TessikNubble.Provider = LocalAdProvider.FromContent();
        var envelope = new GenericGameSave<FarmSave>();
        envelope.GameSave.TutoFinished = true;
        // Has to be written before the session's first frame, or the game would begin with the
        // tutorial.
        JSONUtils.SaveJson(envelope, "save.json");
        var session = Play(scope);
        // until the ad buttons come, the farmer asks for one ad of each kind through the developer console
        session.Farmer.ConsoleLines.Enqueue((90f, "TestRewarded"));
        session.Farmer.ConsoleLines.Enqueue((200f, "TestInterstitial"));
        session.Play(TenMinutes);

        var events = TessikNubble.TrackedEvents.Select(e => e.Name).ToList();
        Assert.True(session.Farmer.AdsSeen.GetValueOrDefault(LocalAdProvider.Rewarded) >= 1, string.Join(", ", session.Farmer.AdsSeen));
        Assert.True(session.Farmer.AdsSeen.GetValueOrDefault(LocalAdProvider.Interstitial) >= 1, string.Join(", ", session.Farmer.AdsSeen));
        Assert.Contains(events, n => n.StartsWith("Rewarded:") && n.EndsWith(":Taken"));
        Assert.Contains(events, n => n.StartsWith("Interstitial:") && n.EndsWith(":Shown"));
        Assert.Contains("Callback: True", scope.Log.Entries.Select(e => e.Message));
        Assert.True(session.Unlocks.Count >= 5, $"{session.Unlocks.Count} parcels unlocked: {Describe(session)}");
        // An ad that stopped or slowed the game must have given the time back by the end of the
        // run.
        Assert.Equal(1f, scope.Scene.Time.TimeScale);
        Assert.Empty(scope.Log.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void WithTheTutorialFinishedRainFallsAtEachCooldownAndTheFarmerStillUnlocksFiveParcels()
    {
        using var scope = new GameScope();
        // no video ever loads: no ad restarts the cooldown the rain shares with interstitials
        scope.Ads.RewardedAvailable = false;
        scope.Ads.InterstitialAvailable = false;
        var envelope = new GenericGameSave<FarmSave>();
        envelope.GameSave.TutoFinished = true;
        JSONUtils.SaveJson(envelope, "save.json");
        var session = Play(scope);
        var starts = new List<float>();
        bool raining = false;
        while (session.Elapsed < TenMinutes)
        {
            // Sampling every quarter second means a recorded start can be up to 0.25 s later than
            // the real one.
            session.Play(0.25f);
            bool now = UIController.Instance!.PopupRain!.IsOpened;
            // Only the change from closed to open counts, so one rain that spans many samples adds
            // a single start.
            if (now && !raining) starts.Add(session.Elapsed);
            raining = now;
        }

        var game = GameController.Instance!;
        var stops = session.Farmer.RainsStopped;
        float cooldown = game.SecondsBetweenInterstitials * game.InterstitalTimingMultiplier;
        Assert.True(session.Unlocks.Count >= 5, $"{session.Unlocks.Count} parcels unlocked: {Describe(session)}");
        Assert.True(starts.Count >= 3, $"rain at {string.Join(", ", starts.Select(s => s.ToString("F0")))} s");
        Assert.Equal(stops.Count, game.RainStops);
        // The last rain may still be falling when time runs out, so 4 starts allow either 3 or 4
        // stops.
        Assert.InRange(stops.Count, starts.Count - 1, starts.Count);
        Assert.InRange(starts[0], game.SecondsBeforeFirstInterstitial, game.SecondsBeforeFirstInterstitial + 60f);
        // The first start has its own delay, checked above. Each later one is measured from the
        // end of the rain before it, so starts[1] is compared with stops[0], and up to 60 s beyond
        // the cooldown is accepted.
        for (int i = 1; i < starts.Count; i++)
            Assert.InRange(starts[i] - stops[i - 1], cooldown, cooldown + 60f);
        Assert.Empty(scope.Log.OfLevel(LogLevel.Error));
    }

    private static PlaySession Play(GameScope scope)
    {
        GameEntry.LoadTables();
        GameEntry.Build(scope.Scene);
        return new PlaySession(scope.Scene, scope.Clock);
    }

    /// <summary>
    /// Used only in failure messages, where it lists the unlocks in order, for example "(2, -3) at
    /// 41 s".
    /// </summary>
    private static string Describe(PlaySession session) =>
        string.Join(", ", session.Unlocks.Select(u => $"({u.Parcel.x}, {u.Parcel.y}) at {u.Time:F0} s"));
}
