/*
 * Keeps a crop's economy numbers apart from its shared CropData, so they can differ without
 * changing the definition.
 */
namespace Furrowfield;

/// <summary>One world's economy values of one crop.</summary>
public class CropDataValues
{
    public string? Name;
    public CropData? Crop;
    public int DropValue;
    public float LevelExtraValue;
    public float DropGenericTime;

    public CropDataValues() { }

    public CropDataValues(CropData crop)
    {
        // The three numbers stay 0 here; they are not taken from the crop.
        Crop = crop;
        Name = crop.cropName;
    }

    public CropDataValues(CropDataValues other)
    {
        Name = other.Name;
        // Both objects refer to the same definition, while their numbers are independent.
        Crop = other.Crop;
        DropValue = other.DropValue;
        LevelExtraValue = other.LevelExtraValue;
        DropGenericTime = other.DropGenericTime;
    }

    public CropDataValues(CropData crop, int dropValue, float levelExtraValue, float dropGenericTime)
    {
        Crop = crop;
        Name = crop.cropName;
        DropValue = dropValue;
        LevelExtraValue = levelExtraValue;
        DropGenericTime = dropGenericTime;
    }
}
