using RL = Raylib_cs.Raylib;

namespace Furrowfield.Engine.Raylib;

/// <summary>The font of texts in the world: DejaVu Sans when the machine has it (Latin letters and common signs), else raylib's own. Needs a window.</summary>
internal sealed class WorldFont : IDisposable
{
    public const int BaseSize = 48;

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    ];

    private readonly bool _owned;

    public WorldFont()
    {
        var path = Candidates.FirstOrDefault(File.Exists);
        if (path != null)
        {
            var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA0, 0x17F - 0xA0 + 1))
                .Concat([0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7]).ToArray();
            Font = RL.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            _owned = Font.Texture.Id != 0;
            if (_owned) RL.SetTextureFilter(Font.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        if (!_owned) Font = RL.GetFontDefault();
    }

    public Raylib_cs.Font Font { get; }

    public void Dispose()
    {
        if (_owned) RL.UnloadFont(Font);
    }
}
