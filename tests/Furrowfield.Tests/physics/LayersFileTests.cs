/*
 * Checks the layer names and the collision pairs read from physics/layers.json. Each test loads
 * its own LayerSet, turns names into indices with IndexOf, and asks Collides about pairs of them.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

public class LayersFileTests
{
    private static LayerSet Load() => LayerSet.Load(Content.PathOf("physics/layers.json")!);

    [Fact]
    public void DetectionIsLayerFourteen()
    {
        var layers = Load();
        Assert.Equal(14, layers.IndexOf("Detection"));
        // The mask has one bit set at the layer's index: 1 shifted left by 14 is 0x4000.
        Assert.Equal(0x4000, layers.Mask("Detection"));
    }

    [Fact]
    public void EveryLayerTheGameNamesExists()
    {
        var layers = Load();
        // A negative index means the name is missing; the name is passed as the failure message to
        // show which one.
        foreach (var name in new[] { "Default", "Ground", "Detection", "Interaction", "Animal", "LockedParcel", "Bound", "AnimalBound", "FieldZone", "GroundProp", "CropMove", "MiniGame", "MiniMap" })
            Assert.True(layers.IndexOf(name) >= 0, name);
    }

    [Fact]
    public void MiniMapObjectsKeepToThemselves()
    {
        var layers = Load();
        int map = layers.IndexOf("MiniMap");
        Assert.True(layers.Collides(map, map));
        Assert.False(layers.Collides(map, layers.IndexOf("Detection")));
        Assert.True(layers.Collides(layers.IndexOf("Detection"), layers.IndexOf("Default")));
    }

    [Theory]
    [InlineData("Animal", true)]
    [InlineData("Detection", false)] // the farmer walks into an animal's parcel
    [InlineData("Default", false)]
    [InlineData("Bound", false)]
    public void PenWallsStopTheAnimalsOnly(string layer, bool collides)
    {
        var layers = Load();
        // Both argument orders are asked, so a pair entered on one side only would fail.
        Assert.Equal(collides, layers.Collides(layers.IndexOf("AnimalBound"), layers.IndexOf(layer)));
        Assert.Equal(collides, layers.Collides(layers.IndexOf(layer), layers.IndexOf("AnimalBound")));
    }
}
