/*
 * Gives each sprite a GPU texture id on demand, for drawing code that wants ids only. TextureOf
 * answers from its cache, refreshes a texture whose sprite has a newer version, and otherwise
 * calls Load and remembers either the texture or the failure. Dispose unloads the textures, so it
 * must run while the window's graphics context still exists.
 */
using Furrowfield.Engine;
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib;

/// <summary>Textures for sprites: PNG files loaded once, sprites made in code uploaded again when repainted. Needs a window.</summary>
internal sealed unsafe class UiTextures : IDisposable
{
    /// <summary>
    /// Keys compare by reference, so two sprites with equal content still get a texture each.
    /// Version is the sprite version last uploaded.
    /// </summary>
    private readonly Dictionary<Sprite, (Raylib_cs.Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Sprite> _failed = new(ReferenceEqualityComparer.Instance);

    /// <summary>raylib's 1x1 white texture, for plain colours.</summary>
    public static uint White => Raylib_cs.Rlgl.GetTextureIdDefault();

    public uint TextureOf(Sprite? sprite)
    {
        // A sprite that failed once is not tried again until Dispose, which keeps the file check
        // and the warning from repeating with each draw.
        if (sprite == null || _failed.Contains(sprite)) return White;
        if (_textures.TryGetValue(sprite, out var entry))
        {
            if (sprite.HasPixels && entry.Version != sprite.Version)
            {
                // The upload overwrites the existing texture in place, so the sprite must still
                // have the size it was first loaded with.
                fixed (byte* p = sprite.Pixels) RL.UpdateTexture(entry.Texture, p);
                _textures[sprite] = (entry.Texture, sprite.Version);
            }
            return entry.Texture.Id;
        }
        var tex = Load(sprite);
        if (tex.Id == 0)
        {
            _failed.Add(sprite);
            Log.Warning($"Sprite '{sprite.Name}' could not be loaded{(sprite.Path != null ? $" from '{sprite.Path}'" : "")}; drawn as a plain colour.");
            return White;
        }
        RL.SetTextureFilter(tex, Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, Raylib_cs.TextureWrap.Clamp); // no bleeding in from the opposite edge
        _textures[sprite] = (tex, sprite.Version);
        return tex.Id;
    }

    private static Raylib_cs.Texture2D Load(Sprite sprite)
    {
        if (sprite.HasPixels)
        {
            fixed (byte* p = sprite.Pixels)
            {
                var image = new Raylib_cs.Image
                {
                    Data = p,
                    Width = sprite.Width,
                    Height = sprite.Height,
                    Mipmaps = 1,
                    Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
                };
                return RL.LoadTextureFromImage(image);
            }
        }
        // The default texture has id 0, which TextureOf takes as failure.
        if (sprite.Path == null || !File.Exists(sprite.Path)) return default;
        return RL.LoadTexture(sprite.Path);
    }

    public void Dispose()
    {
        foreach (var (tex, _) in _textures.Values) RL.UnloadTexture(tex);
        _textures.Clear();
        _failed.Clear();
    }
}
