/*
 * Checks that a SpriteRegistry finds sprites loaded from a folder and sprites painted in code. The
 * folder test writes small PNG files with Png into a temporary directory, loads them, and looks
 * them up by relative path or bare name. The directory is made for each test instance and deleted
 * by Dispose. The other test needs no files and looks at pixel order and the version counter.
 */
using System.Buffers.Binary;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests.UI;

public sealed class SpriteRegistryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sprites").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Writes only a PNG signature and header chunk, 8 + 25 = 33 bytes, with no image data. That is
    /// enough for code that reads the size from the header, but not for decoding a picture.
    /// </summary>
    private void Png(string relative, int w, int h)
    {
        var path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        // Width and height follow the 16 bytes above and are big-endian in PNG, whatever the
        // machine's own byte order.
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)h);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void Pngs_of_a_folder_are_found_by_path_and_by_unique_file_name()
    {
        Png("coin.png", 64, 32);
        Png("icons/wheat.png", 128, 128);
        Png("icons/star.png", 8, 8);
        Png("fx/star.png", 16, 16);
        File.WriteAllText(Path.Combine(_dir, "broken.png"), "not a picture");
        var registry = new SpriteRegistry();
        // The capture has to start before the load, or the entry about the broken file would be
        // missed.
        using var capture = Log.Capture();

        // Four of the five files count: the unreadable one is logged and skipped without stopping
        // the load.
        Assert.Equal(4, registry.LoadFolder(_dir));

        var coin = registry.Get("coin")!;
        Assert.Equal((64, 32), (coin.Width, coin.Height));
        Assert.Equal(Path.Combine(_dir, "coin.png"), coin.Path);
        Assert.Same(registry.Get("icons/wheat"), registry.Get("wheat"));
        Assert.Equal(16, registry.Get("fx/star")!.Width);
        Assert.Null(registry.Get("star")); // two files share the name
        Assert.Null(registry.Get("broken"));
        Assert.Contains(capture.Entries, e => e.Message.Contains("broken.png"));
    }

    [Fact]
    public void Sprites_made_in_code_hold_their_pixels_rows_from_the_top()
    {
        var registry = new SpriteRegistry();
        // The callback counts y from the bottom while the pixel array starts with the top row. At
        // four bytes per pixel a row takes 8 bytes, so blue (y = 1) comes first and red starts at
        // byte 8.
        var s = registry.Add("dot", 2, 2, (x, y) => y == 0 ? Color.Red : Color.Blue);
        Assert.Same(s, registry.Get("dot"));
        Assert.Equal(16, s.Pixels.Length);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, s.Pixels[..4].ToArray()); // top row is y = 1
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, s.Pixels[8..12].ToArray());
        int v = s.Version;
        s.Repaint((_, _) => Color.White);
        Assert.Equal(v + 1, s.Version);
    }
}
