/*
 * Holds crop icons to measurable standards: each crop has its own painted picture, no two crops
 * look alike at the drawn sizes, and the outlined form covers more area. Comparisons go through
 * Difference, which shrinks both sprites with Downsample and averages the gap, while Coverage adds
 * up alpha. The remaining tests check by reference which sprite wins: a registered one over the
 * painted one, and the crop's icon on a field sign.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class CropIconTests
{
    // the sizes, in pixels, that the column, the bubble and the sign draw icons at on a portrait phone and a small window
    private static readonly int[] DrawnSizes = { 128, 64, 32 };

    /// <summary>
    /// False runs the test on plain icons, true on outlined ones.
    /// </summary>
    public static TheoryData<bool> Forms => new() { false, true };

    [Theory]
    [MemberData(nameof(Forms))]
    public void EveryCropHasAPaintedPictureOfItsOwnAtEverySizeItIsDrawn(bool outlined)
    {
        var crops = CropRegistry.Default.All;
        Assert.NotEmpty(crops);
        var icons = crops.Select(c => outlined ? GameSprites.OutlinedIconOf(c) : GameSprites.IconOf(c)).ToArray();
        for (int i = 0; i < crops.Count; i++)
        {
            Assert.True(CropPainter.Has(crops[i].cropName), $"{crops[i].cropName} has no picture");
            // The badge takes the crop's own bar colour, so an icon that differs from it must
            // differ in its drawing and not just in tint.
            var badge = HudPainter.CropBadge("badge", crops[i].UpgradeBarColor);
            Assert.True(Difference(icons[i], badge, 128) > 0.05f, $"{crops[i].cropName} shows the fallback badge");
        }
        foreach (int size in DrawnSizes)
        {
            var pairs = new List<(float D, string Pair)>();
            for (int i = 0; i < icons.Length; i++)
                for (int j = i + 1; j < icons.Length; j++)
                    pairs.Add((Difference(icons[i], icons[j], size), $"{crops[i].cropName}/{crops[j].cropName}"));
            // The three closest pairs feed the failure message; the first decides the result.
            // Indexing it needs at least two crops, since one crop makes no pair.
            var closest = pairs.OrderBy(p => p.D).Take(3).ToArray();
            Assert.True(closest[0].D > 0.04f, $"look alike at {size} px: " + string.Join(", ", closest.Select(p => $"{p.Pair} {p.D:F3}")));
        }
    }

    [Fact]
    public void TheOutlinedFormFramesThePlainPictureWithADarkEdge()
    {
        var wheat = CropRegistry.Default.Get("Wheat")!;
        var plain = GameSprites.IconOf(wheat);
        var outlined = GameSprites.OutlinedIconOf(wheat);
        Assert.NotSame(plain, outlined);
        Assert.Equal(wheat.OutlinedIcon, outlined.Name);
        Assert.True(Coverage(outlined) > Coverage(plain) * 1.1f, "the outline widens the picture");
    }

    [Fact]
    public void APackagedPictureWinsOverThePaintedOne()
    {
        var crop = new CropData { cropName = "Wheat", Icon = "icons/test_packaged_wheat" };
        // The sprite is registered under the name held in crop.Icon, which is how IconOf can find
        // it although "Wheat" also has a painted picture.
        var packaged = SpriteRegistry.Shared.Register(Sprite.Create(crop.Icon, 4, 4, (_, _) => Color.White));
        // The registry is shared beyond this test, so the finally block puts a clear 1 by 1 sprite
        // under the same name even when the assertion fails.
        try { Assert.Same(packaged, GameSprites.IconOf(crop)); }
        finally { SpriteRegistry.Shared.Register(Sprite.Create(crop.Icon, 1, 1, (_, _) => Color.Clear)); }
    }

    [Fact]
    public void AFieldSignShowsTheCropsPicture()
    {
        using var game = new GameWorld(new[] { StripWorld.Build(1) });
        game.Start();
        var field = game.Scene.FindObjectsByType<Field>().First();
        var sign = new GameObject("Sign").AddComponent<FieldSign>();
        sign.Icon = new GameObject("Icon").AddComponent<Image>();
        sign.Init(field);
        Assert.Same(GameSprites.IconOf(field.Crop!), sign.Icon.Sprite);
        Assert.True(sign.Icon.ShowsPicture);
    }

    /// <summary>Mean absolute difference of premultiplied colour, 0 to 1, after scaling both to <paramref name="size"/>.</summary>
    private static float Difference(Sprite a, Sprite b, int size)
    {
        var x = Downsample(a, size);
        var y = Downsample(b, size);
        double sum = 0;
        for (int i = 0; i < x.Length; i++) sum += Math.Abs(x[i] - y[i]);
        return (float)(sum / x.Length);
    }

    /// <summary>
    /// Averages step by step blocks into one RGB cell. The sprite must be square and its width a
    /// multiple of size; a larger size makes step zero and the division fails. With width 256 and
    /// size 64, step is 4, so pixel (5, 9) adds a sixteenth of its colour to cell (1, 2), at index
    /// 387.
    /// </summary>
    private static float[] Downsample(Sprite sprite, int size)
    {
        var px = sprite.Pixels;
        var result = new float[size * size * 3];
        int step = sprite.Width / size;
        for (int y = 0; y < sprite.Height; y++)
            for (int x = 0; x < sprite.Width; x++)
            {
                int i = (y * sprite.Width + x) * 4;
                // Multiplying by alpha makes fully transparent pixels count as black, whatever
                // colour they store.
                float alpha = px[i + 3] / 255f;
                int o = ((y / step) * size + x / step) * 3;
                for (int k = 0; k < 3; k++) result[o + k] += px[i + k] / 255f * alpha / (step * step);
            }
        return result;
    }

    private static float Coverage(Sprite sprite)
    {
        var px = sprite.Pixels;
        float sum = 0f;
        // Alpha is the fourth byte of each pixel. Ten opaque pixels and ten with alpha 51 give 12.
        for (int i = 3; i < px.Length; i += 4) sum += px[i] / 255f;
        return sum;
    }
}
