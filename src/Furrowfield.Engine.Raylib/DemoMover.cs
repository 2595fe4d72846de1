using System.Numerics;

namespace Furrowfield.Engine.Raylib;

/// <summary>Moves its object round a circle and bobs it, for the demonstration scene.</summary>
public sealed class DemoMover : Behaviour
{
    public Vector3 Centre;
    public float Radius = 3f;
    public float Speed = 1f;
    public float Phase;

    protected override void Update()
    {
        float a = Phase + Time.Elapsed * Speed;
        Transform.Position = Centre + new Vector3(MathF.Cos(a) * Radius, 1.2f + 0.4f * MathF.Sin(a * 3f), MathF.Sin(a) * Radius);
        Transform.Rotation = MathUtil.Euler(0, -a * MathUtil.Rad2Deg, 0);
    }
}
