/*
 * Feeds ads into a started one-strip game world and checks how the adaptive advertising state
 * moves, what it stores and which gameplay values follow from it. The constructor starts the
 * world; each test then reaches the controller through Game and its saved state through Envelope.
 * Ads go in as a pair of calls, first the placement into the current bucket and then the
 * completion callback, because the thresholds depend on what the buckets hold. The fish table, the
 * value switch and the bonus multiplier are static, so they outlive a test and Dispose has to put
 * them back.
 */
using System.Globalization;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class AdaptiveMonetisationTests : IDisposable
{
    private readonly GameWorld _game = new(new[] { StripWorld.Build(1) });
    /// <summary>
    /// Field initialisers run before the constructor body, so this switch and the fish table below
    /// are captured before the game starts and can change them.
    /// </summary>
    private readonly bool _valueSwitch = DVR.ACTIVATE_ADAPTIVE_MONETIZATION_VALUE;
    private readonly int[] _fishIndex = MiniGameFishing.FishIndex;

    public AdaptiveMonetisationTests() => _game.Start();

    public void Dispose()
    {
        DVR.ACTIVATE_ADAPTIVE_MONETIZATION_VALUE = _valueSwitch;
        MiniGameFishing.FishIndex = _fishIndex;
        // Unlike the two statics above, this one is not captured; it goes back to the neutral
        // factor 1.
        GameController.BonusDropMultiplier = 1f;
        _game.Dispose();
    }

    private GameController Game => _game.Game;
    /// <summary>
    /// Reads Game.Save at each access, so a test that loads the save again goes on with the object
    /// the game holds then.
    /// </summary>
    private GenericGameSave<FarmSave> Envelope => Game.Save!;

    private void Interstitials(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The placement is recorded before the callback, so the controller finds this ad
            // already in the bucket when it decides on the state.
            Envelope.AddIVPlacementToCurrentBucket("Rain");
            Game.OnAdCompleted("interstitial");
        }
    }

    /// <summary>
    /// Compares the whole event name, so an event for another state, or one that merely contains
    /// this state's name, is not counted.
    /// </summary>
    private int FirstEvents(string state) =>
        TessikNubble.TrackedEvents.Count(e => e.Name == "Design:Adaptation:Value:First_" + state);

    /// <summary>
    /// Without a rewarded ad in the buckets the seventh interstitial makes the climb; with one, the
    /// third does. Stopping at threshold - 1 first proves that the climb does not come early.
    /// </summary>
    [Theory]
    [InlineData(0, 7)]
    [InlineData(1, 3)]
    public void TheDefaultStateClimbsAtItsInterstitialThreshold(int rewarded, int threshold)
    {
        // The indexer overwrites the count, so after the loop "Pig" stands at exactly the rewarded
        // number; for 0 the loop adds no entry at all.
        for (int i = 0; i < rewarded; i++) Envelope.CurrentBucket.RVPlacement["Pig"] = i + 1;
        Interstitials(threshold - 1);
        Assert.Equal(GameController.RVStates.Default, Game.RVState);
        Interstitials(1);
        Assert.Equal(GameController.RVStates.SoftRVPush, Game.RVState);
        // The climb also clears the counter, so the next state starts counting from zero.
        Assert.Equal(0, Envelope.IVnoRV);
        Assert.Equal(1, FirstEvents("SoftRVPush"));
    }

    /// <summary>
    /// The fall is not always one step: SoftRVPush and HardRVPush both drop to Default, while
    /// ALotMoreIV goes only to HardRVPush. Default has nothing below it and stays.
    /// </summary>
    [Theory]
    [InlineData(GameController.RVStates.Default, GameController.RVStates.Default)]
    [InlineData(GameController.RVStates.SoftRVPush, GameController.RVStates.Default)]
    [InlineData(GameController.RVStates.HardRVPush, GameController.RVStates.Default)]
    [InlineData(GameController.RVStates.ALotMoreIV, GameController.RVStates.HardRVPush)]
    public void ARewardedAdLowersTheState(GameController.RVStates from, GameController.RVStates to)
    {
        Envelope.RVState = (int)from;
        // Starts above zero so that the zero checked below must come from the rewarded ad.
        Envelope.IVnoRV = 2;
        Game.OnAdCompleted("rewarded");
        Assert.Equal(to, Game.RVState);
        Assert.Equal(0, Envelope.IVnoRV);
    }

    /// <summary>
    /// Climbs, saves and loads, falls back to Default and climbs again. One event after two climbs
    /// shows that the memory of having sent it survives the reload.
    /// </summary>
    [Fact]
    public void TheFirstTimeEventIsSentOnceEvenAfterTheSaveIsReadAgain()
    {
        Interstitials(7);
        Assert.Equal(GameController.RVStates.SoftRVPush, Game.RVState);
        Game.SaveGame();
        Game.LoadSave();
        Envelope.AddRVPlacementToCurrentBucket("Pig");
        Game.OnAdCompleted("rewarded");
        Assert.Equal(GameController.RVStates.Default, Game.RVState);
        Interstitials(3);  // a rewarded ad in the buckets now: three are enough
        Assert.Equal(GameController.RVStates.SoftRVPush, Game.RVState);
        Assert.Equal(1, FirstEvents("SoftRVPush"));
        // Falling back to Default is a state change too, but it sends no first-time event.
        Assert.Equal(0, FirstEvents("Default"));
    }

    /// <summary>
    /// The state is saved as a plain integer, so a read has to cope with any value: 9 is held to
    /// the highest state and -3 to the lowest.
    /// </summary>
    [Fact]
    public void ASavedStateOutsideTheKnownOnesReadsAsTheLast()
    {
        Envelope.RVState = 9;
        Assert.Equal(GameController.RVStates.ALotMoreIV, Game.RVState);
        Envelope.RVState = -3;
        Assert.Equal(GameController.RVStates.Default, Game.RVState);
    }

    [Fact]
    public void WithTheValueSwitchOffOnlyTheStateMoves()
    {
        DVR.ACTIVATE_ADAPTIVE_MONETIZATION_VALUE = false;
        // Keeps the reference, not a copy: Assert.Same then fails even if an equal table is put in
        // its place.
        var table = MiniGameFishing.FishIndex;
        Game.InterstitalTimingMultiplier = 1f;
        Envelope.RVState = (int)GameController.RVStates.SoftRVPush;
        // With no rewarded ad in the buckets, five interstitials are enough to leave SoftRVPush,
        // whereas Default needs seven.
        Interstitials(5);
        Assert.Equal(GameController.RVStates.HardRVPush, Game.RVState);
        Assert.Same(table, MiniGameFishing.FishIndex);
        Assert.Equal(1f, GameController.BonusDropMultiplier);
        Assert.Equal(1f, Game.InterstitalTimingMultiplier);
        Assert.Contains(_game.Scope.Log.Entries, e => e.Message == "AMV not applied");
    }

    /// <summary>
    /// HardRVPush and ALotMoreIV share the fish table and the bonus of 2; only the interstitial
    /// timing tells them apart, 1.3 against 1.8.
    /// </summary>
    [Theory]
    [InlineData(GameController.RVStates.Default, new[] { 2, 2, 2, 1, 1, 0 }, 1f, 1f)]
    [InlineData(GameController.RVStates.SoftRVPush, new[] { 2, 2, 1, 1, 0, 0 }, 1.5f, 1f)]
    [InlineData(GameController.RVStates.HardRVPush, new[] { 2, 1, 1, 0, 0, 0 }, 2f, 1.3f)]
    [InlineData(GameController.RVStates.ALotMoreIV, new[] { 2, 1, 1, 0, 0, 0 }, 2f, 1.8f)]
    public void WithTheValueSwitchOnEachStateSetsItsFishTableAndMultipliers(GameController.RVStates state, int[] fish, float bonus, float timing)
    {
        DVR.ACTIVATE_ADAPTIVE_MONETIZATION_VALUE = true;
        // Starts from 1 so that the value read afterwards is the state's own factor.
        Game.InterstitalTimingMultiplier = 1f;
        Envelope.RVState = (int)state;
        Game.ApplyAdaptativeMonetizationValue();
        Assert.Equal(fish, MiniGameFishing.FishIndex);
        Assert.Equal(bonus, GameController.BonusDropMultiplier, 3);
        Assert.Equal(timing, Game.InterstitalTimingMultiplier, 3);
    }

    /// <summary>
    /// The bands are 0 to 2, 3 to 4, and 5 upwards; the rows sit on both sides of each border, and
    /// 40 shows that the last band is open.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(40, 2)]
    public void CountsSelectTheirBand(int count, int band)
    {
        Assert.Equal(band, GameController.ReturnIntensityIndex(count));
        var table = new RVIntensityData { Values = { 10f, 20f, 30f } };
        Game.FishRVIntensityData = table;
        // The first argument is the fishing count. A count of 4 falls in band 1 and so must give
        // 20.
        Game.ApplyAdptativeMonetizationIntensity(count, 0, 0, 0, 0);
        Assert.Equal(table.Values[band], Game.FishingCooldownFrequency);
    }

    [Fact]
    public void TheRewardedCountsComeFromEveryBucketByOffer()
    {
        Game.AnimalDropRVIntensityData = new RVIntensityData { Values = { 1f, 1.25f, 1.5f } };
        Game.UnicornRVIntensityData = new RVIntensityData { Values = { 1f, 1.5f, 2f } };
        // A unicorn ad counts twice, as a unicorn and as an animal. Animals come to 2 + 1 + 2 = 5,
        // band 2 of their table; unicorns to 1 + 2 = 3, band 1 of theirs. Both tables hold 1.5
        // there.
        Envelope.AddToBucket(new GenericSaveBase.Bucket(new DateTime(2026, 3, 9)) { RVPlacement = { ["Pig"] = 2, ["Unicorn"] = 1 } });
        Envelope.AddToBucket(new GenericSaveBase.Bucket(new DateTime(2026, 3, 10)) { RVPlacement = { ["Unicorn"] = 2 } });
        Game.RefreshAdptativeMonetizationIntensity();
        Assert.Equal(1.5f, Game.AnimalSpawnCooldownFrequency);   // five animal ads
        Assert.Equal(1.5f, Game.UnicornMultiplier);              // three unicorn ads
        Assert.Contains(_game.Scope.Log.Entries, e => e.Message == "5 Animal Ads");
    }

    [Fact]
    public void AShortTableServesItsLastValueAndAnEmptyOneLeavesTheFactor()
    {
        Game.DropBonusRVIntensityData = new RVIntensityData { Values = { 1f, 1.2f } };
        Game.UnicornRVIntensityData = new RVIntensityData();
        Game.GoldenToolRVIntensityData = null;
        Game.UnicornMultiplier = 0.7f;
        Game.GoldenToolMultiplier = 0.9f;
        // A count of 6 selects band 2, which none of these tables has: the two-value table falls
        // back to its last entry, while the empty and the null one leave 0.7 and 0.9 as they were.
        Game.ApplyAdptativeMonetizationIntensity(0, 0, 6, 6, 6);
        Assert.Equal(1.2f, Game.DropBonusMultiplier);
        Assert.Equal(0.7f, Game.UnicornMultiplier);
        Assert.Equal(0.9f, Game.GoldenToolMultiplier);
        // The short table warns as well, although it still serves a value.
        foreach (var name in new[] { "DropBonusRVIntensityData has 2 values", "UnicornRVIntensityData has no values", "GoldenToolRVIntensityData has no values" })
            Assert.Single(_game.Scope.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith(name, StringComparison.Ordinal));
    }

    [Fact]
    public void ThePackagedTablesHoldThreeValuesEach()
    {
        var path = Content.PathOf(AdIntensityTables.File)!;
        var tables = AdIntensityTables.Parse(File.ReadAllText(path), AdIntensityTables.File);
        Assert.Equal(5, tables.Count);
        Assert.All(tables.Values, t => Assert.Equal(3, t.Values.Count));
        Assert.Equal(new[] { 1f, 1.5f, 2f }, tables["UnicornRVIntensityData"].Values);
        // A negative factor is refused as a whole with an exception that names the table, so a bad
        // entry can be found in the file.
        var bad = Assert.Throws<ContentException>(() => AdIntensityTables.Parse("{\"FishRVIntensityData\": [1, -2]}", "t.json"));
        Assert.Contains("FishRVIntensityData", bad.Message);
    }
}
