/*
 * Checks how a walking character drives its animator: run value, turning, riding lean, states with
 * their layer weights, tools, and the poses for tasks. The constructor starts a small game world,
 * and Walker adds an animated test character and ticks once so that it has started. A test then
 * sets the stick or calls a state method, ticks by a chosen time and reads the animator back.
 * Expected numbers depend on those tick lengths, so changing a tick means recalculating them.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class AnimationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each theory row gets its own
    /// world, which Dispose takes down again.
    /// </summary>
    private readonly GameWorld _game;

    public AnimationTests()
    {
        _game = new GameWorld(new[] { TestLayouts.Build(new[] { "B* W* C*", "m* T* g*" }) }).Start();
        _game.Run(3f);
    }

    public void Dispose() => _game.Dispose();

    private TestWalker Walker(Action<TestWalker>? setup = null)
    {
        // Setup runs before the first tick, so that bike, wheels, tools and flags are in place
        // when the character starts.
        var walker = TestWalker.Create(new Vector3(9f, 0f, 3f), animated: true);
        setup?.Invoke(walker);
        _game.Scene.Tick(0.02f); // started
        return walker;
    }

    /// <summary>The state a layer plays or is fading into.</summary>
    private static string On(Animator a, int layer) =>
        a.IsInTransition(layer) ? a.GetNextAnimatorStateInfo(layer).Name : a.GetCurrentAnimatorStateInfo(layer).Name;

    /// <summary>
    /// The run value is not proportional to the factor: 1 gives 6, but 0.4 gives 2. Only the full
    /// run speeds up playback, to 1.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 6f, 1.5f)]     // a run, at the character's running speed
    [InlineData(0.4f, 2f, 1f)]     // a walk while working cells
    public void TheRunValueFollowsTheSpeedFactor(float multiplier, float run, float playback)
    {
        var walker = Walker(w => w.SpeedMultiplier = multiplier);
        walker.Stick = new Vector2(0f, 1f);
        _game.Scene.Tick(0.02f);
        Assert.True(walker.IsMoving);
        Assert.Equal(run, walker.Animator!.GetFloat("Speed"));
        Assert.Equal(playback, walker.Animator.Speed);
    }

    [Fact]
    public void AReleasedStickLowersTheRunValueByTenASecondToZero()
    {
        var walker = Walker();
        walker.Stick = new Vector2(0f, 1f);
        _game.Scene.Tick(0.02f);
        walker.Stick = Vector2.Zero;
        _game.Scene.Tick(0.1f);
        Assert.False(walker.IsMoving);
        // One moving frame set the value to 6, and 0.1 s at ten a second takes off 1.
        Assert.Equal(5f, walker.Animator!.GetFloat("Speed"), 4);
        Assert.Equal(1f, walker.Animator.Speed);
        // Each tick takes off 1.1, so the value goes 5, 3.9, 2.8, 1.7, 0.6, -0.5. The next tick
        // brings it to exactly 0.
        _game.Scene.Run(5, 0.11f);
        Assert.True(walker.Animator.GetFloat("Speed") < 0f); // it may end a frame slightly below 0
        _game.Scene.Tick(0.1f);
        Assert.Equal(0f, walker.Animator.GetFloat("Speed"));
    }

    [Fact]
    public void TheModelTurnsTowardTheMotionAtItsAngularSpeedAndTheRootKeepsItsOrientation()
    {
        var walker = Walker();
        // A pitch of 10 degrees is set beforehand to show that turning changes the yaw only.
        walker.VisualRoot!.LocalRotation = MathUtil.Euler(10f, 0f, 0f);
        walker.Stick = new Vector2(1f, 0f);
        _game.Scene.Tick(0.1f);
        var e = walker.VisualRoot.EulerAngles;
        // The stick points to yaw 90; 0.1 s covers 36 degrees of it, which is 360 degrees a
        // second.
        Assert.Equal(36f, e.Y, 2);
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(Quaternion.Identity, walker.Transform.Rotation);
        // Five more ticks could turn 180 degrees, but the turn must stop at 90 without
        // overshooting.
        _game.Scene.Run(5, 0.1f);
        Assert.Equal(90f, walker.VisualRoot.EulerAngles.Y, 2);
    }

    [Fact]
    public void RidingLeansWithTheTurnAndSpinsTheWheelsEveryFrame()
    {
        var wheel = new GameObject("Wheel").Transform;
        var walker = Walker(w =>
        {
            w.OnBike = true;
            w.Wheels = new Transform?[] { wheel };
        });
        // The starting tick left the yaw at 0, so both expected values come from the one tick that
        // follows; the lean is -36 × 0.3 × 10 = -108.
        walker.Stick = new Vector2(1f, 0f);
        _game.Scene.Tick(0.1f);
        // yaw 36 after 0 in the frame before: a = -36, smoothed by 0.3
        Assert.Equal(-36f * 0.3f * 10f, walker.Animator!.GetFloat("Rotation"), 2);
        Assert.Equal(60f, MathUtil.ToEuler(wheel.LocalRotation).X, 2); // run 6 / factor 1 × 10 degrees
    }

    /// <summary>
    /// Two zeros are tried together: a speed factor of 0 and a frame of no length. Dividing by
    /// either would put NaN or infinity into the rotations or the lean value, where it would stay.
    /// </summary>
    [Fact]
    public void AFrozenFrameMovesNothingAndLeavesNoNaN()
    {
        var wheel = new GameObject("Wheel").Transform;
        var walker = Walker(w =>
        {
            w.OnBike = true;
            w.Wheels = new Transform?[] { wheel };
            w.SpeedMultiplier = 0f;
        });
        walker.Stick = new Vector2(0.3f, 0.7f);
        _game.Scene.Time.TimeScale = 0f; // an ad plays
        _game.Scene.Run(3, 0.02f);
        // Time still stands, but with the factor back at 1 the held stick sets the run value to 6,
        // which the last assertion expects to find.
        walker.SpeedMultiplier = 1f;
        _game.Scene.Run(3, 0.02f);
        walker.Stick = Vector2.Zero;
        _game.Scene.Run(3, 0.02f);
        var p = walker.Transform.Position;
        Assert.Equal(new Vector3(9f, 0f, 3f), p);
        Assert.True(float.IsFinite(walker.VisualRoot!.Rotation.W) && float.IsFinite(wheel.LocalRotation.W));
        Assert.True(float.IsFinite(walker.Animator!.GetFloat("Rotation")));
        // the run value of the last held frame stays: no time passed to lower it
        Assert.Equal(6f, walker.Animator.GetFloat("Speed"));
    }

    /// <summary>
    /// The three work states keep the Blend Tree on the base layer, so the legs can go on moving,
    /// and raise the work layer to 1. The other states play on the base layer and leave the work
    /// layer at TopIdle with weight 0.
    /// </summary>
    public static TheoryData<HumanController.AnimState, string, string, float, float> States => new()
    {
        // state, base layer, work layer, weight of the work layer, weight of the lean layer
        { HumanController.AnimState.Seeding, "Blend Tree", "Seeding", 1f, 0.5f },
        { HumanController.AnimState.Watering, "Blend Tree", "Irrigate", 1f, 0.5f },
        { HumanController.AnimState.Harvesting, "Blend Tree", "Slashing", 1f, 0f },
        { HumanController.AnimState.WorkerIdle, "Worker_Idle", "TopIdle", 0f, 0f },
        { HumanController.AnimState.Tree, "Shake", "TopIdle", 0f, 0f },
        { HumanController.AnimState.Strong, "Strong", "TopIdle", 0f, 0f },
        { HumanController.AnimState.Fishing, "Fishing", "TopIdle", 0f, 0f },
        { HumanController.AnimState.Biking, "Bike-Idle", "TopIdle", 0f, 0f },
        { HumanController.AnimState.Looking, "Looking", "TopIdle", 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void EachStatePlaysItsClipsWithItsLayerWeights(HumanController.AnimState state, string baseState, string work, float w1, float w2)
    {
        var walker = Walker();
        walker.SetAnimState(state, false);
        var a = walker.Animator!;
        Assert.Equal(state, walker.CurAnimState);
        // No tick follows SetAnimState, so a fade may only have begun. On then reads the state
        // being faded into, not the one being left.
        Assert.Equal(baseState, On(a, 0));
        Assert.Equal(work, On(a, 1));
        Assert.Equal(w1, a.GetLayerWeight(1));
        Assert.Equal(w2, a.GetLayerWeight(2));
        // Going back to Idle must clear both weights, or a work pose would stay laid over the next
        // state.
        walker.SetAnimState(HumanController.AnimState.Idle, false);
        Assert.Equal("Blend Tree", On(a, 0));
        Assert.Equal("TopIdle", On(a, 1));
        Assert.Equal(0f, a.GetLayerWeight(1));
        Assert.Equal(0f, a.GetLayerWeight(2));
    }

    [Fact]
    public void SeedingStartsThreeQuartersIntoItsClip()
    {
        var walker = Walker();
        walker.SetAnimState(HumanController.AnimState.Seeding, false);
        // Reads the current state directly, with no tick in between: the clip has to be entered at
        // once at 0.75, not faded in.
        Assert.Equal(0.75f, walker.Animator!.GetCurrentAnimatorStateInfo(1).NormalizedTime, 3);
    }

    [Fact]
    public void TheSameStateWithoutForceDoesNothingAndWithForcePlaysAgain()
    {
        using var log = Log.Capture();
        // The character is already in Idle after its start, so both calls below ask for the state
        // it has. The log line is the sign that it was played again.
        var walker = Walker(w => w.LogStates = true);
        walker.SetAnimState(HumanController.AnimState.Idle, false);
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("State: "));
        walker.SetAnimState(HumanController.AnimState.Idle, true);
        Assert.Contains(log.Entries, e => e.Message == $"State: Idle - frame: {Time.FrameCount}");
    }

    [Fact]
    public void AnUndefinedStateFailsAndKeepsTheCurrentOne()
    {
        var walker = Walker();
        walker.SetAnimState(HumanController.AnimState.Fishing, false);
        // The value has to be rejected before anything is stored; otherwise CurAnimState would
        // hold 12 instead of Fishing.
        var e = Assert.Throws<NotImplementedException>(() => walker.SetAnimState((HumanController.AnimState)12, false));
        Assert.Equal("AnimState 12 is not defined", e.Message);
        Assert.Equal(HumanController.AnimState.Fishing, walker.CurAnimState);
    }

    [Fact]
    public void StatesShowAndHideTheToolsAndTheSlashes()
    {
        // Every tool gets two parts, to tell hiding one from hiding both. Looking hides both parts
        // of tool 0 but only the first of tools 1 and 2, while Biking hides all six.
        var tools = Enumerable.Range(0, 3).Select(i => new ToolObjects { Objs = new GameObject?[] { new($"Tool{i}"), new($"Tool{i}b") } }).ToArray();
        var slash = new GameObject("Slash");
        slash.SetActive(false);
        var walker = Walker(w =>
        {
            w.Tools = tools;
            w.FX_Slash = new GameObject?[] { slash };
        });
        // Starts from Harvesting so that the slash is on, and Biking then has something to switch
        // off.
        walker.SetAnimState(HumanController.AnimState.Harvesting, false);
        Assert.True(slash.ActiveSelf);
        walker.SetAnimState(HumanController.AnimState.Looking, false);
        // the scythe, the can and both parts of the seed bag; the second parts of the can and the scythe stay
        Assert.Equal(new[] { false, false, false, true, false, true },
            new[] { tools[0].Objs[0], tools[0].Objs[1], tools[1].Objs[0], tools[1].Objs[1], tools[2].Objs[0], tools[2].Objs[1] }.Select(o => o!.ActiveSelf));
        walker.SetAnimState(HumanController.AnimState.Biking, false);
        Assert.False(slash.ActiveSelf);
        Assert.All(tools.SelectMany(t => t.Objs), o => Assert.False(o!.ActiveSelf));
    }

    [Theory]
    [InlineData(Field.State.Seed, HumanController.AnimState.Seeding)]
    [InlineData(Field.State.Water, HumanController.AnimState.Watering)]
    [InlineData(Field.State.Harvest, HumanController.AnimState.Harvesting)]
    [InlineData(Field.State.Null, HumanController.AnimState.Idle)]
    public void TheTaskPosePlaysTheStateOfTheTask(Field.State task, HumanController.AnimState expected)
    {
        var walker = Walker();
        walker.PlayAnimationForTask(task, false, false);
        // The task is stored as its enum number, for Null as well, apart from the state that gets
        // played.
        Assert.Equal((int)task, walker.TaskInt);
        Assert.Equal(expected, walker.CurAnimState);
    }

    [Fact]
    public void AFrozenCharacterPlaysATaskOnlyWhenForced()
    {
        // Unforced, the call must leave before it stores the task, so TaskInt still reads NoTask.
        // The second argument is the force that gets past the freeze.
        var walker = Walker(w => w.IsFreeze = true);
        walker.PlayAnimationForTask(Field.State.Water, false, false);
        Assert.Equal(HumanController.NoTask, walker.TaskInt);
        walker.PlayAnimationForTask(Field.State.Water, true, false);
        Assert.Equal(HumanController.AnimState.Watering, walker.CurAnimState);
    }

    [Theory]
    [InlineData(Field.State.Seed, HumanController.AnimState.Seeding)]
    [InlineData(Field.State.Water, HumanController.AnimState.Watering)]
    [InlineData(Field.State.Harvest, HumanController.AnimState.Idle)]   // the harvest pose waits for a cell to cut
    [InlineData(Field.State.Null, HumanController.AnimState.Idle)]
    public void TakingAToolPlaysTheWorkPoseOfSeedAndWater(Field.State tool, HumanController.AnimState expected)
    {
        var walker = Walker();
        walker.TakeTool(tool);
        // The tool is stored in all four cases, even where the pose stays Idle. Harvest differs
        // here from PlayAnimationForTask, which plays Harvesting straight away.
        Assert.Equal(tool, walker.FieldTool);
        Assert.Equal(expected, walker.CurAnimState);
    }
}
