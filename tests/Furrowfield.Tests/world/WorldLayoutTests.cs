/*
 * Checks that WorldLayoutLoader turns a valid grid into linked parcels and refuses faulty input
 * with a ContentException that names the source. Most cases go through TestLayouts.Build, which
 * supplies a valid header, so the grid or section list is where the fault lies. The last two tests
 * pass raw text to the layout loader and the crop registry, to reach faults in the JSON itself.
 */
namespace Furrowfield.Tests;

/// <summary>A layout becomes a template; faults stop the load with the file and the parcel named.</summary>
public class WorldLayoutTests
{
    /// <summary>
    /// A valid layout on which the section tests build: (0, 0) is unlocked and holds the start
    /// position (3, 0, 3), the barn stands above it, and the merchant buys the three field crops.
    /// </summary>
    private static readonly string[] Farm =
    {
        "W1 C1 T1",
        "B2 m1 g1",
        "g* W* C*",
    };

    [Fact]
    public void TheGridBecomesParcelsWithTheirContentPricesAndWalkingData()
    {
        var world = TestLayouts.Build(new[] { "h1 Y2 V3", "B2 m1 g1", "W* C* T*" });
        Assert.Equal(9, world.Parcels.Length);
        // Single throws unless exactly one parcel has the index, so each lookup also catches
        // missing and doubled cells.
        Parcel At(int i, int j) => world.Parcels.Single(p => p.Index.x == i && p.Index.y == j);
        Assert.False(At(0, 0).IsLocked);
        Assert.Same(TestCrops.Get("Wheat"), At(0, 0).Field!.Crop);
        Assert.Equal(250, At(0, 2).pathfindingWeight);
        // Tier 3 of the test header's PriceTiers is 1000.
        Assert.Equal(new HugeNumber(1000), At(2, 2).UnlockPrice);
        Assert.Same(TestCrops.Get("Milk"), At(2, 2).Animal!.Loot);
        Assert.Same(TestCrops.Get("Apple"), At(1, 2).Tree!.Data);
        Assert.Equal(WorldLayoutLoader.FruitSlots, At(1, 2).Tree!.Fruits.Length);
        var barn = At(0, 1).Barn!;
        Assert.Same(At(0, 1), barn.Parcel);
        // The barn's workers take their crops in the order of the legend's Barn list.
        Assert.Equal(new[] { "Wheat", "Corn", "Turnip" }, barn.Workers.Select(w => w.Crop!.cropName));
        // Workers exist from the start but are inactive in the template.
        Assert.All(barn.Workers, w => Assert.False(w.GameObject.ActiveSelf));
        Assert.Same(At(1, 1).Merchant, Assert.Single(world.Merchants));
        Assert.Same(At(1, 0), At(0, 0).Neighbors[(int)Parcel.Neighbor.RIGHT]);
        Assert.Null(At(0, 0).Neighbors[(int)Parcel.Neighbor.LEFT]);
        // The layout's CropValues win over the registry here: Wheat is 10 in the test header but 1
        // in TestCrops.
        Assert.Equal(10, world.GetCropDropValue(TestCrops.Get("Wheat")));
    }

