/*
 * Pins down the JSON form of a save: the envelope GenericGameSave<FarmSave>, its farm record and
 * the world records inside. Populated builds a richly filled envelope for the round-trip and field
 * tests, while the other tests read hand-written JSON and check what a missing, null, unknown or
 * unreadable value turns into. The last two tests cover saves that keep one world's data at the
 * top level of the farm record. Tests that need a clock call NewScene first and discard its
 * result, so they rely on the constructed scene becoming the current one.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

public class SaveFormatTests
{
    /// <summary>
    /// A fixed instant makes repeated calls to Populated give the same times. The scene's clock
    /// adds a two-hour offset, so local and UTC times differ and a mix-up of the two would show.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 4, 13, 20, 0, DateTimeKind.Utc);

    private static Scene NewScene() => new("Save") { Clock = new FakeClock(Now, TimeSpan.FromHours(2)) };

    /// <summary>
    /// Needs a scene from NewScene, since several values come from Clock. Most values are chosen to
    /// differ from what the constructors give, so that a value lost on the way cannot pass for a
    /// default.
    /// </summary>
    private static GenericGameSave<FarmSave> Populated()
    {
        // Two values test precision: 1234567 ticks are 0.1234567 seconds, which needs all seven
        // decimals, and 0.1 + 0.2 is 0.30000000000000004 as a double, which a shortened number
        // would not give back.
        var save = new GenericGameSave<FarmSave>
        {
            LastReviewTime = new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Utc).AddTicks(1234567),
            LastReviewedVersion = "1.2.3",
            ABTestPanel = "PanelB",
            joinedABTestPanel = "PanelB",
            SoundActive = false,
            RVState = 2,
            RVStatesTriggeres = new List<int> { 0, 2 },
            IVnoRV = 5,
            RewardedAdSeen = 17,
            dolEstLTV = 0.1 + 0.2,
        };
        save.AddRVPlacementToCurrentBucket("InterBut_Tree");
        // Added twice so that the bucket's counter for this placement reads 2 after the round
        // trip, not just present.
        save.AddIVPlacementToCurrentBucket("Rain");
        save.AddIVPlacementToCurrentBucket("Rain");
        var farm = save.GameSave;
        farm.TutoFinished = true;
        farm.SessionsPlayed = 12;
        farm.PlayTime = 1234.5678f;
        farm.LastSessionEndDT = Clock.Now.AddMinutes(-3.25);
        // A UTC time next to the local one above, so both kinds pass through the same record type.
        farm.SuperFarmerSave.SuperFarmerStartTime = Clock.UtcNow;
        farm.SuperFarmerSave.SuperFarmerDuration = 1.5f;
        farm.IncreaseGIPlacementTriggers("Tree");
        farm.UnlockPet("Cow");
        // An explicit null has to come back as null rather than as the constructor's pet.
        farm.Pet2 = null;
        // Asking for index 1 on a new farm leaves two world records, which the round trip counts.
        var world = farm.GetWorldSave(1, true)!;
        // The text form is mantissa, then #, then exponent; 12.5#1 equals the JSON object with m
        // 12.5 and e 1.
        world.Balance = HugeNumber.FromString("123.456789#7");
        world.Crops.Add(new CropSave("Wheat", 40));
        // Quotes and an accented letter force the writer to escape and the reader to undo it.
        world.Crops.Add(new CropSave("Pumpkin \"é\"", 0));
        world.Trees.Add(new TreeSave("Tree 1", 0.25f, Clock.Now));
        world.Animals.Add(new AnimalSave("Cow", Clock.Now.AddHours(-1)));
        world.Fields.Add(new FieldSave("Field(3)", 2));
        world.Barns.Add(new BarnSave("Barn") { WorkersUpgradesIndexes = new[] { 3, 0, -1 }, Crops = new[] { 10, 0, 7 }, BarnUpgrade = 4 });
        world.UnlockedParcels.Add(new ParcelPosition(2, -3));
        world.ParcelWallets.Add(new ParcelWallet(4, 5) { Wallet = new HugeNumber(99.5) });
        world.FishermanUnlock = true;
        return save;
    }

    [Fact]
    public void PopulatedEnvelopeRoundTripsByteIdentical()
    {
        NewScene();
        // Comparing two texts catches anything that changes between writing and reading, but a
        // field that is never written would be missing from both. The value checks further down
        // close that gap for the fields they name.
        var first = JSONUtils.ToJson(Populated());
        var read = JSONUtils.FromJson<GenericGameSave<FarmSave>>(first)!;
        var second = JSONUtils.ToJson(read);
        Assert.Equal(first, second);
        Assert.DoesNotContain('\n', first);

        var world = read.GameSave.WorldSaves[1];
        Assert.Equal(2, read.GameSave.WorldSaves.Count);
        Assert.Equal(HugeNumber.FromString("123.456789#7"), world.Balance);
        Assert.Equal(new ParcelPosition(2, -3), world.UnlockedParcels[0]);
        Assert.Equal(new[] { 3, 0, -1 }, world.Barns[0].WorkersUpgradesIndexes);
        Assert.Equal("Pumpkin \"é\"", world.Crops[1].Name);
        // DateTime equality compares ticks and ignores Kind, so the kind needs a check of its own
        // beside the equality below.
        Assert.Equal(DateTimeKind.Local, world.Trees[0].LastCheckinTime.Kind);
        Assert.Equal(Clock.Now, world.Trees[0].LastCheckinTime);
        Assert.Equal(DateTimeKind.Utc, read.LastReviewTime.Kind);
        Assert.Equal(Populated().LastReviewTime, read.LastReviewTime);
        Assert.Equal(2, read.CurrentBucket.IVPlacement["Rain"]);
        Assert.Null(read.GameSave.Pet2);
        Assert.Equal(0.1 + 0.2, read.dolEstLTV);
    }

    [Fact]
    public void OnlyTheRecordFieldsAreWritten()
    {
        NewScene();
        var json = JSONUtils.ToJson(Populated());
        // The search text has an opening quote but no closing one, so it also rejects longer keys
        // that start with one of these names.
        foreach (var key in new[] { "CurrentBucket", "CurrentBucketStartTime", "RVStateCode", "IVCount", "RVCount", "LevelForAds",
                                    "IsUnlimitedPowerActive", "IsFreeRainActive", "Legacy" })
            Assert.DoesNotContain("\"" + key, json);
        Assert.Contains("\"LandBalance\":1", json);
        // Fixes the nested shape of a huge number and the key order: the wallet comes before the
        // coordinates.
        Assert.Contains("{\"Wallet\":{\"m\":99.5,\"e\":0},\"x\":4,\"y\":5}", json);
        Assert.StartsWith("{\"LastReviewTime\":", json);
        // A time never set is written without a zone suffix, unlike a UTC time, which would end in
        // Z.
        Assert.Contains(",\"GameSave\":{\"LastFishingDT\":\"0001-01-01T00:00:00\",", json);
    }

    [Fact]
    public void MissingKeysKeepTheConstructorValues()
    {
        NewScene();
        var fresh = JSONUtils.ToJson(new GenericGameSave<FarmSave>());
        // Comparing serialised forms covers every written field at once, with an empty envelope
        // here and an empty farm record below.
        Assert.Equal(fresh, JSONUtils.ToJson(JSONUtils.FromJson<GenericGameSave<FarmSave>>("{}")!));
        Assert.Equal(fresh, JSONUtils.ToJson(JSONUtils.FromJson<GenericGameSave<FarmSave>>("{\"GameSave\":{}}")!));
        var farm = JSONUtils.FromJson<FarmSave>("{\"WorldSaves\":[{}]}")!;
        // A world read from an empty object still gets its starting balance of 7, not zero.
        Assert.Equal(new HugeNumber(7), farm.WorldSaves[0].Balance);
        Assert.Equal(new[] { -1, -1, -1 }, JSONUtils.FromJson<BarnSave>("{\"ID\":\"B\"}")!.WorkersUpgradesIndexes);
    }

    /// <summary>
    /// The constructor list already holds 0, so a reader that appended would turn [0,2] into 0, 0,
    /// 2. A missing key and null both keep that list, while an empty array really empties it.
    /// </summary>
    [Theory]
    [InlineData("{}", new[] { 0 })]
    [InlineData("{\"RVStatesTriggeres\":[0,2]}", new[] { 0, 2 })]
    [InlineData("{\"RVStatesTriggeres\":[]}", new int[0])]
    [InlineData("{\"RVStatesTriggeres\":null}", new[] { 0 })]
    public void ListsReadFromTheFileReplaceTheConstructorLists(string json, int[] expected)
    {
        NewScene();
        Assert.Equal(expected, JSONUtils.FromJson<GenericGameSave<FarmSave>>(json)!.RVStatesTriggeres);
    }

    [Fact]
    public void UnknownKeysAreIgnored()
    {
        NewScene();
        // The unknown value nests an object, an array and a null, and known keys follow it, so the
        // reader must skip it whole to reach them.
        const string json = "{\"FutureKey\":{\"a\":[1,{\"b\":null}]},\"ShowAds\":false,\"GameSave\":{\"NewThing\":5,\"SessionsPlayed\":3," +
                            "\"WorldSaves\":[{\"Extra\":true,\"LandBalance\":99}]}}";
        var save = JSONUtils.FromJson<GenericGameSave<FarmSave>>(json)!;
        Assert.False(save.ShowAds);
        Assert.Equal(3, save.GameSave.SessionsPlayed);
        // The file says 99, yet the first world reports 0: the stored number does not survive
        // loading.
        Assert.Equal(0, save.GameSave.WorldSaves[0].LandBalance);
        var written = JSONUtils.ToJson(save);
        Assert.DoesNotContain("FutureKey", written);
        Assert.DoesNotContain("NewThing", written);
    }

    [Fact]
    public void NullCollectionsAndRecordsBecomeTheirDefaults()
    {
        NewScene();
        // Null lists and records fall back to defaults, but Pet1 may itself be null and keeps it.
        const string json = "{\"Buckets\":null,\"GameSave\":{\"WorldSaves\":null,\"UnlockedPets\":null,\"SuperFarmerSave\":null," +
                            "\"GIPlacementTriggered\":null,\"Pet1\":null}}";
        var save = JSONUtils.FromJson<GenericGameSave<FarmSave>>(json)!;
        Assert.Empty(save.Buckets);
        Assert.Empty(save.GameSave.WorldSaves);
        Assert.Equal(new[] { "Cat", "Dog", "Parrot" }, save.GameSave.UnlockedPets);
        Assert.NotNull(save.GameSave.SuperFarmerSave);
        Assert.Equal(1, save.GameSave.GetGIPlacementTriggers("Field"));
        Assert.Null(save.GameSave.Pet1);
        Assert.Equal("XZA", save.RVStateCode);
    }

    [Fact]
    public void ValuesThatDoNotReadKeepTheConstructorValueWithAWarning()
    {
        NewScene();
        using var log = Log.Capture();
        // Nine values cannot be read: wrong types, 1e12 too large for an int, 1e50 beyond float,
        // 2.5 for a whole number, null for a bool and a date that is no date. SessionsPlayed comes
        // last to show that reading goes on after them.
        const string json = "{\"RVState\":\"two\",\"ShowAds\":3,\"ABTestPanel\":7,\"IVnoRV\":1e12,\"LastReviewTime\":\"yesterday\"," +
                            "\"GameSave\":{\"AnimalLootMultiplier\":{\"x\":1},\"HapticsActive\":null,\"PlayTime\":1e50,\"LastTutoStep\":2.5," +
                            "\"SessionsPlayed\":4}}";
        var save = JSONUtils.FromJson<GenericGameSave<FarmSave>>(json)!;
        Assert.Equal(0, save.RVState);
        Assert.True(save.ShowAds);
        Assert.Equal("NotSet", save.ABTestPanel);
        Assert.Equal(0, save.IVnoRV);
        Assert.Equal(DateTime.MinValue, save.LastReviewTime);
        Assert.Equal(3, save.GameSave.AnimalLootMultiplier);
        Assert.True(save.GameSave.HapticsActive);
        Assert.Equal(0f, save.GameSave.PlayTime);
        Assert.Equal(-1, save.GameSave.LastTutoStep);
        Assert.Equal(4, save.GameSave.SessionsPlayed);
        // One warning for each of the nine bad values, none for the good one.
        Assert.Equal(9, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("JSON> ")));
    }

    [Fact]
    public void TextThatIsNotASaveGivesNullWithAWarning()
    {
        using var log = Log.Capture();
        // Cut-off text fails to parse, while the array below is valid JSON with the wrong root;
        // both end in null and one warning.
        Assert.Null(JSONUtils.FromJson<GenericGameSave<FarmSave>>("{\"GameSave\":"));
        Assert.Null(JSONUtils.FromJson<GenericGameSave<FarmSave>>("[1,2]"));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Failed parsing json : ")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SingleWorldKeysLandInTheFirstWorldRecordAndAreNeverWritten(bool worldSavesFirst)
    {
        NewScene();
        const string legacy = "\"Balance\":{\"m\":12.5,\"e\":1},\"Crops\":[{\"Name\":\"Wheat\",\"Amount\":4}]," +
                              "\"UnlockedParcels\":[{\"x\":1,\"y\":2}],\"ParcelWallets\":[{\"Wallet\":{\"m\":3,\"e\":0},\"x\":0,\"y\":1}]," +
                              "\"Fields\":[{\"Name\":\"F\",\"State\":1}],\"Barns\":[{\"ID\":\"B\"}],\"Trees\":[{\"Name\":\"T\"}]," +
                              "\"Animals\":[{\"Name\":\"A\"}],\"FishermanUnlock\":true,\"LastSavedTime\":\"2025-12-24T18:00:00Z\"";
        // The first world says false for FishermanUnlock while the top level says true; the
        // assertion below expects the top-level value to win in either order.
        const string worlds = "\"WorldSaves\":[{\"FishermanUnlock\":false},{}]";
        var json = "{" + (worldSavesFirst ? worlds + "," + legacy : legacy + "," + worlds) + ",\"SessionsPlayed\":2}";
        var farm = JSONUtils.FromJson<FarmSave>(json)!;

        // The top-level keys fill the existing first world and add no third one.
        Assert.Equal(2, farm.WorldSaves.Count);
        var first = farm.WorldSaves[0];
        Assert.Equal(HugeNumber.FromString("12.5#1"), first.Balance);
        Assert.Equal("Wheat", first.Crops.Single().Name);
        Assert.Equal(4, first.Crops.Single().Amount);
        Assert.Equal(new ParcelPosition(1, 2), first.UnlockedParcels.Single());
        Assert.Equal(new HugeNumber(3), first.ParcelWallets.Single().Wallet);
        Assert.Single(first.Fields);
        Assert.Single(first.Barns);
        Assert.Single(first.Trees);
        Assert.Single(first.Animals);
        Assert.True(first.FishermanUnlock);
        Assert.Equal(new DateTime(2025, 12, 24, 18, 0, 0, DateTimeKind.Utc), first.LastSavedTime);
        Assert.Equal(2, farm.SessionsPlayed);

        var written = JSONUtils.ToJson(farm);
        Assert.StartsWith("{\"LastFishingDT\":", written);
        // World records contain a Balance of their own, so only the text before the world list is
        // searched.
        Assert.DoesNotContain(",\"Balance\"", written.Substring(0, written.IndexOf("\"WorldSaves\"", StringComparison.Ordinal)));
        // Parsing exposes the top-level keys alone, wherever they stand, without matching the same
        // names inside the worlds.
        var top = System.Text.Json.Nodes.JsonNode.Parse(written)!.AsObject();
        foreach (var key in new[] { "Balance", "Crops", "Trees", "Animals", "Fields", "Barns", "UnlockedParcels", "ParcelWallets", "FishermanUnlock", "LastSavedTime" })
            Assert.False(top.ContainsKey(key), key);
    }

    [Fact]
    public void ABareOldRecordBecomesExactlyOneWorld()
    {
        NewScene();
        // With no world list in the file, the top-level values still need a record to land in, and
        // exactly one must exist afterwards.
        var farm = JSONUtils.FromJson<FarmSave>("{\"Balance\":{\"m\":5,\"e\":2},\"Crops\":[{\"Name\":\"Corn\",\"Amount\":9}]}")!;
        var world = Assert.Single(farm.WorldSaves);
        Assert.Equal(HugeNumber.FromString("5#2"), world.Balance);
        Assert.Equal(9, world.Crops.Single().Amount);
    }
}
