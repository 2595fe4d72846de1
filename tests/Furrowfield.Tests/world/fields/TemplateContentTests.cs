/*
 * Checks that the packaged field content can be built without starting a game. The constructor
 * loads the layers and registers the template readers, then each test asks the template caches for
 * prototypes and inspects them.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class TemplateContentTests
{
    public TemplateContentTests()
    {
        Layers.Load(Content.PathOf("physics/layers.json")!);
        FarmTemplates.RegisterReaders();
    }

    [Fact]
    public void EveryPackagedTemplateBuilds()
    {
        var names = TemplateLibrary.Default.Names.ToList();
        Assert.NotEmpty(names);
        foreach (var name in names) Assert.NotNull(TemplateLibrary.Default.Prototype(name));
    }

    [Fact]
    public void EveryPackagedCropFindsItsPlantsDropAndBurst()
    {
        foreach (var crop in CropRegistry.Default.All)
        {
            Assert.True(FarmTemplates.Prototype<Drop>(crop.Drop) != null, crop.cropName + " drop");
            // Crops of other types need only a drop; the two plants and the burst are required of
            // field crops.
            if (crop.CropType != CropType.Field) continue;
            Assert.Equal(2, crop.Prefabs.Length);
            foreach (var plant in crop.Prefabs) Assert.True(FarmTemplates.Prototype<Grower>(plant) != null, plant);
            Assert.True(FarmTemplates.Prototype<ParticleSystem>(crop.DestroyFX) != null, crop.cropName + " burst");
        }
    }

    [Fact]
    public void SoilOfEveryCellSharesOneMaterial()
    {
        // Both lookups must return the very same prototype, so whatever the cell holds is shared
        // rather than built twice.
        var cell = FarmTemplates.Prototype<FieldCell>(Field.FieldCellTemplate)!;
        var other = FarmTemplates.Prototype<FieldCell>("FieldCell")!;
        Assert.Same(cell, other);
        Assert.NotNull(cell.FieldRoot);
        Assert.NotNull(cell.PlantRoot);
        Assert.Equal("Detection", cell.GameObject.LayerName);
    }
}
