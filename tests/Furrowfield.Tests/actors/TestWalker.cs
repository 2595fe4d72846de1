using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>A farmer driven by a stick value the test sets.</summary>
public class TestWalker : HumanController
{
    public Vector2 Stick;
    public float RunningSpeed = 1.5f;

    public override float GetRunningSpeed() => RunningSpeed;

    protected override Vector2 UpdateJoystick() => Stick;

    public float SpeedMultiplier
    {
        get => _speedMultiplier;
        set => _speedMultiplier = value;
    }

    public bool OnBike
    {
        get => _onBike;
        set => _onBike = value;
    }

    public int TaskInt => _taskInt;

    /// <summary>A walker with a model under it, at a world position; with an animator of the farmer's controller when asked.</summary>
    public static TestWalker Create(Vector3 position, bool animated = false)
    {
        var go = new GameObject("Walker");
        go.Transform.Position = position;
        var walker = go.AddComponent<TestWalker>();
        var model = new GameObject("Visual", Scene.Active, go.Transform);
        walker.VisualRoot = model.Transform;
        if (animated)
        {
            walker.Animator = model.AddComponent<Animator>();
            walker.Animator.Controller = VisualContent.Controller("animators/farmer.json");
        }
        return walker;
    }
}
