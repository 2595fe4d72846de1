/*
 * Forwards each call to the active scene's random source, so callers share that scene's sequence
 * and every draw shifts the ones after it.
 */
using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>The active scene's random source, for game code.</summary>
public static class Rng
{
    /// <summary>
    /// Looked up on each use and not stored, so a change of active scene takes effect at once.
    /// </summary>
    private static RandomSource S => Scene.Active.Random;

    public static float Value => S.Value;
    public static float Range(float min, float max) => S.Range(min, max);
    public static int Range(int min, int max) => S.Range(min, max);
    public static int RangeInclusive(int min, int max) => S.RangeInclusive(min, max);
    public static Vector2 InsideUnitCircle() => S.InsideUnitCircle();
    public static Vector3 InsideUnitSphere() => S.InsideUnitSphere();
    public static Vector3 OnUnitSphere() => S.OnUnitSphere();
    public static float PerlinNoise(float x, float y) => S.PerlinNoise(x, y);
}
