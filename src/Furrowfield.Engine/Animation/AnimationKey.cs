using System.Numerics;

namespace Furrowfield.Engine;

/// <summary>A value of a track at a time in seconds.</summary>
public readonly record struct AnimationKey(float Time, Vector3 Value);
