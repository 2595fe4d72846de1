/*
 * Places the bee each frame from the elapsed time and a random seed, so its path needs no stored
 * waypoints. Fbm supplies the offset of each axis, and lastPos keeps the previous point to turn
 * the bee.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A bee flying around its hive on a smooth noise path.</summary>
public class BeeController : Behaviour
{
    public float speed = 0.25f;
    public float PathHeigh = 3f;
    public float HorizontalRadius = 2f;
    public float VerticalRadius = 1f;
    public TrailRenderer? Trail;
    [NotCopied] private float _seed;
    [NotCopied] public Vector3 lastPos;

    /// <summary>
    /// Bees share the same clock; the seed keeps their paths apart.
    /// </summary>
    protected override void Start() => _seed = Rng.Range(0f, 1000f);

    protected override void OnEnable() => Trail?.Clear();

    protected override void Update()
    {
        float t = Time.Elapsed * speed;
        var pos = new Vector3(
            Fbm(t, _seed) * HorizontalRadius,
            PathHeigh + Fbm(0.25f * t, _seed + 10f) * VerticalRadius,
            Fbm(t, _seed + 25f) * HorizontalRadius);
        Transform.LocalPosition = pos;
        var step = lastPos - pos;
        // A zero step has no direction, so the last rotation stays.
        if (step != Vector3.Zero) Transform.Rotation = MathUtil.LookRotation(step, Vector3.UnitY);
        lastPos = pos;
    }

    /// <summary>Four octaves of Perlin noise centred on 0.</summary>
    public static float Fbm(float u, float s)
    {
        // The amplitudes add up to 1.875, so noise from 0 to 1 gives at most 0.9375 either way.
        float sum = 0f, amplitude = 1f, frequency = 1f;
        for (int k = 0; k < 4; k++)
        {
            sum += amplitude * (Rng.PerlinNoise(frequency * u, s) - 0.5f);
            amplitude *= 0.5f;
            frequency *= 2f;
        }
        return sum;
    }
}
