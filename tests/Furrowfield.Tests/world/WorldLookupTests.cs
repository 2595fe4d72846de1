/*
 * Checks how a world answers lookups: a section by x, a parcel by position or grid index, crop
 * values by crop, and the levels and ratios worked out from them. The shared GameWorld has four
 * sections but loads nothing when built, so a test calls Start first if it needs a current world.
 * Other tests leave Start out on purpose, or use a world straight from TestLayouts.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class WorldLookupTests : IDisposable
{
    private readonly GameWorld _game = new(new[] { StripWorld.Build(4) });

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A section owns its left edge: 36 begins section 2, while 35.99 is still section 1. An x
    /// outside the strip goes to the nearest end, so -1000 gives 0 and a million gives 3, the last
    /// of the four.
    /// </summary>
    [Theory]
    [InlineData(36f, 2)]
    [InlineData(35.99f, 1)]
    [InlineData(-1000f, 0)]
    [InlineData(0f, 0)]
    [InlineData(17.9f, 0)]
    [InlineData(1e6f, 3)]
    public void ASectionHoldsFromItsLeftEdgeToTheNextOne(float x, int expected)
    {
        _game.Start();
        Assert.Equal(expected, _game.World.GetSectionIndexForX(x));
        Assert.Same(_game.World.Sections[expected], _game.World.GetSectionForX(x));
    }

    [Theory]
    [InlineData(-50f)]
    [InlineData(3f)]
    [InlineData(500f)]
    public void AWorldWithOneSectionAnswersZeroEverywhere(float x)
    {
        var world = TestLayouts.Build(new[] { "B* W* C*", "m* T* g*" });
        Assert.Equal(0, world.GetSectionIndexForX(x));
    }

    [Fact]
    public void ParcelsAreFoundByGridIndexWithNegativeCoordinatesRoundedDown()
    {
        var world = TestLayouts.Build(new[] { "g1 g1 g1 g1 g1", "g1 m1 g1 g1 g1", "g1 g* W1 C1 T1", "g1 B1 g1 g1 g1", "g1 g1 g1 g1 g1" },
            origin: new[] { -1, -3 }, start: "[3, 0, -3]");
        world.ComputeParcelHash();
        // Rounding down puts x -0.5 in column -1; cutting toward zero would give column 0.
        var parcel = world.GetParcelAtPosition(-0.5f, 11.9f);
        Assert.NotNull(parcel);
        Assert.Equal((-1, 1), (parcel.Index.x, parcel.Index.y));
        var other = world.GetParcelAtIndex(3, -2);
        Assert.NotNull(other);
        Assert.Equal(29998, other.Index.GetHashCode());
        Assert.Null(world.GetParcelAtIndex(10, 10));
    }

    [Fact]
    public void NothingIsFoundWhileNoWorldIsLoaded()
    {
        Assert.Null(_game.World.GetParcelAtPosition(3f, 3f));
        Assert.Null(_game.World.GetParcelAtIndex(0, 0));
        Assert.Null(_game.World.GetSectionForX(3f));
        // With no world the pass has to return quietly and leave the index at -1.
        _game.World.WakePass();
        Assert.Equal(-1, _game.World.CurrentSectionIndex);
    }

    [Fact]
    public void MissingCropValuesFallBackWithAMessage()
    {
        _game.Start();
        var world = _game.World.CurrentWorld!;
        var stranger = new CropData { cropName = "Stranger" };
        Assert.Equal(-1, world.GetCropDropValue(stranger));
        Assert.Equal(1f, world.GetCropDropGenericTime(stranger));
        Assert.Equal(0f, world.GetCropLevelExtraValue(stranger));
        Assert.Contains(_game.Scope.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Crop Stranger doesn't exist in CropDataValues");
        Assert.Contains(_game.Scope.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "No DropGenericTime for crop: Stranger");
        // The fallbacks above stored nothing, so a plain lookup still finds no entry. Passing true
        // creates one and keeps it, which is why the last lookup gets the same object.
        Assert.Null(world.GetCropDataValue(stranger, false));
        var created = world.GetCropDataValue(stranger, true)!;
        Assert.Equal(("Stranger", 0), (created.Name, created.DropValue));
        Assert.Same(created, world.GetCropDataValue(stranger, false));
    }

    /// <summary>
    /// The last index is the smaller of the template count less one and the cap: 5 templates with
    /// cap 2 end at 2, 2 templates with cap 6 end at 1.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 2, true)]
    [InlineData(5, 2, 1, false)]
    [InlineData(2, 6, 1, true)]
    [InlineData(2, 6, 0, false)]
    public void TheLastWorldIsTheLastTemplateOrTheCap(int templates, int cap, int index, bool last)
    {
        _game.World.Worlds = new World[templates];
        _game.Game.MaxAuthorizedLevel = cap;
        _game.World.CurrentWorldIndex = index;
        Assert.Equal(last, _game.World.IsLastWorld);
    }

    [Fact]
    public void CropLevelsCountProducingParcelsAndFishCountsBridges()
    {
        string[] grid = { ".. .. .. ^* ..", ".. .. .. =1 ..", ".. .. .. =1 ..", "W* C* T* g* m*", "B* Y1 V* g* g*", "g* W* m* g* f*" };
        _game.World.Worlds = new[] { TestLayouts.Build(grid, "A:0,F:3", final: "F") };
        _game.Start();
        var world = _game.World;
        Assert.Equal(2, world.GetCropLevel(_game.Crop("Wheat")));
        Assert.Equal(1, world.GetCropLevel(_game.Crop("Milk")));
        Assert.Equal(0, world.GetCropLevel(_game.Crop("Apple")));
        Assert.Equal(0, world.GetCropLevel(_game.Crop("SmallFish")));
        // Locked parcels count for nothing, so fish and apples stay at 0 until this unlock.
        foreach (var parcel in world.Parcels.Where(p => p.IsBridge || p.Tree != null)) parcel.Unlock(true);
        Assert.Equal(2, world.GetCropLevel(_game.Crop("SmallFish")));
        Assert.Equal(1, world.GetCropLevel(_game.Crop("Apple")));
    }

    /// <summary>
    /// Nobody is hired on a fresh strip, so there is no capacity to divide by; the answer must be
    /// 0, not NaN or the -1 a single barn gives.
    /// </summary>
    [Fact]
    public void RatiosWithNothingToMeasureAreZero()
    {
        _game.Start();
        Assert.Equal(0f, _game.World.GetBarnsFullnessRatio());
        Assert.Equal(0f, _game.World.GetTreeFulnessRatio());
        Assert.Equal(0f, _game.World.GetAnimalFulnessRatio());
    }
}
