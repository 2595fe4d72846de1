/*
 * Checks the packaged presets against the palette they recolour. The constructor gives the palette
 * its bindings and passes it to the world loader, so the loaded islands draw with its materials;
 * Visit then initialises a copy of an island, which writes the island's preset into those
 * materials. The materials outlive the copy, so the colours of the last visited island stay. Other
 * tests compare the preset files with the bindings and separate two failures: a missing preset
 * file stops the load, unreadable preset text only warns.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The packaged islands recolour the scene's shared materials through their presets.</summary>
[Collection("Game")]
public class IslandPaletteTests : IDisposable
{
    /// <summary>
    /// Layout text for the tests that need a small world of their own rather than a packaged one.
    /// </summary>
    private static readonly string[] Farm = { "W1 C1 T1", "B2 m1 g1", "g* W* C*" };

    private readonly GameScope _scope = new();
    private readonly ColorPickerScript _palette;
    private readonly World[] _worlds;

    public IslandPaletteTests()
    {
        GameEntry.LoadTables();
        _palette = new GameObject("Palette").AddComponent<ColorPickerScript>();
        // Set before LoadFromContent receives the palette, because the parcels are given its
        // materials during that load.
        _palette.Bindings = IslandColorBindings.Create();
        _worlds = WorldLayoutLoader.LoadFromContent(palette: _palette);
    }

    public void Dispose() => _scope.Dispose();

    private static List<ColorPickerSave> Preset(string name) =>
        JSONUtils.FromJson<List<ColorPickerSave>>(File.ReadAllText(Content.PathOf($"presets/{name}.json")!))!;

    /// <summary>
    /// Initialises a copy and leaves the entry in _worlds in place, so the same index can be
    /// visited again. One frame runs after the Destroy, before the next visit begins.
    /// </summary>
    private void Visit(int index)
    {
        var island = Behaviour.Instantiate(_worlds[index]);
        island.Init();
        EngineObject.Destroy(island.GameObject);
        _scope.Scene.Tick(1f / 60f);
    }

    /// <summary>
    /// Compares the parsed colours of the preset's entries with the live slots; the message names
    /// the slot that differs.
    /// </summary>
    private void AssertColoursOf(string preset)
    {
        foreach (var entry in Preset(preset))
            Assert.True(entry.GetColor() == _palette.GetColorByName(entry.Name, entry.ColorIndex), $"{preset}: {entry.Name} {entry.ColorIndex}");
    }

    [Fact]
    public void EachIslandLeavesTheColoursOfItsOwnPresetAndComingBackRestoresTheFirst()
    {
        Assert.Equal(new[] { "Greenhollow", "Saltmarsh" }, _worlds.Select(w => w.GameObject.Name));
        Visit(0);
        AssertColoursOf("greenhollow");
        Visit(1);
        AssertColoursOf("saltmarsh");
        // Saltmarsh's colours are in the shared materials by now, so the first island passes only
        // if its Init applies the preset again.
        Visit(0);
        AssertColoursOf("greenhollow");
        Assert.Empty(_scope.Log.OfLevel(LogLevel.Warning));
        Assert.Empty(_scope.Log.OfLevel(LogLevel.Error));
    }

    [Theory]
    [InlineData("greenhollow")]
    [InlineData("saltmarsh")]
    public void APresetNamesEverySlotOfEveryBindingOnce(string preset)
    {
        var named = Preset(preset).Select(e => (e.Name, e.ColorIndex)).ToList();
        var slots = _palette.Bindings.SelectMany(b => b.Colors.Select((_, i) => (b.Name, i))).ToList();
        // Both lists are sorted, so the order in the file is free, but a missing, repeated or
        // surplus entry makes them differ.
        Assert.Equal(slots.Order(), named.Order());
    }

    [Fact]
    public void TheTwoIslandsDifferInTheMainColourOfEveryBinding()
    {
        // Index 0 is the main colour. ToDictionary throws if a binding appears twice, and the
        // lookup below throws if Saltmarsh names a binding that Greenhollow lacks.
        var green = Preset("greenhollow").Where(e => e.ColorIndex == 0).ToDictionary(e => e.Name, e => e.Color);
        foreach (var entry in Preset("saltmarsh").Where(e => e.ColorIndex == 0))
            Assert.NotEqual(green[entry.Name], entry.Color);
    }

    [Fact]
    public void ParcelsDrawWithThePalettesMaterials()
    {
        // Passing true includes inactive objects, so parcels that are switched off count too.
        var renderers = _worlds[0].GameObject.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.SharedMaterial).Distinct().ToList();
        foreach (var name in new[] { IslandColorBindings.Grass, IslandColorBindings.LockedGrass, IslandColorBindings.Earth, IslandColorBindings.Wood })
            Assert.Contains(_palette.MaterialOf(name), renderers);
        // another palette's islands share none of these materials
        var other = WorldLayoutLoader.LoadFromContent()[0].GameObject.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.SharedMaterial);
        Assert.DoesNotContain(_palette.MaterialOf(IslandColorBindings.Grass), other);
    }

    [Theory]
    [InlineData("presets/nowhere", "presets/nowhere.json is missing")]
    [InlineData("../worlds/worlds", "is not a file name of the content folder")]
    public void AWorldWhosePresetFileIsMissingStopsTheLoadNamingTheFile(string preset, string message)
    {
        var layout = ContentJson.Parse<WorldLayout>(TestLayouts.Text(Farm), "worlds/test.json");
        // On a layout, ColorPreset is a file name without .json, which Build resolves; the first
        // case therefore fails on presets/nowhere.json. The second climbs out of the content
        // folder and is rejected as a name.
        layout.ColorPreset = preset;
        var e = Assert.Throws<ContentException>(() => WorldLayoutLoader.Build(layout, "worlds/test.json", TestCrops.Shared));
        Assert.Contains("worlds/test.json", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AWorldLoadGoesOnWhenItsPresetTextDoesNotRead()
    {
        var world = TestLayouts.Build(Farm);
        // On a built world, ColorPreset holds the preset's JSON text itself, not a file name, so
        // this bad text is met in Init and not during the build.
        world.ColorPreset = "[{";
        var before = _palette.GetColorByName(IslandColorBindings.Grass, 0);
        var island = Behaviour.Instantiate(world);
        island.Init();
        // A parcel at 0, 0 shows that Init carried on past the failed preset.
        Assert.NotNull(island.GetParcelAtIndex(0, 0));
        Assert.Equal(before, _palette.GetColorByName(IslandColorBindings.Grass, 0));
        Assert.StartsWith("Failed parsing json : ", Assert.Single(_scope.Log.OfLevel(LogLevel.Warning)).Message);
    }
}
