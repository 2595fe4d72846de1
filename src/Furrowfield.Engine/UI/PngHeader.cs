/*
 * Reads a PNG's width and height from its first 24 bytes: the path overload loads them, and the
 * span overload checks them and throws InvalidDataException when they don't fit.
 */
using System.Buffers.Binary;

namespace Furrowfield.Engine;

/// <summary>Reads the pixel size from a PNG file's header without decoding it.</summary>
internal static class PngHeader
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static (int Width, int Height) ReadSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using (var f = File.OpenRead(path))
        {
            if (f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length)
                throw new InvalidDataException($"'{path}' is too short to be a PNG file.");
        }
        return ReadSize(head, path);
    }

    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> head, string what)
    {
        // Bytes 8 to 11 hold the chunk length and are not checked; the chunk type follows at 12,
        // width at 16, height at 20.
        if (head.Length < 24 || !head[..8].SequenceEqual(Signature) || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException($"'{what}' is not a PNG file.");
        uint w = BinaryPrimitives.ReadUInt32BigEndian(head.Slice(16, 4));
        uint h = BinaryPrimitives.ReadUInt32BigEndian(head.Slice(20, 4));
        // The shift binds before the comparison, so sides from 1 to 65536 pass and fit an int.
        if (w == 0 || h == 0 || w > 1 << 16 || h > 1 << 16)
            throw new InvalidDataException($"'{what}' has an unusable size {w}x{h}.");
        return ((int)w, (int)h);
    }
}
