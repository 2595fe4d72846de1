/*
 * Starts from a prepared save with a ripe orchard, walks the farmer to one apple tree to check the
 * tool box, then collects all trees in one call and counts the apples. The prepared save has to be
 * on disk before the first step, since that is when the world is built from it. A second game
 * scope receives the text of the save written at quit and checks that the tree is still bare and
 * the apples are still there.
 */
using Furrowfield.Engine;
using Furrowfield.Play;

namespace Furrowfield.Tests;

/// <summary>The first island's orchard played by the automated farmer from a save in which the first two sections are bought.</summary>
[Collection("Game")]
public class OrchardPlayTests
{
    private static readonly ParcelPosition AppleTree = new(6, -3);

    [Fact]
    public void AtARipeAppleTreeTheToolBoxOffersItAndCollectingAllTreesBringsEveryFruitOnce()
    {
        string save;
        using (var scope = new GameScope())
        {
            var session = Play(scope);
            // every parcel of the first two sections bought; the apple tree at (6, -3) checked in empty ten minutes ago
            BoughtSave.Write(8, w => w.Trees.Add(new TreeSave("Tree_6_-3", 0f, scope.Clock.Now.AddMinutes(-10))));
            session.Step(withFarmer: false);
            var world = WorldController.Instance!;
            var tree = world.GetParcelAtIndex(AppleTree.x, AppleTree.y)!.Tree!;
            Assert.Equal("Tree_6_-3", tree.GameObject.Name);
            // The tree was saved with a ratio of 0 ten minutes before the scope's clock, so a full
            // tree here shows that the time away was counted as growth.
            Assert.Equal(TreeModel.Slots, tree.CurrentFruitNumber);

            session.Farmer.VisitTree = tree;
            var player = GameController.Instance!.Player!;
            // Stops as soon as the player registers this tree, or after 60 s, in which case the
            // next assertion fails.
            for (int s = 0; s < 60 && player.CurrentTree != tree; s++) session.Play(1f);
            Assert.Same(tree, player.CurrentTree);
            session.Play(0.5f);
            Assert.True(ToolBox.Instance!.IsDisplayed);
            var button = ToolBox.Instance.ActionButton!;
            Assert.True(button.GameObject.ActiveInHierarchy);
            Assert.Same(tree.TreeEmptySprite, button.ToolImage!.Sprite);

            // Trees on locked parcels are left out, so the expected total covers only those the
            // player can collect from.
            var trees = world.Parcels.Where(p => !p.IsLocked && p.Tree != null).Select(p => p.Tree!).ToList();
            var game = GameController.Instance;
            var apple = GameController.GetCropDataByName("Apple")!;
            int before = game.Inventory.GetValueOrDefault(apple);
            // Must be read before collecting, which empties the trees; trees bearing another crop
            // are filtered out.
            int fruit = trees.Where(t => t.Data == apple).Sum(t => t.TheoricalNbFruits);
            // the Orchard's three apple trees and the Meadow's tutorial tree
            Assert.Equal(4 * TreeModel.Slots, fruit);
            Assert.True(game.AreTreesReady());
            float delay = game.CollectAllTrees(player.Transform);
            // CollectAllTrees returns how long the collection takes, and the 2 s on top let the
            // last fruit arrive before the count.
            session.Play(delay + 2f);
            // Exact equality catches both a fruit that was lost and one that was credited twice.
            Assert.Equal(before + fruit, game.Inventory.GetValueOrDefault(apple));
            Assert.False(game.AreTreesReady());
            Assert.Empty(scope.Log.OfLevel(LogLevel.Error));
            session.Quit();
            save = File.ReadAllText(scope.FileOf("save.json"));
        }

        using (var scope = new GameScope())
        {
            File.WriteAllText(scope.FileOf("save.json"), save);
            var session = Play(scope);
            session.Step(withFarmer: false);
            var record = PlaySession.Record!;
            Assert.Equal(0f, record.Trees.Single(t => t.Name == "Tree_6_-3").LastCheckinRatio);
            // The total has no starting amount added, so it also requires that the prepared save
            // held no apples.
            Assert.Equal(4 * TreeModel.Slots, record.Crops.Single(c => c.Name == "Apple").Amount);
            Assert.Equal(0, WorldController.Instance!.GetParcelAtIndex(AppleTree.x, AppleTree.y)!.Tree!.CurrentFruitNumber);
        }
    }

    private static PlaySession Play(GameScope scope)
    {
        GameEntry.LoadTables();
        GameEntry.Build(scope.Scene);
        return new PlaySession(scope.Scene, scope.Clock);
    }
}
