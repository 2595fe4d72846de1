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
                _loaded = true;
            }
            return registry;
        }
    }

    /// <summary>The picture of that name, or none.</summary>
    public static Sprite? Get(string? name) =>
        !string.IsNullOrEmpty(name) && Registry.TryGet(name, out var sprite) ? sprite : null;

    /// <summary>The crop's icon; a badge painted in the crop's colour when its picture is missing.</summary>
    public static Sprite IconOf(CropData crop)
    {
        var name = string.IsNullOrEmpty(crop.Icon) ? "icons/" + crop.cropName : crop.Icon;
        if (Registry.TryGet(name, out var sprite)) return sprite;
        return Registry.Register(HudPainter.CropBadge(name, crop.UpgradeBarColor));
    }
}
