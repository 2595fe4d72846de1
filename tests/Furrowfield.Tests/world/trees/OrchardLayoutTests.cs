/*
 * Loads orchard layouts without starting a game and checks what the loader makes of them. One test
 * reads the trees and the hive from the built parcels, the other changes one crop entry in the
 * layout text and expects the loader to refuse or accept it.
 */
namespace Furrowfield.Tests;

public class OrchardLayoutTests
{
    private static readonly string[] Grid = OrchardWorld.Grid;

    [Fact]
    public void TreesAndAnimalsAreNamedByTheirParcelAndHoneyComesFromABeehive()
    {
        var world = OrchardWorld.Build(Grid);
        // Single also fails if two parcels share an index.
        Parcel At(int i, int j) => world.Parcels.Single(p => p.Index.x == i && p.Index.y == j);
        Assert.Equal("Tree_1_1", At(1, 1).Tree!.GameObject.Name);
        Assert.Equal("Tree_2_1", At(2, 1).Tree!.GameObject.Name);
        var hive = Assert.IsType<Beehive>(At(3, 1).Animal);
        Assert.Equal("Animal_3_1", hive.GameObject.Name);
        Assert.True(hive.IsStatic);
        Assert.Equal(3, hive.Honeys.Length);
        Assert.Equal(3, hive.GetComponentsInChildren<BeeController>(true).Count());

        var tree = At(1, 1).Tree!;
        Assert.Equal(TreeModel.Slots, tree.Fruits.Length);
        Assert.All(tree.Fruits, slot => Assert.True(slot.Transform.ChildCount > 0));
        Assert.NotNull(tree.TreeRoot);
        Assert.NotNull(tree.SignRoot);
        Assert.NotNull(tree.TreeSprite);
        Assert.NotNull(tree.TreeEmptySprite);
    }

    /// <summary>
    /// Wheat grows in a field and has no regrowth time in its entry, so a zero there is accepted,
    /// while apples and honey need a time above it.
    /// </summary>
    [Theory]
    [InlineData("Apple", "\"Apple\": {\"DropValue\": 10, \"LevelExtraValue\": 1, \"DropGenericTime\": 100}", true)]
    [InlineData("Honey", "\"Honey\": {\"DropValue\": 20, \"LevelExtraValue\": 1, \"DropGenericTime\": 120}", true)]
    [InlineData("Wheat", "\"Wheat\": {\"DropValue\": 1, \"LevelExtraValue\": 1}", false)]
    public void ARegrowthTimeOfZeroIsRefusedForFruitAndAnimalProduceOnly(string crop, string entry, bool refused)
    {
        var text = OrchardWorld.Layout(Grid, "A:0");
        // Without this check a changed layout text would make the Replace below do nothing, and
        // the wheat case would pass untested.
        Assert.Contains(entry, text);
        // Cuts the closing brace and any regrowth time, then appends a zero: honey ends in
        // "LevelExtraValue": 1, "DropGenericTime": 0}.
        var zero = entry[..entry.LastIndexOf('}')].Split(", \"DropGenericTime\"")[0] + ", \"DropGenericTime\": 0}";
        text = text.Replace(entry, zero);
        var load = () => WorldLayoutLoader.Load(text, "worlds/orchard.json", OrchardWorld.Crops);
        if (!refused)
        {
            Assert.NotNull(load());
            return;
        }
        var e = Assert.Throws<ContentException>(load);
        Assert.Contains("worlds/orchard.json", e.Message);
        Assert.Contains($"'{crop}'", e.Message);
    }
}
