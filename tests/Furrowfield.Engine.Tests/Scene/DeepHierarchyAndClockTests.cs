using System.Numerics;

namespace Furrowfield.Engine.Tests;

/// <summary>Values the clock refuses, the bounded fixed-step loop, and hierarchies as deep as the cap.</summary>
public class DeepHierarchyAndClockTests
{
    /// <summary>
    /// NaN needs its own case because comparisons with it are false: a check for too small or too
    /// large alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(1e-10f)]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(2f)]
    [InlineData(float.NaN)]
    public void A_fixed_step_out_of_range_is_refused_and_the_step_stays(float step)
    {
        var time = new TimeState();
        Assert.Throws<ArgumentOutOfRangeException>(() => time.FixedDeltaTime = step);
        Assert.Equal(0.02f, time.FixedDeltaTime);
    }

    /// <summary>
    /// 3e38 is a finite number, so this needs an upper limit and not just a test for infinity.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(3e38f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void A_time_scale_out_of_range_is_refused_and_zero_stays_valid(float scale)
    {
        var time = new TimeState();
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = scale);
        Assert.Equal(1f, time.TimeScale);
        time.TimeScale = 0f;
        Assert.Equal(0f, time.TimeScale);
    }

    [Fact]
    public void A_frame_runs_at_most_the_cap_of_fixed_steps_and_drops_the_time_behind()
    {
        var scene = new Furrowfield.Engine.Scene("steps", false);
        // The smallest step with the largest time scale asks for more steps in one frame than the
        // cap allows.
        scene.Time.FixedDeltaTime = TimeState.MinFixedDeltaTime;
        scene.Time.TimeScale = TimeState.MaxTimeScale;
        var recorder = new GameObject("A", scene).AddComponent<Recorder>();
        var journal = new List<string>();
        recorder.Journal = journal;
        scene.Tick(1f / 3f);
        Assert.Equal(scene.Time.MaxFixedStepsPerFrame, journal.Count(s => s.EndsWith("FixedUpdate")));
        journal.Clear();
        scene.Time.TimeScale = 1f;
        scene.Tick(TimeState.MinFixedDeltaTime);
        // The time left over from the capped frame is gone. Had it been kept, this frame would run
        // many steps instead of the one it has time for.
        Assert.Equal(1, journal.Count(s => s.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void A_hierarchy_as_deep_as_the_cap_refreshes_and_clears_on_a_small_stack_and_deeper_is_refused()
    {
        Exception? failure = null;
        // An exception that escapes a thread ends the whole process, so it is recorded here and
        // checked after Join. The stack is just 256 KB, so a walk through the hierarchy that takes
        // too much stack per level would overflow it.
        var thread = new Thread(() => failure = Record.Exception(() =>
        {
            var scene = new Furrowfield.Engine.Scene("deep", false);
            var root = new GameObject("n", scene);
            var tip = root;
            for (int i = 1; i < Transform.MaxDepth; i++)
            {
                var g = new GameObject("n", scene, tip.Transform);
                g.Transform.LocalPosition = Vector3.UnitX;
                tip = g;
            }
            // The root counts as depth 1 and the loop adds MaxDepth - 1 objects, each one unit
            // further along x than its parent.
            Assert.Equal(Transform.MaxDepth, tip.Transform.Depth);
            Assert.Equal(Transform.MaxDepth - 1, tip.Transform.Position.X, 2);
            // Moving the root must reach the deepest object, whose position was already read once.
            root.Transform.LocalPosition = Vector3.UnitY;
            Assert.Equal(1f, tip.Transform.Position.Y, 3);
            Assert.Throws<InvalidOperationException>(() => new GameObject("n", scene, tip.Transform));
            var other = new GameObject("other", scene);
            // The new parent is at depth 1, but the tree below root is already as deep as the cap,
            // so SetParent has to count the levels it would bring along.
            Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(other.Transform));
            root.SetActive(false);
            Assert.False(tip.ActiveInHierarchy);
            scene.Clear();
            Assert.False(tip.IsAlive);
        }), 256 * 1024);
        thread.Start();
        thread.Join();
        Assert.Null(failure);
    }
}
