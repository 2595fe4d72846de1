/*
 * Checks that a field with no saved record starts with 25 wheat cells in Seed, while the locked
 * field beside it has no cells until its parcel is unlocked.
 */
namespace Furrowfield.Tests;

[Collection("Game")]
public class FieldLoadTests : IDisposable
{
    private readonly FieldWorld _world = new("W* W1 g* g*", "B* C* T* m*", "g* g* g* g*");

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AnUnlockedFieldBuildsItsTwentyFiveCellsInItsSavedState()
    {
        _world.Start();
        var field = _world.FieldAt(0, 2);
        Assert.Equal(25, field.FieldCells.Count);
        Assert.All(field.FieldCells, c => Assert.Equal(Field.State.Seed, c.CurrentState));
        Assert.All(field.FieldCells, c => Assert.Equal("FieldCellWheat", c.GameObject.Name));
        Assert.Empty(_world.FieldAt(1, 2).FieldCells);
    }
}
