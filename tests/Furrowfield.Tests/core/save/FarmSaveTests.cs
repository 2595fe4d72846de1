/*
 * Checks the rules of the farm record that sit apart from file handling: world records, placement
 * counters, pets and parcel positions. Records are created on request, and lists tolerate repeats
 * and null.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

public class FarmSaveTests
{
    [Fact]
    public void WorldRecordsAreAddedOnlyWhenAsked()
    {
        _ = new Scene("Farm");
        var farm = new FarmSave();
        Assert.Null(farm.GetWorldSave(3, false));
        Assert.Empty(farm.WorldSaves);
        // Asking for index 3 also fills 0 to 2, so a record's place in the list is its world
        // index. A negative index gives null even when creation is asked for.
        var fourth = farm.GetWorldSave(3, true);
        Assert.Equal(4, farm.WorldSaves.Count);
        Assert.Same(farm.WorldSaves[3], fourth);
        Assert.Same(farm.WorldSaves[1], farm.GetWorldSave(1, false));
        Assert.Null(farm.GetWorldSave(-1, true));
    }

    [Fact]
    public void GoldToolPlacementsAndPets()
    {
        var farm = new FarmSave();
        // Field starts at 1 while other placements start at 0, so one increase gives 2 and 1.
        Assert.Equal(1, farm.GetGIPlacementTriggers("Field"));
        Assert.Equal(0, farm.GetGIPlacementTriggers("Tree"));
        farm.IncreaseGIPlacementTriggers("Tree");
        farm.IncreaseGIPlacementTriggers("Field");
        Assert.Equal(1, farm.GetGIPlacementTriggers("Tree"));
        Assert.Equal(2, farm.GetGIPlacementTriggers("Field"));

        Assert.True(farm.HasPet("Cat") && farm.HasPet("Dog") && farm.HasPet("Parrot"));
        farm.UnlockPet("Cat");
        farm.UnlockPet("Owl");
        Assert.Equal(new[] { "Cat", "Dog", "Parrot", "Owl" }, farm.UnlockedPets);
        // A null list reads as no pets, and the next unlock builds a new one.
        farm.UnlockedPets = null!;
        Assert.False(farm.HasPet("Cat"));
        farm.UnlockPet("Cat");
        Assert.True(farm.HasPet("Cat"));
    }

    [Theory]
    [InlineData(1, 2, 1, 2, true)]
    [InlineData(1, 2, 2, 1, false)]
    [InlineData(-4, 0, -4, 0, true)]
    public void ParcelPositionsCompareByIndex(int x1, int y1, int x2, int y2, bool equal)
    {
        var a = new ParcelPosition(x1, y1);
        ParcelPosition b = new ParcelWallet(x2, y2);
        Assert.Equal(equal, a == b);
        Assert.Equal(equal, a.Equals(b));
        Assert.Equal(!equal, a != b);
        // For (1, 2) the hash is 10002; for (-4, 0) it is -40000.
        Assert.Equal(x1 * 10000 + y1, a.GetHashCode());
        Assert.False(a == null);
        Assert.True((ParcelPosition?)null == null);
    }
}
