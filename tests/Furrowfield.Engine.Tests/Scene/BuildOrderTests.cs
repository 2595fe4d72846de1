/*
 * Checks that a scene change asked for during a frame waits for the end of that frame. GoOn asks
 * for the next scene in its first Update and keeps the answer, and the build order holds two
 * entries whose builders make one object each.
 */
namespace Furrowfield.Engine.Tests;

public class BuildOrderTests
{
    private sealed class GoOn : Behaviour
    {
        public bool? Answer;
        public int SeenFrames;

        protected override void Update()
        {
            SeenFrames++;
            // Asks just while there is no answer yet, so a second Update would raise SeenFrames
            // without asking again.
            Answer ??= Scene.Active.LoadNextScene();
        }
    }

    [Fact]
    public void TheNextSceneIsBuiltAtTheEndOfTheFrameThatAsksForIt()
    {
        var scene = new Scene("Test");
        GoOn? first = null;
        scene.BuildOrder.Add(new SceneEntry("First", s => first = new GameObject("A", s).AddComponent<GoOn>()));
        scene.BuildOrder.Add(new SceneEntry("Second", s => new GameObject("B", s)));
        // Outside a frame the load takes effect at once.
        scene.LoadScene(0);
        Assert.Equal(("First", 0), (scene.Name, scene.BuildIndex));

        scene.Tick(0.1f);
        // The fields of the destroyed behaviour can still be read, which is how the test sees what
        // happened in its last frame.
        Assert.True(first!.Answer);
        Assert.Equal(1, first.SeenFrames);
        Assert.False(first.IsAlive);
        Assert.Equal(("Second", 1), (scene.Name, scene.BuildIndex));
        Assert.Equal(new[] { "B" }, scene.Roots.Select(r => r.Name));
        // Index 1 is the last entry, so there is no next scene, and index 2 is out of range.
        Assert.False(scene.LoadNextScene());
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.LoadScene(2));
    }
}
