using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The game's pictures by name: PNG files under content/sprites, then pictures painted in code. A crop whose
/// icon has no file gets a round badge in its bar colour.
/// </summary>
public static class GameSprites
{
    private static readonly object Gate = new();
    private static bool _loaded;

    public static SpriteRegistry Registry
    {
        get
        {
            var registry = SpriteRegistry.Shared;
            // held while loading, so a second thread never sees a half-filled registry
            lock (Gate)
            {
                if (_loaded) return registry;
                var folder = Content.PathOf("sprites");
                if (folder != null && Directory.Exists(folder)) registry.LoadFolder(folder);
                HudPainter.RegisterAll(registry);
                ScreenPainter.RegisterAll(registry);
                _loaded = true;
            }
            return registry;
        }
    }

    /// <summary>The picture of that name, or none.</summary>
    public static Sprite? Get(string? name) =>
        !string.IsNullOrEmpty(name) && Registry.TryGet(name, out var sprite) ? sprite : null;

    /// <summary>
    /// The crop's icon: its PNG file where one is packaged, else its picture painted in code, else (a crop the
    /// painter does not know) a badge in the crop's colour. Every widget showing a crop asks here.
    /// </summary>
    public static Sprite IconOf(CropData crop)
    {
        var name = string.IsNullOrEmpty(crop.Icon) ? "icons/" + crop.cropName : crop.Icon;
        if (Registry.TryGet(name, out var sprite)) return sprite;
        return Registry.Register(CropPainter.Paint(name, crop.cropName, outlined: false) ?? HudPainter.CropBadge(name, crop.UpgradeBarColor));
    }

    /// <summary>The crop's outlined icon where it names one (file, then painted), else its plain icon.</summary>
    public static Sprite OutlinedIconOf(CropData crop)
    {
        var name = crop.OutlinedIcon;
        if (string.IsNullOrEmpty(name)) return IconOf(crop);
        if (Registry.TryGet(name, out var sprite)) return sprite;
        var painted = CropPainter.Paint(name, crop.cropName, outlined: true);
        return painted != null ? Registry.Register(painted) : IconOf(crop);
    }
}
