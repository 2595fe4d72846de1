using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A picture that turns slowly about its own z axis.</summary>
public class JapaneseSun : Behaviour
{
    public float RotatingSpeed = 5f;
    public Image? Image;

    [NotCopied] public float currentRot;

    protected override void Update()
    {
        currentRot += RotatingSpeed * Time.DeltaTime;
        Transform.LocalRotation = MathUtil.Euler(0f, 0f, currentRot);
    }
}