    [Theory]
    [InlineData(new[] { "W1 C1 T1", "B2 m1 g1", "g* W* Q*" }, "parcel (2, 0) 'Q*': 'Q' is not in the Legend")]
    [InlineData(new[] { "W1 C1 T1", "B2 m1 g1", "g* W* C7" }, "parcel (2, 0) 'C7': '7' is not a price tier")]
    [InlineData(new[] { "W1 C1 T1", "B2 m1 g1", "g* W*  C*" }, "grid line 3, cell 3 '': cells are two characters")]
    [InlineData(new[] { "W1 C1 T1", "g2 m1 B1", "g* W* .." }, "parcel (2, 1) 'B1': a barn is entered from the parcel below it")]
    [InlineData(new[] { "W1 C1 g1", "B2 m1 g1", "g* W* C*" }, "parcel (0, 1) 'B2': the barn's worker for Turnip has no Turnip field")]
    [InlineData(new[] { "W1 C1 T1", "B2 g1 g1", "g* W* C*" }, "parcel (0, 2) 'W1': no merchant of section 'A' buys Wheat")]
    [InlineData(new[] { "W1 C1 T1", "g2 m1 g1", "g* W* C*" }, "section 'A' needs exactly one barn parcel, it has 0")]
    [InlineData(new[] { "W1 C1 T1", "B2 m1 g1", "g1 W1 C1" }, "no parcel is unlocked from the start")]
    [InlineData(new[] { "W1 C1 T1", "B2 m1 g1", "g1 W* C*" }, "PlayerStartPos (3, 0, 3) is not on a parcel unlocked from the start")]
    [InlineData(new[] { "W1 C1 T1", "B2 m1 g1", "g* W* =1" }, "parcel (2, 0) '=1': bridges and the seaplane belong to the final section")]
    public void AFaultyGridNamesTheFileAndTheParcel(string[] grid, string message)
    {
        var e = Assert.Throws<ContentException>(() => TestLayouts.Build(grid));
        Assert.StartsWith("worlds/test.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Equal start columns are refused, so the order must be strict. "A,A" has the right number of
    /// names but repeats A and misses B; section B would also lack a barn, yet the order fault must
    /// be the one reported.
    /// </summary>
    [Theory]
    [InlineData("A:0,B:0", null, "section 'B' must start right of section 'A'")]
    [InlineData("A:0,B:2", "A,A", "GameplayOrder must name every section once")]
    public void FaultySectionsAreNamed(string sections, string? order, string message)
    {
        var e = Assert.Throws<ContentException>(() => TestLayouts.Build(Farm, sections, gameplayOrder: order));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AFinalSectionNeedsABridgeAndTheSeaplane()
    {
        // Section F covers columns 3 and 4 and has its bridge at (4, 3), while section A is
        // complete in columns 0 to 2. The missing dock is what remains to be reported.
        string[] grid = { ".. .. .. .. =2", "W1 C1 T1 g1 g1", "B2 m1 g1 g1 g1", "g* W* C* g1 g1" };
        var e = Assert.Throws<ContentException>(() => TestLayouts.Build(grid, "A:0,F:3", final: "F"));
        Assert.Contains("final section 'F' has no seaplane dock", e.Message);
    }

    [Fact]
    public void AFileThatIsNotJsonOrHasUnknownNamesIsNamed()
    {
        // The text breaks off after the colon; the parser's failure must still arrive as a
        // ContentException that starts with the path.
        var bad = Assert.Throws<ContentException>(() => WorldLayoutLoader.Load("{ \"Name\": ", "worlds/broken.json", TestCrops.Shared));
        Assert.StartsWith("worlds/broken.json", bad.Message);
        // The misspelt property is the case under test: an unknown name is refused, not ignored,
        // so typing errors in content come to light.
        var typo = Assert.Throws<ContentException>(() => WorldLayoutLoader.Load("{ \"Nmae\": \"x\" }", "worlds/typo.json", TestCrops.Shared));
        Assert.Contains("Nmae", typo.Message);
    }

    /// <summary>
    /// Timers may be left out, as TestCrops does, but a given list needs three values. For the
    /// unknown crop type only the file name is expected, and entries are counted from 0.
    /// </summary>
    [Theory]
    [InlineData("""[{"CropType": "Field", "cropName": "A"}, {"CropType": "Field", "cropName": "A"}]""", "crop 'A' is defined twice")]
    [InlineData("""[{"CropType": "Field", "cropName": "A", "Timers": [1, 2]}]""", "crop 'A': Timers needs 3 values")]
    [InlineData("""[{"CropType": "Field", "cropName": "A", "DropAmount": {"Min": 3, "Max": 1}}]""", "crop 'A': DropAmount needs 0 <= Min <= Max")]
    [InlineData("""[{"CropType": "Shrub", "cropName": "A"}]""", "crops/bad.json")]
    [InlineData("""[{"CropType": "Field"}]""", "entry 0 has no cropName")]
    public void FaultyCropDefinitionsNameTheFileAndTheEntry(string text, string message)
    {
        var e = Assert.Throws<ContentException>(() => CropRegistry.FromTexts(new Dictionary<string, string> { ["crops/bad.json"] = text }));
        Assert.StartsWith("crops/bad.json", e.Message);
        Assert.Contains(message, e.Message);
    }
}
