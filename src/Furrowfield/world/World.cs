using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The root of a world template: its parcels, sections, merchants, final section and its own economy
/// values per crop. A loaded world is a copy of its template, so changes to a loaded world's values never
/// reach the template or the next load.
/// </summary>
public class World : Behaviour
{
    public Vector3 PlayerStartPos = new(3f, 0f, -15f);
    public Parcel[] Parcels = Array.Empty<Parcel>();
    /// <summary>The sections by increasing <see cref="WorldSection.LeftMostX"/>.</summary>
    public WorldSection[] Sections = Array.Empty<WorldSection>();
    /// <summary>The same sections in the order the player reaches them.</summary>
    public WorldSection[] SectionsInGameplayOrder = Array.Empty<WorldSection>();
    public Merchand[] Merchants = Array.Empty<Merchand>();
    public Color FieldCellWetColor = Color.FromBytes(92, 61, 38);
    public Color FieldCellDryColor = Color.FromBytes(158, 117, 74);
    /// <summary>The authored crop value table.</summary>
    public List<CropDataValues> _cropDataValues = new();
    /// <summary>The working crop value table, built from the authored list.</summary>
    public Dictionary<CropData, CropDataValues>? CropDataValues;
    public SectionFinal? SectionFinal;
    public string? ColorPreset;
    public string? Picto;
    public Color WorldColor = Color.White;
    public int EconomyInflation = 1;

    [NotCopied] private Dictionary<int, Parcel> _parcelsByHash = new();

    /// <summary>Rebuilds the working table from the authored list, as new entries; empty entries are skipped.</summary>
    public void RebuildCropDataValues()
    {
        CropDataValues = new Dictionary<CropData, CropDataValues>();
        foreach (var entry in _cropDataValues)
            if (entry?.Crop != null) CropDataValues[entry.Crop] = new CropDataValues(entry);
    }

    /// <summary>Rebuilds the authored list from the working table, one new entry per pair.</summary>
    public void StoreCropDataValues()
    {
        if (CropDataValues == null) return;
        _cropDataValues = CropDataValues.Select(p => new CropDataValues(p.Key, p.Value.DropValue, p.Value.LevelExtraValue, p.Value.DropGenericTime)).ToList();
    }

    /// <summary>Applies the colour preset, then indexes the parcels by grid index.</summary>
    public void Init()
    {
        ColorPickerScript.OfActiveScene()?.Apply(ColorPreset);
        ComputeParcelHash();
    }

    public void ComputeParcelHash()
    {
        _parcelsByHash = new Dictionary<int, Parcel>(Parcels.Length);
        foreach (var parcel in Parcels)
            if (parcel != null) _parcelsByHash[parcel.Index.GetHashCode()] = parcel;
    }

    /// <summary>
    /// The index of the section holding x: the last section whose start is at or left of x; everything left of
    /// the second section's start belongs to section 0.
    /// </summary>
    public int GetSectionIndexForX(float x)
    {
        for (int i = 1; i < Sections.Length; i++)
            if (Sections[i].LeftMostX > x) return i - 1;
        return Sections.Length - 1;
    }

    public WorldSection? GetSectionForX(float x)
    {
        int i = GetSectionIndexForX(x);
        return i >= 0 ? Sections[i] : null;
    }

    public Parcel? GetParcelAtPosition(float x, float z) =>
        GetParcelAtIndex(WorldController.GetIndexComponent(x), WorldController.GetIndexComponent(z));

    public Parcel? GetParcelAtIndex(int x, int z) =>
        _parcelsByHash.TryGetValue(x * 10000 + z, out var parcel) && parcel != null ? parcel : null;

    /// <summary>The crop's entry; when missing, null, or with <paramref name="createIfDoesntExists"/> a new zero entry.</summary>
    public CropDataValues? GetCropDataValue(CropData crop, bool createIfDoesntExists)
    {
        CropDataValues ??= new Dictionary<CropData, CropDataValues>();
        if (CropDataValues.TryGetValue(crop, out var values)) return values;
        if (!createIfDoesntExists) return null;
        values = new CropDataValues(crop);
        CropDataValues[crop] = values;
        return values;
    }

    public int GetCropDropValue(CropData crop)
    {
        var values = GetCropDataValue(crop, false);
        if (values != null) return values.DropValue;
        Log.Warning("Crop " + crop.cropName + " doesn't exist in CropDataValues");
        return -1;
    }

    /// <summary>The entry's level extra value; a missing entry warns and gives 0.</summary>
    public float GetCropLevelExtraValue(CropData crop)
    {
        var values = GetCropDataValue(crop, false);
        if (values != null) return values.LevelExtraValue;
        Log.Warning("Crop " + crop.cropName + " doesn't exist in CropDataValues");
        return 0f;
    }

    public float GetCropDropGenericTime(CropData crop)
    {
        var values = GetCropDataValue(crop, false);
        if (values != null) return values.DropGenericTime;
        Log.Error("No DropGenericTime for crop: " + crop.cropName);
        return 1f;
    }
}
