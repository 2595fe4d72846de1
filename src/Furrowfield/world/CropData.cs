using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The definition of one crop, animal product, fruit or fish. Definitions are shared assets compared by
/// identity; they come from the crop registry. Visual assets are named here and resolved by their users.
/// </summary>
[SharedReference]
public sealed class CropData
{
    public CropType CropType;
    public string cropName = "";
    public string TrackingName = "";
    public string? Icon;
    public string? OutlinedIcon;
    /// <summary>Plant models: index 0 sown (water state), index 1 grown (harvest state).</summary>
    public string[] Prefabs = Array.Empty<string>();
    public string? DestroyFX;
    /// <summary>Seconds of work per field state (seed, water, harvest).</summary>
    public float[] Timers = { 1f, 1f, 1f };
    public string? Drop;
    public string? SpriteDrop;
    public Range DropAmount = new(1, 1);
    public int DropValue;
    public float DropGenericTime;
    public float DropSpriteScale = 1f;
    public HarvestingTool HarvestingTool;
    public Color UpgradeBarColor = Color.White;
    public bool HasSpriteVersion = true;
    public float LevelExtraValue = 1f;

    /// <summary>The asset's name: the crop name followed by "Data".</summary>
    public string Name => cropName + "Data";

    public override string ToString() => Name;
}
