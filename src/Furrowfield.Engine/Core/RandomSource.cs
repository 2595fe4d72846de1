/*
 * Draws random numbers, points and smooth noise from one seed. The number and point methods
 * advance a single generator, so the same seed gives the same results only when calls come in the
 * same order. PerlinNoise draws nothing: it reads a permutation table that the constructor and
 * Reseed build from the seed with a separate generator.
 */
using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>A seedable random source with the ranges and noise game code needs.</summary>
public sealed class RandomSource
{
    private Random _random;
    private int[] _perm = Array.Empty<int>();

    public RandomSource(int? seed = null)
    {
        _random = seed.HasValue ? new Random(seed.Value) : new Random();
        Seed = seed;
        // Without a seed the numbers vary from run to run, but the noise table is built from 0 and
        // stays the same.
        BuildPermutation(seed ?? 0);
    }

    public int? Seed { get; private set; }

    public void Reseed(int seed)
    {
        _random = new Random(seed);
        Seed = seed;
        BuildPermutation(seed);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * (float)_random.NextDouble();

    /// <summary>An integer in [min, max) (empty ranges give min).</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>An integer in [min, max], both ends included.</summary>
    public int RangeInclusive(int min, int max) => max <= min ? min : (int)_random.NextInt64(min, (long)max + 1);

    public double NextDouble() => _random.NextDouble();

    public Vector2 InsideUnitCircle()
    {
        float angle = Range(0f, MathF.Tau);
        // Area grows with the square of the radius; without the root, points would crowd the
        // centre.
        float r = MathF.Sqrt(Value);
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }

    public Vector3 OnUnitSphere()
    {
        // Equal slices of height cover equal areas of a sphere, so a uniform z spreads points
        // evenly.
        float z = Range(-1f, 1f);
        float angle = Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    /// <summary>
    /// Volume grows with the cube of the radius, hence the cube root.
    /// </summary>
    public Vector3 InsideUnitSphere() => OnUnitSphere() * MathF.Cbrt(Value);

    /// <summary>2D gradient noise in [0, 1], smooth in x and y.</summary>
    public float PerlinNoise(float x, float y)
    {
        // The mask wraps cells into 0 to 255, negatives included (-1 becomes 255), so the noise
        // repeats every 256 units.
        int xi = (int)MathF.Floor(x) & 255, yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x), yf = y - MathF.Floor(y);
        float u = Fade(xf), v = Fade(yf);
        int aa = _perm[_perm[xi] + yi], ab = _perm[_perm[xi] + yi + 1];
        int ba = _perm[_perm[xi + 1] + yi], bb = _perm[_perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = Lerp(x1, x2, v); // about [-0.71, 0.71]
        return Math.Clamp(n * 0.70710678f + 0.5f, 0f, 1f);
    }

    /// <summary>
    /// Its slope is zero at 0 and 1, so neighbouring cells join without a crease.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
    private static float Lerp(float a, float b, float t) => a + t * (b - a);

    private static float Grad(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };

    private void BuildPermutation(int seed)
    {
        var r = new Random(seed);
        var p = Enumerable.Range(0, 256).ToArray();
        for (int i = 255; i > 0; i--)
        {
            int j = r.Next(i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        // The shuffled table is stored twice because lookups reach 255 + 255 + 1 = 511 without
        // wrapping again.
        _perm = new int[512];
        for (int i = 0; i < 512; i++) _perm[i] = p[i & 255];
    }
}
