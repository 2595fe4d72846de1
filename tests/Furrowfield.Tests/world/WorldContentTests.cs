/*
 * Loads the packaged crops and islands once and checks the content itself, without starting a
 * game. The tests read the resulting templates and leave them unchanged, so they can share the two
 * static fields. They cover crop definitions, the make-up of sections, the grid geometry and the
 * rise of prices from section to section, so an edit to the content files can fail here even when
 * it loads without a fault.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The packaged crops and islands load, and they hold what the game relies on.</summary>
public class WorldContentTests
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so Crops must stay above
    /// Worlds, which is loaded with it.
    /// </summary>
    private static readonly CropRegistry Crops = CropRegistry.FromFiles(Content.Catalog("crops", ".json").Values);
    private static readonly World[] Worlds = WorldLayoutLoader.LoadFromContent(Crops);

    [Theory]
    [InlineData("Wheat", CropType.Field), InlineData("Corn", CropType.Field), InlineData("Turnip", CropType.Field)]
    [InlineData("Tomato", CropType.Field), InlineData("Eggplant", CropType.Field), InlineData("Sunflower", CropType.Field)]
    [InlineData("SugarCane", CropType.Field), InlineData("Weed", CropType.Field)]
    [InlineData("Apple", CropType.Tree), InlineData("Orange", CropType.Tree), InlineData("Lemon", CropType.Tree), InlineData("Peach", CropType.Tree)]
    [InlineData("Milk", CropType.Animal), InlineData("Wool", CropType.Animal), InlineData("Eggs", CropType.Animal), InlineData("Honey", CropType.Animal)]
    [InlineData("SmallFish", CropType.Fish), InlineData("MediumFish", CropType.Fish), InlineData("RareFish", CropType.Fish)]
    public void EveryProduceOfTheGameHasADefinition(string name, CropType kind)
    {
        var crop = Crops.Get(name);
        Assert.NotNull(crop);
        Assert.Equal(kind, crop.CropType);
        Assert.Equal(name + "Data", crop.Name);
        Assert.Equal(3, crop.Timers.Length);
        // This is stricter than the loader, whose rule is 0 <= Min <= Max: packaged produce must
        // drop at least one item.
        Assert.True(crop.DropAmount.Min >= 1 && crop.DropAmount.Max >= crop.DropAmount.Min);
        if (kind is CropType.Tree or CropType.Animal) Assert.True(crop.DropGenericTime > 0);
    }

    [Fact]
    public void OnlyTheFirstIslandsFirstBarnPricesItsFirstFarmhandForTheTutorial()
    {
        // Sections of both islands are searched, and those without a barn, for which the lookup
        // gives null, are left out.
        var barns = Worlds.SelectMany(w => w.SectionsInGameplayOrder).Select(s => s.GetComponentInChildren<Barn>(true)).Where(b => b != null).ToList();
        // Assert.Single also returns the match, so the next line can check that the one patched
        // barn is that of the very first section.
        var patched = Assert.Single(barns, b => b!.GetComponent<BarnTutoPatcher>() != null);
        Assert.Same(Worlds[0].SectionsInGameplayOrder[0].GetComponentInChildren<Barn>(true), patched);
        Assert.All(barns, b => Assert.Equal(Barn.NB_WORKERS, b!.Workers.Count));
    }

    [Fact]
    public void TheFirstIslandHasSevenSectionsInGameplayOrderThenABridgeToTheSeaplane()
    {
        var world = Worlds[0];
        // The final section is set apart because the barn and merchant rules below are for farming
        // sections.
        var gameplay = world.SectionsInGameplayOrder.Where(s => s.GetComponent<SectionFinal>() == null).ToList();
        Assert.True(gameplay.Count >= 7);
        foreach (var section in gameplay)
        {
            var parcels = section.GetComponentsInChildren<Parcel>(true);
            Assert.Single(parcels, p => p.Barn != null);
            // The crops of all merchants in the section are pooled, so a crop passes when any one
            // of them buys it. A crop sold only in another section fails, as the player could not
            // sell it where it grows.
            var bought = parcels.Where(p => p.Merchant != null).SelectMany(p => p.Merchant!.Crops).ToHashSet();
            Assert.All(parcels.Select(p => p.GetCrop()).Where(c => c != null), c => Assert.Contains(c!, bought));
        }
        var final = world.SectionFinal!;
        // The final section must come last in gameplay order, after the farming sections.
        Assert.Same(final.GetComponent<WorldSection>(), world.SectionsInGameplayOrder[^1]);
        Assert.True(final.LockedParcels.Length >= 7);
        Assert.All(final.LockedParcels, p => Assert.True(p.IsLocked && p.IsBridge));
        Assert.Contains(final.GetComponentsInChildren<Parcel>(true), p => p.IsDock && p.GetComponentInChildren<Hydravion>(true) != null);
        // the bridge grows along +z, so its parcels are priced in the order they are unlocked
        for (int i = 1; i < final.LockedParcels.Length; i++)
        {
            Assert.True(final.LockedParcels[i].Transform.Position.Z > final.LockedParcels[i - 1].Transform.Position.Z);
            Assert.True(final.LockedParcels[i].UnlockPrice > final.LockedParcels[i - 1].UnlockPrice);
        }
    }

    [Fact]
    public void TheSecondIslandIsSmallerAndDearer()
    {
        // The count is exact, so adding an island means changing this test too.
        Assert.Equal(2, Worlds.Length);
        Assert.True(Worlds[1].Parcels.Length < Worlds[0].Parcels.Length);
        Assert.True(Worlds[1].EconomyInflation > Worlds[0].EconomyInflation);
        Assert.NotNull(Worlds[1].SectionFinal);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ParcelsSitAtCellCentresWithTheirGridNeighbours(int index)
    {
        var world = Worlds[index];
        foreach (var parcel in world.Parcels)
        {
            var p = parcel.Transform.Position;
            // Cells are 6 wide and the centre lies 3 in: index 2 gives 15, and index -3 gives -15.
            Assert.Equal(parcel.Index.x * 6 + 3, p.X);
            Assert.Equal(parcel.Index.y * 6 + 3, p.Z);
            // There is one slot for each side even at the edge of the island, where the slot holds
            // null; code can therefore index by Neighbor without a range check.
            Assert.Equal(4, parcel.Neighbors.Count);
            var up = parcel.Neighbors[(int)Parcel.Neighbor.UP];
            if (up != null) Assert.Equal((parcel.Index.x, parcel.Index.y + 1), (up.Index.x, up.Index.y));
            // The section follows from x alone, so sections are bands of whole columns.
            Assert.Equal(world.GetSectionIndexForX(p.X), parcel.SectionIndex);
        }
        var start = world.PlayerStartPos;
        // The start position is turned into a cell index first, so it may lie anywhere on an
        // unlocked parcel and not just at its centre.
        Assert.Contains(world.Parcels, p => !p.IsLocked && p.Index.x == WorldController.GetIndexComponent(start.X)
                                            && p.Index.y == WorldController.GetIndexComponent(start.Z));
    }

    [Fact]
    public void LaterSectionsCostMoreAndTheirCropsPayMore()
    {
        var world = Worlds[0];
        var sections = world.SectionsInGameplayOrder.Where(s => s.GetComponent<SectionFinal>() == null).ToList();
        // Min throws on an empty sequence, so a section with no locked parcel fails the test as
        // well.
        double Cheapest(WorldSection s) => s.GetComponentsInChildren<Parcel>(true).Where(p => p.IsLocked).Min(p => p.UnlockPrice.ToLossyDouble());
        // the first section's tutorial tree is an Orchard fruit shown early on purpose
        var tutoTree = world.GetComponent<TutoPlug>()?.TutoTree;
        // When the island has no tutorial tree, tutoTree is null and every tree counts.
        double BestCrop(WorldSection s) => s.GetComponentsInChildren<Parcel>(true).Where(p => p.Tree == null || p.Tree != tutoTree)
            .Select(p => p.GetCrop()).Where(c => c != null)
            .Max(c => world.GetCropDropValue(c!));
        for (int i = 1; i < sections.Count; i++)
        {
            // Neighbours in gameplay order are compared strictly, so two sections with equal
            // cheapest parcels fail.
            Assert.True(Cheapest(sections[i]) > Cheapest(sections[i - 1]), $"section {i} is not dearer than section {i - 1}");
            Assert.True(BestCrop(sections[i]) > BestCrop(sections[i - 1]), $"section {i} grows nothing dearer than section {i - 1}");
            Assert.True(sections[i].SectionBarn!.BarnPrices[0] > sections[i - 1].SectionBarn!.BarnPrices[0]);
        }
        var barn = sections[0].SectionBarn!;
        Assert.Equal(WorldLayoutLoader.BarnPriceCount, barn.BarnPrices.Count);
        Assert.Equal(WorldLayoutLoader.WorkerPriceCount, barn.Worker3Prices.Count);
        Assert.True(barn.Worker1Prices[5] > barn.Worker1Prices[4]);
        // A worker without a field of its crop would have nothing to harvest.
        Assert.All(barn.Workers, w => Assert.NotEmpty(w.Fields));
    }
}
