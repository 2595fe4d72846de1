/*
 * Checks how LayerSet reads layer names and collision rules from JSON, and how its symmetric
 * collision matrix answers queries. Parse turns the text into a set, which is then asked by index,
 * so tests go through IndexOf to get from names to indices. Bad content and unreadable files must
 * both end in a FormatException.
 */
namespace Furrowfield.Engine.Tests;

public class LayerSetTests
{
    /// <summary>
    /// The comment inside the JSON is deliberate input, as Parse must accept it. The order of the
    /// collision entries matters as well, because a later one overrides an earlier one.
    /// </summary>
    private const string Sample = """
        {
          "layers": { "0": "Default", "8": "Ground", "9": "Detection", "10": "Map" },
          // Map only meets Map; Ground then stops meeting Detection
          "collisions": { "Map": ["Map"], "Ground": ["Default", "Ground", "Map"] }
        }
        """;

    [Fact]
    public void NamesAndMasksComeFromTheFile()
    {
        var set = LayerSet.Parse(Sample);
        Assert.Equal("Ground", set.NameOf(8));
        Assert.Equal(9, set.IndexOf("Detection"));
        Assert.Equal(-1, set.IndexOf("Water"));
        Assert.Equal("", set.NameOf(3));
        // Bits 8 and 10 give 256 + 1024 = 1280. The unknown name adds no bit and raises no error.
        Assert.Equal((1 << 8) | (1 << 10), set.Mask("Ground", "Map", "Nowhere"));
    }

    /// <summary>
    /// An entry rewrites its layer's whole row in both directions. Map first keeps only itself,
    /// then Ground turns Ground and Map back on and Detection off. Detection has no entry, so it
    /// still meets Default.
    /// </summary>
    [Theory]
    [InlineData("Map", "Map", true)]
    [InlineData("Map", "Default", false)]
    [InlineData("Map", "Detection", false)]
    [InlineData("Ground", "Map", true)]       // the later entry sets both directions
    [InlineData("Ground", "Detection", false)]
    [InlineData("Detection", "Ground", false)]
    [InlineData("Detection", "Default", true)]
    [InlineData("Default", "Default", true)]
    public void CollisionMatrixIsSymmetric(string a, string b, bool collide)
    {
        var set = LayerSet.Parse(Sample);
        Assert.Equal(collide, set.Collides(set.IndexOf(a), set.IndexOf(b)));
        // The bit mask must agree with Collides for the same pair.
        Assert.Equal(collide, (set.CollisionMask(set.IndexOf(a)) & (1 << set.IndexOf(b))) != 0);
    }

    /// <summary>
    /// Valid indices are 0 to 31, one for each bit of an int mask, so "32" and "x" fail alike. The
    /// last row is cut off in the middle of the JSON.
    /// </summary>
    [Theory]
    [InlineData("[]", "expected an object")]
    [InlineData("{ \"layers\": { \"32\": \"Far\" } }", "not 0..31")]
    [InlineData("{ \"layers\": { \"x\": \"Far\" } }", "not 0..31")]
    [InlineData("{ \"layers\": { \"3\": \"\" } }", "needs a name")]
    [InlineData("{ \"layers\": { \"3\": \"A\", \"4\": \"A\" } }", "used twice")]
    [InlineData("{ \"collisions\": { \"Nobody\": [] } }", "unknown layer 'Nobody'")]
    [InlineData("{ \"layers\": { \"3\": \"A\" }, \"collisions\": { \"A\": [\"B\"] } }", "unknown layer 'B'")]
    [InlineData("{ \"layers\": ", "layers")]
    public void BadFilesSayWhatIsWrong(string json, string fragment)
    {
        var e = Assert.Throws<FormatException>(() => LayerSet.Parse(json));
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void MissingFileIsAFormatError()
    {
        // A new GUID as directory name makes sure that the path doesn't exist.
        var e = Assert.Throws<FormatException>(() => LayerSet.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "layers.json")));
        Assert.Contains("cannot be read", e.Message);
    }

    [Fact]
    public void MatrixChangesTakeBothDirections()
    {
        var set = new LayerSet();
        // A new set lets this pair collide without any setup. One call then changes both
        // directions, whichever index comes first.
        Assert.True(set.Collides(3, 30));
        set.SetCollides(30, 3, false);
        Assert.False(set.Collides(3, 30));
        set.SetCollides(3, 30, true);
        Assert.True(set.Collides(30, 3));
        // Asking about an index outside 0..31 answers false, whereas changing one throws.
        Assert.False(set.Collides(3, 32));
        Assert.Throws<ArgumentOutOfRangeException>(() => set.SetCollides(-1, 0, false));
    }
}
