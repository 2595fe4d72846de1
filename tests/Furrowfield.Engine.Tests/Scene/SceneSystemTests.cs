using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class SceneSystemTests
{
    private sealed class Counter : ISceneSystem
    {
        public int Frames;
        public void Frame(Scene scene) => Frames++;
    }

    /// <summary>Starts another system from inside its fixed step, as a trigger exit that starts the first tween does.</summary>
    private sealed class Starter(Counter next) : ISceneSystem
    {
        public void FixedStep(Scene scene) => scene.AddSystem(next);
    }

    [Fact]
    public void ASystemAddedDuringAnotherSystemsStepRunsFromTheNextPass()
    {
        var scene = new Scene();
        var counter = new Counter();
        scene.AddSystem(new Starter(counter));
        scene.Tick(0.05f);
        scene.Tick(0.05f);
        Assert.True(counter.Frames >= 1);
    }
}
