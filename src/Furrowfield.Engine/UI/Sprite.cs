using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>
/// A picture for images: either a PNG file (the host decodes it) or pixels made in code. The engine only
/// knows its name, its pixel size and its nine-slice border.
/// </summary>
[SharedReference]
public sealed class Sprite
{
    private byte[]? _pixels;

    private Sprite(string name, string? path, int width, int height)
    {
        Name = name;
        Path = path;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    /// <summary>The PNG file, or null for a sprite made in code.</summary>
    public string? Path { get; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>RGBA bytes, rows from the top, for sprites made in code; null for files.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public bool HasPixels => _pixels != null;

    /// <summary>Bumped when the pixels change, so the host uploads them again.</summary>
    public int Version { get; private set; }

    /// <summary>A sprite for a PNG file; reads only the header for the size.</summary>
    /// <exception cref="InvalidDataException">The file is not a PNG.</exception>
    public static Sprite FromFile(string path, string? name = null)
    {
        var (w, h) = PngHeader.ReadSize(path);
        return new Sprite(name ?? System.IO.Path.GetFileNameWithoutExtension(path), path, w, h);
    }

    /// <summary>A sprite from RGBA bytes, rows from the top.</summary>
    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        return new Sprite(name, null, width, height) { _pixels = (byte[])rgba.Clone() };
    }

    /// <summary>A sprite painted in code; <paramref name="paint"/> gets x from the left and y from the bottom.</summary>
    public static Sprite Create(string name, int width, int height, Func<int, int, Color> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        var px = new byte[width * height * 4];
        Paint(px, width, height, paint);
        return new Sprite(name, null, width, height) { _pixels = px };
    }

    /// <summary>Paints the pixels again (sprites made in code only).</summary>
    public void Repaint(Func<int, int, Color> paint)
    {
        if (_pixels == null) throw new InvalidOperationException($"Sprite '{Name}' comes from a file.");
        Paint(_pixels, Width, Height, paint);
        Version++;
    }

    private static void Paint(byte[] px, int width, int height, Func<int, int, Color> paint)
    {
        for (int y = 0; y < height; y++)
        {
            int row = (height - 1 - y) * width * 4;
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = paint(x, y).ToBytes();
                int i = row + x * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
            }
        }
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
