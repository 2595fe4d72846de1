using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Spins <see cref="Base"/> about an axis of its own.</summary>
public class Rotator : Behaviour
{
    public float Speed = 5f;
    public Vector3 Axis;
    public Transform? Base;

    protected override void Update() => Base?.Rotate(Axis * Speed * Time.DeltaTime);
}
