namespace Furrowfield;

/// <summary>One crop's values in a world layout.</summary>
public sealed class WorldLayoutCropValues
{
    public int DropValue;
    public float LevelExtraValue;
    public float DropGenericTime;
}
