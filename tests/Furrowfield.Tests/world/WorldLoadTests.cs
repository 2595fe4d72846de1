/*
 * Starts the first packaged island with a prepared save and checks what the start-up makes of it:
 * unlocked parcels, paths, balance and inventory. StartWithSave has to run first in each test,
 * since it writes the save and then runs the frame that reads it. The last test reloads the world
 * to show that price modifiers do not reach the template.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The first island loads from the packaged content with a saved game, headless.</summary>
[Collection("Game")]
public class WorldLoadTests : IDisposable
{
    private static readonly CropRegistry Crops = CropRegistry.FromFiles(Content.Catalog("crops", ".json").Values);

    /// <summary>
    /// The worlds and the game get the same registry, because crops are used as dictionary keys and
    /// looked up again through Crops.
    /// </summary>
    private readonly GameWorld _game = new(WorldLayoutLoader.LoadFromContent(Crops), crops: Crops);

    public void Dispose() => _game.Dispose();

    private void StartWithSave()
    {
        // The record mixes plain and awkward entries: Wheat appears twice (12 and 4), Mystery is
        // in no crop file, and Honey has amount 0.
        _game.WriteSave(save =>
        {
            var record = save.GetWorldSave(0, true)!;
            record.Balance = new HugeNumber(500);
            record.UnlockedParcels.Add(new ParcelPosition(2, -3));
            record.UnlockedParcels.Add(new ParcelPosition(0, -1));
            record.Crops.Add(new CropSave("Wheat", 12));
            record.Crops.Add(new CropSave("Mystery", 3));
            record.Crops.Add(new CropSave("Honey", 0));
            record.Crops.Add(new CropSave("Wheat", 4));
        });
        _game.Start();
    }

    [Fact]
    public void RecordedParcelsUnlockAndJoinTheirSectionsPaths()
    {
        StartWithSave();
        var world = _game.World;
        Assert.Equal("Greenhollow(Clone)", world.CurrentWorld!.GameObject.Name);
        Assert.False(world.GetParcelAtIndex(2, -3)!.IsLocked);
        var barn = world.GetParcelAtIndex(0, -1)!;
        Assert.False(barn.IsLocked);
        Assert.True(world.GetParcelAtIndex(3, -3)!.IsLocked);
        // One for each of the two recorded parcels.
        Assert.Equal(2, _game.Record.LandBalance);
        // Starting from (0, -3), the path runs up through (0, -2) into the barn, which shows that
        // a parcel unlocked from the save is linked into its section's paths.
        Assert.Equal(new[] { (0, -2), (0, -1) }, barn.Section!.UnlockedParcels.Single(p => p.Index.x == 0 && p.Index.y == -3)
            .FindPathTo(barn)!.Select(p => (p.Index.x, p.Index.y)));
        Assert.NotNull(_game.Record.GetBarnSave("Barn_Meadow", false));
        Assert.Equal(2, world.GetCropLevel(Crops.Get("Wheat")!));
        Assert.True(WorldController.WorldIsInitialized);
    }

    [Fact]
    public void TheInventoryAndBalanceComeFromTheRecordWithoutUnknownCrops()
    {
        StartWithSave();
        Assert.Equal(new HugeNumber(500), _game.Game.CurrencyAmount);
        var wheat = Crops.Get("Wheat")!;
        Assert.Equal(16, Assert.Single(_game.Game.Inventory, p => p.Key == wheat).Value);
        Assert.False(_game.Game.Inventory.ContainsKey(Crops.Get("Honey")!));
        // Loading also tidies the record: the Wheat entries merge into 16 at the first one's place
        // and Mystery goes. Honey stays with 0, though the inventory leaves it out.
        Assert.Equal(new[] { ("Wheat", 16), ("Honey", 0) }, _game.Record.Crops.Select(c => (c.Name!, c.Amount)));
        Assert.Contains(_game.Scope.Log.OfLevel(LogLevel.Warning), e => e.Message.Contains("'Mystery' dropped"));
    }

    [Fact]
    public void HarmonisationActsOnTheLoadedCopyOnly()
    {
        StartWithSave();
        var wheat = Crops.Get("Wheat")!;
        var template = _game.World.Worlds[0];
        int authored = template.GetCropDataValue(wheat, false)!.DropValue;
        var firstBridge = template.SectionFinal!.LockedParcels[0].UnlockPrice;
        // The values are percentages: 200 doubles the Wheat value and 300 triples the first bridge
        // parcel, while 100 leaves the second bridge parcel as it was.
        _game.Game.SetEconomyGainModifierValues("200;100;100;100;100;100;100", "300;100;100;100;100;100;100");
        // Two loads are needed to expose a changed template: if the first load had altered it, the
        // second would give 4 times the authored value instead of 2.
        for (int load = 0; load < 2; load++)
        {
            EngineObject.DestroyImmediate(_game.World.CurrentWorld!.GameObject);
            _game.World.LoadWorld(0);
            var loaded = _game.World.CurrentWorld!;
            Assert.Equal(2 * authored, loaded.GetCropDataValue(wheat, false)!.DropValue);
            Assert.Equal(firstBridge * 3.0, loaded.SectionFinal!.LockedParcels[0].UnlockPrice);
            Assert.Equal(template.SectionFinal.LockedParcels[1].UnlockPrice, loaded.SectionFinal.LockedParcels[1].UnlockPrice);
        }
        Assert.Equal(authored, template.GetCropDataValue(wheat, false)!.DropValue);
        Assert.Equal(firstBridge, template.SectionFinal.LockedParcels[0].UnlockPrice);
        // the inventory is rebuilt from the record at each load
        Assert.Equal(16, _game.Game.Inventory[wheat]);
    }
}
