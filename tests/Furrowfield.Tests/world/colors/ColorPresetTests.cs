/*
 * Runs a palette without any panel: the constructor adds ColorPickerScript to a bare object and
 * binds five material slots, three for Ground and two for Sea. Tests change those slots through
 * preset text or files and compare what Slots returns before and after. Apply takes JSON text,
 * while Save and Load take a file name; both forms hold entries of name, slot index and colour. A
 * preset that cannot be parsed has to leave the colours alone and log one warning.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>Presets applied to, saved from and loaded into the bound materials of a palette.</summary>
[Collection("Game")]
public class ColorPresetTests : IDisposable
{
    private static readonly Color Moss = Color.FromBytes(10, 120, 30), Clay = Color.FromBytes(150, 90, 40), Foam = Color.FromBytes(220, 240, 250);

    private readonly GameScope _scope = new();
    private readonly ColorPickerScript _palette;
    private readonly Material _ground = new("Ground", Moss), _sea = new("Sea", Foam);

    public ColorPresetTests()
    {
        _ground.SetColor("_EmissionColor", Color.Black);
        _ground.SetColor("_RimColor", Clay);
        _sea.SetColor("_EmissionColor", Color.Black);
        _palette = new GameObject("Palette").AddComponent<ColorPickerScript>();
        _palette.Bindings = new[]
        {
            new ColorPickerBinding("Ground", _ground, "_Color", "_EmissionColor", "_RimColor"),
            new ColorPickerBinding("Sea", _sea, "_Color", "_EmissionColor"),
        };
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Reads the five slots in binding order: 0 to 2 are Ground's, 3 and 4 are Sea's. The preset
    /// test computes positions from this order, so a new Ground slot here means changing its offset
    /// too.
    /// </summary>
    private Color[] Slots() => new[]
    {
        _ground.GetColor("_Color"), _ground.GetColor("_EmissionColor"), _ground.GetColor("_RimColor"),
        _sea.GetColor("_Color"), _sea.GetColor("_EmissionColor"),
    };

    /// <summary>
    /// Doubled braces give literal ones in the interpolated string. Nothing is escaped, so name and
    /// colour must not contain quotes or backslashes.
    /// </summary>
    private static string Entry(string name, int index, string color) => $"{{\"Name\":\"{name}\",\"ColorIndex\":{index},\"Color\":\"{color}\"}}";

    /// <summary>
    /// The first row names one slot twice, and the later entry wins. Index 3 on Ground, 2 on Sea
    /// and -1 fall outside the slots and, like the unknown binding Fence, are skipped without a
    /// warning. Cut-off JSON and an object in place of the array do warn. A colour that does not
    /// parse still writes the slot, as #00000000.
    /// </summary>
    public static TheoryData<string, string, int, string?, bool> Presets => new()
    {
        // preset, slot changed (binding, index, new colour) or none, warning expected
        { "[" + Entry("Ground", 0, "#FF0000FF") + "," + Entry("Ground", 0, "#00FF0080") + "]", "Ground", 0, "#00FF0080", false },
        { "[" + Entry("Sea", 1, "#102030FF") + "]", "Sea", 1, "#102030FF", false },
        { "[" + Entry("Ground", 3, "#FF0000FF") + "]", "", 0, null, false },
        { "[" + Entry("Sea", 2, "#FF0000FF") + "]", "", 0, null, false },
        { "[" + Entry("Ground", -1, "#FF0000FF") + "]", "", 0, null, false },
        { "[" + Entry("Fence", 0, "#FF0000FF") + "]", "", 0, null, false },
        { "[{\"Name\":\"Ground\",", "", 0, null, true },
        { "{\"Name\":\"Ground\",\"ColorIndex\":0,\"Color\":\"#FF0000FF\"}", "", 0, null, true },
        { "[" + Entry("Ground", 2, "#GG0000FF") + "]", "Ground", 2, "#00000000", false },
        { "[" + Entry("Ground", 2, "") + "]", "Ground", 2, "#00000000", false },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void APresetSetsOnlyTheSlotsItNamesThatExist(string preset, string binding, int index, string? color, bool warns)
    {
        var before = Slots();
        _palette.Apply(preset);
        var expected = (Color[])before.Clone();
        // Sea starts at position 3, so Sea slot 1 becomes 3 + 1 = 4. A null colour leaves the
        // expected array as it was before Apply: nothing may change.
        if (color != null) expected[(binding == "Sea" ? 3 : 0) + index] = Color.ParseHtml(color);
        Assert.Equal(expected, Slots());
        var warnings = _scope.Log.OfLevel(LogLevel.Warning).Select(e => e.Message).ToList();
        if (warns) Assert.StartsWith("Failed parsing json : ", Assert.Single(warnings));
        else Assert.Empty(warnings);
    }

    [Fact]
    public void ReadingAColourOfNoSlotGivesWhite()
    {
        // Clay was set in the constructor and differs from white, so a real slot can be told from
        // the fallback.
        Assert.Equal(Clay, _palette.GetColorByName("Ground", 2));
        Assert.Equal(Color.White, _palette.GetColorByName("Fence", 0));
        Assert.Equal(Color.White, _palette.GetColorByName("Ground", 3));
        Assert.Equal(Color.White, _palette.GetColorByName("Ground", -1));
        Assert.Equal(Color.White, _palette.GetColorByName(null, 0));
    }

    [Fact]
    public void SavingWritesEverySlotInBindingOrderAndLoadingItBackRestoresThem()
    {
        _palette.Save("palette.json");
        var entries = JSONUtils.LoadJson<List<ColorPickerSave>>("palette.json")!;
        Assert.Equal(new[] { ("Ground", 0), ("Ground", 1), ("Ground", 2), ("Sea", 0), ("Sea", 1) }, entries.Select(e => (e.Name, e.ColorIndex)));
        // Moss is 10, 120, 30, which in hex is 0A, 78, 1E, followed by FF for full alpha.
        Assert.Equal("#0A781EFF", entries[0].Color);

        var saved = Slots();
        // Overwrites three of the five slots, and the NotEqual check proves that there is
        // something for Load to undo.
        _palette.Apply("[" + Entry("Ground", 0, "#FFFFFFFF") + "," + Entry("Ground", 2, "#000000FF") + "," + Entry("Sea", 0, "#123456FF") + "]");
        Assert.NotEqual(saved, Slots());
        _palette.Load("palette.json");
        Assert.Equal(saved, Slots());
    }

    [Fact]
    public void LoadingAFileThatIsNotThereOrDoesNotReadChangesNothing()
    {
        var before = Slots();
        _palette.Load("nothing-here.json");
        // A missing file is silent. This check has to come before the broken file is loaded,
        // because that load adds the one warning expected at the end.
        Assert.Empty(_scope.Log.OfLevel(LogLevel.Warning));
        File.WriteAllText(_scope.FileOf("broken.json"), "[{");
        _palette.Load("broken.json");
        Assert.Equal(before, Slots());
        Assert.StartsWith("Failed parsing json : ", Assert.Single(_scope.Log.OfLevel(LogLevel.Warning)).Message);
    }
}
