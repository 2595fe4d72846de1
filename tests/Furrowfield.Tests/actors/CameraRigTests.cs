/*
 * Checks how a camera rig turns presets, direct moves and a follow target into transform values.
 * The constructor builds a fresh chain of nested transforms for each test case, and the small
 * properties read yaw, pitch, height and distance back from it. A test sends a command to the rig,
 * advances the scene by fixed ticks and compares what it reads with values worked out from the
 * tween's elapsed share. Expected numbers therefore depend on the tick lengths as much as on the
 * presets.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class CameraRigTests : IDisposable
{
    private readonly GameScope _scope = new();
    private readonly CameraRig _rig;

    public CameraRigTests()
    {
        var root = new GameObject("CameraRig");
        // Each transform is the parent of the next, so offset, yaw, pitch and camera distance can
        // change independently and still add up at the camera.
        var offset = new GameObject("Offset", _scope.Scene, root.Transform);
        var yaw = new GameObject("YRotation", _scope.Scene, offset.Transform);
        var pitch = new GameObject("XRotation", _scope.Scene, yaw.Transform);
        var camera = new GameObject("Camera", _scope.Scene, pitch.Transform).AddComponent<Camera>();
        _rig = root.AddComponent<CameraRig>();
        _rig.Offset = offset.Transform;
        _rig.YRotation = yaw.Transform;
        _rig.xRotation = pitch.Transform;
        // The rig is never handed its camera here, yet Distance reads it from the rig, so the rig
        // must have found the child camera by the end of this tick.
        _scope.Scene.Tick(0.02f);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Durations are read by position as yaw, pitch, height, distance, offset; an array with fewer
    /// than five entries throws.
    /// </summary>
    private static CameraRig.CameraPreset Preset(float yaw, float pitch, float height, float distance, Vector3 offset, float[] durations) => new()
    {
        HorrizontalRotation = new CameraMovementFloat(yaw, durations[0]),
        VerticalRotation = new CameraMovementFloat(pitch, durations[1]),
        CameraHeight = new CameraMovementFloat(height, durations[2]),
        CameraDistance = new CameraMovementFloat(distance, durations[3]),
        Offset = new CameraMovementVector3(offset, durations[4]),
    };

    private float Yaw => MathUtil.ToEuler(_rig.YRotation!.LocalRotation).Y;
    private float Pitch => MathUtil.ToEuler(_rig.xRotation!.LocalRotation).X;
    private float Height => _rig.YRotation!.LocalPosition.Y;
    /// <summary>
    /// The camera sits behind its pivot on negative Z, so the sign is flipped: a local Z of -20
    /// reads as a distance of 20.
    /// </summary>
    private float Distance => -_rig.Camera!.Transform.LocalPosition.Z;

    [Theory]
    [InlineData(Ease.Linear, 1f, 0.5f, 8f)]
    [InlineData(Ease.InQuad, 1f, 0.25f, 8f)]
    [InlineData(Ease.Linear, 2f, 0.25f, 4f)]
    public void EachPartOfAPresetArrivesOverItsOwnDurationWithTheEase(Ease ease, float multiplier, float yawShare, float height)
    {
        // The multiplier stretches each duration. With 2, yaw takes 2 s, so 0.5 s is a linear
        // quarter (20 of 80 degrees) and height, now lasting 1 s, is at 4 of 8. InQuad over 1 s
        // also gives a quarter, because 0.5 squared is 0.25.
        _rig.SetCameraPreset(Preset(80f, 40f, 8f, 20f, new Vector3(1f, 2f, 3f), new[] { 1f, 2f, 0.5f, 1f, 0f }), multiplier, ease, false);
        Assert.Equal(new Vector3(1f, 2f, 3f), _rig.Offset!.LocalPosition); // a duration of 0 is at once
        _scope.Scene.Tick(0.5f);
        Assert.Equal(80f * yawShare, Yaw, 2);
        Assert.Equal(20f * yawShare, Distance, 3);
        Assert.Equal(height, Height, 4); // half a second of its own: arrived at a multiplier of 1
        // Four more seconds outlast the slowest part, a pitch of 2 s doubled to 4 s.
        _scope.Scene.Run(8, 0.5f);
        Assert.Equal(new[] { 80f, 40f, 8f, 20f }, new[] { Yaw, Pitch, Height, Distance }.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void AMultiplierOfZeroSetsEverythingAtOnce()
    {
        // Each duration of 1 s becomes 0 through the multiplier, so the values are checked without
        // a tick in between.
        _rig.SetCameraPreset(Preset(30f, 50f, 6f, 12f, Vector3.UnitX, new[] { 1f, 1f, 1f, 1f, 1f }), 0f, Ease.OutQuad, true);
        Assert.Equal(new[] { 30f, 50f, 6f, 12f }, new[] { Yaw, Pitch, Height, Distance }.Select(v => MathF.Round(v, 3)));
        Assert.Equal(Vector3.UnitX, _rig.Offset!.LocalPosition);
    }

    [Fact]
    public void ANewerPresetKillsTheRunningTweensWhereTheyStand()
    {
        var durations = new[] { 1f, 1f, 1f, 1f, 1f };
        _rig.SetCameraPreset(Preset(80f, 0f, 10f, 0f, Vector3.Zero, durations), 1f, Ease.Linear, false);
        _scope.Scene.Tick(0.5f);
        Assert.Equal(5f, Height, 3);
        // The second preset starts from where the first one stood, yaw 40 and height 5. Half its
        // second later they are at 20 and 2.5; a surviving first tween would still be pulling
        // toward 80 and 10.
        _rig.SetCameraPreset(Preset(0f, 0f, 0f, 0f, Vector3.Zero, durations), 1f, Ease.Linear, false);
        _scope.Scene.Tick(0.5f);
        Assert.Equal(20f, Yaw, 2);
        Assert.Equal(2.5f, Height, 3);
        _scope.Scene.Run(3, 0.5f);
        Assert.Equal(0f, Height, 4);
        Assert.Equal(0f, Yaw, 2);
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 0f)]
    public void PresetsIgnoringTheTimeScaleGoOnWhileTheGameClockIsFrozen(bool ignoreTimeScale, float height)
    {
        _scope.Scene.Time.TimeScale = 0f;
        _rig.SetCameraPreset(Preset(0f, 0f, 10f, 0f, Vector3.Zero, new[] { 1f, 1f, 1f, 1f, 1f }), 1f, Ease.Linear, ignoreTimeScale);
        // These 1.5 s of real time exceed the 1 s tween, so a preset ignoring the time scale
        // arrives, while one on the frozen clock has not moved.
        _scope.Scene.Run(3, 0.5f);
        Assert.Equal(height, Height, 4);
    }

    [Fact]
    public void AFrozenRigDropsPresets()
    {
        _rig.SetFreeze(true);
        // With durations of 0, a preset that got through would show at once, so no tick is needed
        // to prove it was dropped.
        _rig.SetCameraPreset(Preset(30f, 50f, 6f, 12f, Vector3.UnitX, new[] { 0f, 0f, 0f, 0f, 0f }), 1f, Ease.Linear, true);
        Assert.Equal(0f, Height);
        _rig.SetFreeze(false);
        // Height is still 0 after unfreezing, which shows that the dropped preset was not queued
        // and that a null preset changes nothing.
        _rig.SetCameraPreset(null, 1f, Ease.Linear, true);
        Assert.Equal(0f, Height);
    }

    [Fact]
    public void ADirectMoveKillsThatPartsTween()
    {
        _rig.SetHeight(10f, 1f, Ease.Linear, false);
        _scope.Scene.Tick(0.5f);
        _rig.SetHeight(1f, 0f);
        // The old tween would reach 10 during this tick if it were still alive.
        _scope.Scene.Tick(0.5f);
        Assert.Equal(1f, Height);
    }

    [Theory]
    [InlineData(0f, 50f, 20f, 2f)]       // capped at the limit times the real frame time, also while the clock is frozen
    [InlineData(1f, 1.5f, 20f, 1.5f)]    // close enough: onto the target
    [InlineData(1f, 1.5f, 0f, 0f)]       // a limit of 0 stops the follow
    public void TheRigFollowsItsTargetAtACappedSpeedOfRealTime(float timeScale, float distance, float limit, float moved)
    {
        var target = new GameObject("Target").Transform;
        _rig.Init(target);
        // The direction (0.6, 0, 0.8) has length 1, so the distance argument is the exact gap. The
        // target moves after Init because Init places the rig on it. In 0.1 s a limit of 20 allows
        // 2 units: a gap of 50 closes by 2, a gap of 1.5 closes fully.
        target.Position = new Vector3(0.6f, 0f, 0.8f) * distance;
        _rig.SpeedLimit = limit;
        _scope.Scene.Time.TimeScale = timeScale;
        _scope.Scene.Tick(0.1f);
        Assert.Equal(moved, _rig.Transform.Position.Length(), 4);
    }

    [Fact]
    public void InitJumpsOntoTheTarget()
    {
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(10f, 0f, 5f);
        _rig.Init(target);
        Assert.Equal(target.Position, _rig.Transform.Position);
        Assert.Same(target, _rig.Target);
    }

    [Theory]
    [InlineData(10f, 90f, 45f, false, 14.5f)]    // toward 90 at 45 degrees a second
    [InlineData(10f, 12f, 45f, false, 12f)]      // no further than the target
    [InlineData(10f, 350f, 45f, false, 5.5f)]    // the shorter way round
    [InlineData(10f, 30f, 0f, true, 13f)]        // relative: 30 degrees a second
    public void AngleMovesTurnAtMostThisFramesShare(float x, float target, float speed, bool relative, float expected)
    {
        // The turn is scaled by the latest frame's length, so this tick sets it to 0.1 s: 45
        // degrees a second allows 4.5. From 10 toward 350 the short way is 20 degrees down, giving
        // 5.5. The relative case ignores the speed of 0 and takes a tenth of 30 degrees.
        _scope.Scene.Tick(0.1f);
        Assert.Equal(expected, _rig.MoveAngleToward(x, target, speed, relative), 3);
    }
}
