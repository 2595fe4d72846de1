/*
 * Hands out GPU textures by sprite identity, creating each on first request and keeping it until
 * Dispose. Get answers from the cache, refreshes pixels whose version has changed, or creates the
 * texture from pixels or a file, falling back to the white pixel on failure. Upload turns RGBA
 * bytes into a bilinear texture for both pixel sprites and the disc. The raylib calls need the
 * graphics context, so Dispose must run before the window closes.
 */
using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib;

/// <summary>Textures of sprites drawn in the world: files loaded once, sprites made in code uploaded again when repainted. Needs a window.</summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    private readonly Dictionary<Sprite, (Raylib_cs.Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Sprite> _failed = new(ReferenceEqualityComparer.Instance);
    private Raylib_cs.Texture2D _disc;

    /// <summary>raylib's white pixel, for plain colours.</summary>
    public static Raylib_cs.Texture2D White => new() { Id = Raylib_cs.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>A soft white disc, the default look of particles.</summary>
    public Raylib_cs.Texture2D Disc
    {
        get
        {
            if (_disc.Id != 0) return _disc;
            const int size = 32;
            var px = new byte[size * size * 4];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                    float d = MathF.Sqrt(dx * dx + dy * dy) / (size / 2f);
                    int i = (y * size + x) * 4;
                    px[i] = px[i + 1] = px[i + 2] = 255;
                    // Alpha is full up to d = 0.6, then falls linearly to 0 at the rim; d = 0.8
                    // gives 0.2 * 2.5 = 0.5, about 127. Corners have d > 1 and clamp to 0.
                    px[i + 3] = (byte)(MathUtil.Clamp01((1f - d) * 2.5f) * 255f);
                }
            _disc = Upload(px, size, size);
            return _disc;
        }
    }

    public Raylib_cs.Texture2D Get(Sprite? sprite)
    {
        if (sprite == null || _failed.Contains(sprite)) return White;
        if (_textures.TryGetValue(sprite, out var entry))
        {
            if (sprite.HasPixels && entry.Version != sprite.Version)
            {
                // Overwrites the texture in place under the same id, so the pixels must still have
                // the dimensions of the first upload.
                fixed (byte* p = sprite.Pixels) RL.UpdateTexture(entry.Texture, p);
                _textures[sprite] = (entry.Texture, sprite.Version);
            }
            return entry.Texture;
        }
        Raylib_cs.Texture2D tex;
        if (sprite.HasPixels) tex = Upload(sprite.Pixels.ToArray(), sprite.Width, sprite.Height);
        else
        {
            tex = sprite.Path != null && File.Exists(sprite.Path) ? RL.LoadTexture(sprite.Path) : default;
            if (tex.Id != 0) RL.SetTextureFilter(tex, Raylib_cs.TextureFilter.Bilinear);
        }
        // Id 0 covers a null path, a missing file and a failed load. Remembering the sprite stops
        // a new attempt and warning on every call.
        if (tex.Id == 0)
        {
            _failed.Add(sprite);
            Log.Warning($"Sprite '{sprite.Name}' could not be loaded; it is drawn plain.");
            return White;
        }
        _textures[sprite] = (tex, sprite.Version);
        return tex;
    }

    private static Raylib_cs.Texture2D Upload(byte[] rgba, int w, int h)
    {
        // The array is pinned only while raylib copies it to the GPU; the image borrows managed
        // memory, so it must not go to UnloadImage.
        fixed (byte* p = rgba)
        {
            var img = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            var tex = RL.LoadTextureFromImage(img);
            RL.SetTextureFilter(tex, Raylib_cs.TextureFilter.Bilinear);
            return tex;
        }
    }

    public void Dispose()
    {
        // White belongs to raylib and never enters the dictionary, so it is not unloaded here.
        foreach (var (tex, _) in _textures.Values) RL.UnloadTexture(tex);
        _textures.Clear();
        if (_disc.Id != 0) RL.UnloadTexture(_disc);
        _disc = default;
    }
}
