using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The shared materials of the islands that presets recolour: the ground, the props and the sea, each with its
/// main colour and its glow. New materials start with the first island's colours.
/// </summary>
public static class IslandColorBindings
{
    public const string Grass = "Grass";
    public const string LockedGrass = "LockedGrass";
    public const string Earth = "Earth";
    public const string Bush = "Bush";
    public const string Stone = "Stone";
    public const string FlowerWhite = "FlowerWhite";
    public const string FlowerYellow = "FlowerYellow";
    public const string FlowerPink = "FlowerPink";
    public const string Wood = "Wood";
    public const string DarkWood = "DarkWood";
    public const string Sea = "Sea";

    /// <summary>The colour properties every binding exposes, in slot order.</summary>
    public static readonly string[] Slots = { Material.ColorProperty, Material.EmissionProperty };

    /// <summary>New bindings over new materials, in display order.</summary>
    public static ColorPickerBinding[] Create() => new[]
    {
        Make(Grass, "ParcelGrass", Color.FromBytes(118, 184, 76)),
        // land for sale: the same grass, darker and duller
        Make(LockedGrass, "ParcelLockedGrass", Color.FromBytes(88, 112, 70)),
        Make(Earth, "ParcelEarth", Color.FromBytes(138, 104, 68)),
        Make(Bush, "ParcelBush", Color.FromBytes(72, 140, 58)),
        Make(Stone, "ParcelStone", Color.FromBytes(168, 166, 158)),
        Make(FlowerWhite, "ParcelFlowerWhite", Color.FromBytes(246, 244, 236)),
        Make(FlowerYellow, "ParcelFlowerYellow", Color.FromBytes(250, 212, 72)),
        Make(FlowerPink, "ParcelFlowerPink", Color.FromBytes(236, 128, 168)),
        Make(Wood, "ParcelWood", Color.FromBytes(160, 112, 66)),
        Make(DarkWood, "ParcelDarkWood", Color.FromBytes(104, 70, 40)),
        Make(Sea, "Sea", SceneLighting.SeaColour),
    };

    private static ColorPickerBinding Make(string name, string material, Color color)
    {
        var mat = new Material(material, color);
        mat.SetColor(Material.EmissionProperty, Color.Black);
        return new ColorPickerBinding(name, mat, Slots);
    }
}
