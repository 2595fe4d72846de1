/*
 * Drives the creative camera through its script, panel, settings and console command, and checks
 * the pose and field of view that result. xunit creates a new instance for each test case, so each
 * starts from a fresh CreativeCameraWorld that Dispose tears down. Some tests use After, which
 * calls Script.Step directly and puts the pose back, so the tool need not be on. Others switch the
 * tool on, feed input and let the scene tick, as a player would. The enabled flag and the current
 * manager are static, hence the "Game" collection, whose tests do not run in parallel with one
 * another.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class CreativeCameraTests : IDisposable
{
    private readonly CreativeCameraWorld _w = new();

    public void Dispose() => _w.Dispose();

    private Transform CamT => _w.Cam.Transform;

    /// <summary>
    /// World-space position and rotation, read afresh on each access, so a copy must be kept to
    /// compare against later.
    /// </summary>
    private (Vector3, Quaternion) Pose => (CamT.Position, CamT.Rotation);

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Calls the thumbstick's own handler for a named button. A name that is not listed falls
    /// through to move down, so "down" works and a misspelt name would silently do the same.
    /// </summary>
    private void Hold(string button, bool down)
    {
        var s = _w.Stick;
        Action<bool> set = button switch
        {
            "yawLeft" => s.LeftYawButtonDown, "yawRight" => s.RightYawButtonDown,
            "pitchUp" => s.UpPitchButtonDown, "pitchDown" => s.DownPitchButtonDown,
            "forward" => s.ForwardButtonDown, "backward" => s.BackwardButtonDown,
            "up" => s.MoveUpButtonDown, _ => s.MoveDownButtonDown,
        };
        set(down);
    }

    /// <summary>The pose after holding <paramref name="buttons"/> for one step of 0.5 s from the starting pose.</summary>
    private (Vector3 position, Quaternion rotation) After(params string[] buttons)
    {
        // The buttons are released and the pose is put back before returning, so several calls in
        // one test start from the same place and their results can be compared directly.
        var start = Pose;
        foreach (var b in buttons) Hold(b, true);
        _w.Script.Step(0.5f);
        foreach (var b in buttons) Hold(b, false);
        var result = Pose;
        CamT.SetPositionAndRotation(start.Item1, start.Item2);
        return result;
    }

    [Theory]
    [InlineData("yawLeft", "yawRight")]
    [InlineData("pitchUp", "pitchDown")]
    [InlineData("forward", "backward")]
    [InlineData("up", "down")]
    public void OfTwoOppositeButtonsHeldTheFirstAloneApplies(string first, string second)
    {
        // Three runs from one pose: both buttons together must equal the first alone. The last
        // assertion guards against an empty pass, since a second button that did nothing would
        // also leave the two results equal.
        var both = After(first, second);
        var alone = After(first);
        var other = After(second);
        AssertNear(alone.position, both.position);
        Assert.True(MathUtil.Angle(alone.rotation, both.rotation) < 0.01f);
        Assert.True(Vector3.Distance(other.position, both.position) > 1f, "the second button moved nothing of its own");
    }

    [Fact]
    public void TheButtonsTurnAboutTheGroundPointAndMoveAtTheirSensitivities()
    {
        // The camera orbits this point, so after a yaw or a pitch the distance to it must be
        // unchanged; after a yaw the view must also still meet the ground there.
        var ground = CreativeCameraScript.GroundPoint(CamT.Position, CamT.Forward);
        Assert.Equal(0f, ground.Y, 4);
        float reach = Vector3.Distance(CamT.Position, ground);

        var yawed = After("yawLeft"); // 0.5 s x 45°/s
        AssertNear(ground, CreativeCameraScript.GroundPoint(yawed.position, Vector3.Transform(Vector3.UnitZ, yawed.rotation)));
        Assert.Equal(reach, Vector3.Distance(yawed.position, ground), 3);
        Assert.Equal(22.5f, MathUtil.Angle(CamT.Rotation, yawed.rotation), 1);

        var pitched = After("pitchUp");
        Assert.Equal(reach, Vector3.Distance(pitched.position, ground), 3);
        Assert.Equal(22.5f, MathUtil.Angle(CamT.Rotation, pitched.rotation), 1);

        // Half a second gives 45 units forward, a rate of 90 a second, and 22.5 units down, a rate
        // of 45. Both follow the camera's own axes and not the world's.
        AssertNear(CamT.Position + CamT.Forward * 45f, After("forward").position);
        AssertNear(CamT.Position - CamT.Up * 22.5f, After("down").position);

        // an edited sensitivity is the one in force
        _w.Manager.CreativeCameraSettings!.ForwardBackwardSensitivity.Value = 10f;
        // 10 units a second for 0.5 s gives 5, read from the field without any restart of the
        // tool.
        AssertNear(CamT.Position + CamT.Forward * 5f, After("forward").position);
    }

    [Fact]
    public void PressingAHoldButtonOnThePanelMovesTheCameraUntilReleased()
    {
        _w.Manager.EnableCreativeCamera(true);
        _w.Tick();
        // The button is found by its object name and pressed at its screen centre, so the path
        // from pointer input through the EventTrigger to the held flag is tested too.
        var forward = _w.Stick.GetComponentsInChildren<EventTrigger>().Single(t => t.GameObject.Name == "CREATIVE_FORWARD");
        var at = forward.GetComponent<RectTransform>()!.ScreenCenter;
        _w.Input.PressButton(0, at);
        _w.Tick();
        Assert.True(_w.Stick.ForwardButtonIsDown);
        // Read after the frame of the press, so whatever that frame moved is left out and the next
        // half second accounts for exactly 45 units.
        var start = CamT.Position;
        _w.Tick(0.5f);
        AssertNear(start + CamT.Forward * 45f, CamT.Position);
        _w.Input.ReleaseButton(0, at + new Vector2(300f, 300f)); // let go elsewhere
        _w.Tick();
        Assert.False(_w.Stick.ForwardButtonIsDown);
        // Read after the frame of the release, for the same reason: from here on no movement at
        // all may be added.
        var released = CamT.Position;
        _w.Tick(0.5f);
        AssertNear(released, CamT.Position);
    }

    /// <summary>
    /// Each row holds origin, direction, expected point and whether the ground is hit. On a miss
    /// the point lies 5 along the ray: for the upward row, (0, 2, 0) + 5 x (0, 0.6, 0.8) = (0, 5,
    /// 4).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, bool> GroundRays => new()
    {
        // looking straight down from 10 up
        { new Vector3(1f, 10f, 2f), new Vector3(0f, -1f, 0f), new Vector3(1f, 0f, 2f), true },
        // level: 5 ahead, no ground under the pointer
        { new Vector3(0f, 2f, 0f), new Vector3(0f, 0f, 1f), new Vector3(0f, 2f, 5f), false },
        // near level
        { new Vector3(0f, 2f, 0f), new Vector3(0f, 1e-7f, 1f), new Vector3(0f, 2f, 5f), false },
        // upward: the plane lies behind
        { new Vector3(0f, 2f, 0f), new Vector3(0f, 0.6f, 0.8f), new Vector3(0f, 5f, 4f), false },
    };

    [Theory]
    [MemberData(nameof(GroundRays))]
    public void TheGroundPointIsWhereTheRayMeetsTheGroundElseFiveAhead(Vector3 origin, Vector3 direction, Vector3 expected, bool hits)
    {
        AssertNear(expected, CreativeCameraScript.GroundPoint(origin, direction));
        // GroundPoint gives a usable point either way, while TryGroundHit also tells a real hit
        // from the fallback; its out value is compared just for hits.
        Assert.Equal(hits, CreativeCameraScript.TryGroundHit(origin, direction, out var point));
        if (hits) AssertNear(expected, point);
    }

    [Fact]
    public void ALevelCameraTurnsAboutThePointFiveAhead()
    {
        // Looking along +Z from height 2, the view never meets the ground, so the pivot is the
        // fallback point (0, 2, 5).
        CamT.SetPositionAndRotation(new Vector3(0f, 2f, 0f), Quaternion.Identity);
        var after = After("yawLeft");
        Assert.Equal(5f, Vector3.Distance(after.position, new Vector3(0f, 2f, 5f)), 3);
        // A pivot computed by dividing by a zero slope would put infinity or NaN into the
        // position; this assertion rules that out.
        Assert.True(float.IsFinite(after.position.X));
    }

    [Fact]
    public void AMouseDragPansSoThatTheGrabbedGroundStaysUnderThePointer()
    {
        _w.Manager.EnableCreativeCamera(true);
        var from = new Vector2(270f, 700f);
        var ray0 = _w.Cam.ScreenPointToRay(from);
        // The ground point under the pointer before the drag is the reference; it must be a real
        // hit for the comparison at the end to mean anything.
        Assert.True(CreativeCameraScript.TryGroundHit(ray0.Origin, ray0.Direction, out var grabbed));
        _w.Input.PressButton(0, from);
        // The press needs a frame of its own so that the script can take hold of the ground; the
        // pan comes in the next frame, once the pointer has moved.
        _w.Tick();
        var to = new Vector2(330f, 620f);
        _w.Input.MovePointer(to);
        _w.Tick();
        // The ray is cast again from the moved camera through the new pointer position, and it
        // must land on the ground point first grabbed, within a hundredth of a unit.
        var ray = _w.Cam.ScreenPointToRay(to);
        Assert.True(CreativeCameraScript.TryGroundHit(ray.Origin, ray.Direction, out var under));
        AssertNear(grabbed, under, 1e-2f);
        _w.Input.ReleaseButton(0, to);
        _w.Tick();
        Assert.False(_w.Script.wasPanningLastFrame);
    }

    [Fact]
    public void APointerRayThatMissesTheGroundNeitherGrabsNorPans()
    {
        _w.Manager.EnableCreativeCamera(true);
        // A level camera sees no ground in the upper half of the view, and both pointer positions
        // lie there, so neither the press nor the move finds a point to hold.
        CamT.SetPositionAndRotation(new Vector3(0f, 2f, 0f), Quaternion.Identity);
        var top = new Vector2(270f, 900f); // above the horizon
        _w.Input.PressButton(0, top);
        _w.Tick();
        _w.Input.MovePointer(new Vector2(200f, 940f));
        _w.Tick();
        AssertNear(new Vector3(0f, 2f, 0f), CamT.Position);
        Assert.False(_w.Script.wasPanningLastFrame);
    }

    [Fact]
    public void APressOnThePanelNeitherPansNorZooms()
    {
        _w.Manager.EnableCreativeCamera(true);
        var before = Pose;
        // This point lies over the tool's panel, which must keep both the press and the wheel from
        // the camera: the view stays at its initial 60 degrees.
        var onPanel = new Vector2(270f, 150f);
        _w.Input.PressButton(0, onPanel);
        _w.Input.Scroll(new Vector2(0f, 2f));
        _w.Tick();
        Assert.False(_w.Script.wasPanningLastFrame);
        Assert.Equal(60f, _w.Cam.FieldOfView);
        AssertNear(before.Item1, CamT.Position);
    }

    /// <summary>
    /// One wheel unit is worth 10 degrees, starting from 60: 1 gives 50 and -2 gives 80. The rows
    /// with 100 and -100 would give -940 and 1060, and stop at the limits 1 and 179.
    /// </summary>
    [Theory]
    [InlineData(1f, 50f)]
    [InlineData(-2f, 80f)]
    [InlineData(100f, 1f)]
    [InlineData(-100f, 179f)]
    public void TheWheelForwardNarrowsTheViewWithinOneAnd179Degrees(float scroll, float fov)
    {
        _w.Manager.EnableCreativeCamera(true);
        // The pointer is moved off the panel first, because a scroll over the panel does not zoom.
        _w.Input.MovePointer(new Vector2(270f, 700f));
        _w.Input.Scroll(new Vector2(0f, scroll));
        _w.Tick();
        Assert.Equal(fov, _w.Cam.FieldOfView, 3);
    }

    /// <summary>
    /// The value is each offset divided by the radius of 120 and limited to 1 per axis, while the
    /// knob is limited by its distance from the centre. For (200, 200) both values saturate at 1,
    /// but the knob stops at 120 / √2 = 84.85 on each axis.
    /// </summary>
    [Theory]
    [InlineData(240f, 0f, 1f, 0f, 120f, 0f)]
    [InlineData(200f, 200f, 1f, 1f, 84.85f, 84.85f)]
    [InlineData(60f, -30f, 0.5f, -0.25f, 60f, -30f)]
    public void TheStickSaturatesEachAxisAndTheKnobStopsAtTheRadius(float dx, float dy, float vx, float vy, float kx, float ky)
    {
        var stick = _w.Stick;
        var knob = stick._stick!.GetComponent<RectTransform>()!;
        Assert.Equal(120f, stick._radius);
        stick.Follow(stick._startPos + new Vector2(dx, dy));
        Assert.Equal(vx, stick.Value.X, 3);
        Assert.Equal(vy, stick.Value.Y, 3);
        var moved = knob.ScreenCenter - stick._startPos;
        Assert.Equal(kx, moved.X, 0);
        Assert.Equal(ky, moved.Y, 0);
    }

    [Fact]
    public void AHeldKnobMovesTheCameraByItsValueEachFrameAndReleasingStopsIt()
    {
        _w.Manager.EnableCreativeCamera(true);
        var stick = _w.Stick;
        // A frame is run before the knob's rest position is read, and the check below makes sure
        // that position has been filled in.
        _w.Tick();
        var start = stick._startPos;
        Assert.True(stick._startPos != Vector2.Zero);
        var before = CamT.Position;
        _w.Input.PressButton(0, start);
        _w.Tick();
        Assert.True(stick.IsDown);
        // Twice the radius to the right, so the horizontal value is pinned at 1 and the vertical
        // one stays 0.
        _w.Input.MovePointer(start + new Vector2(240f, 0f));
        _w.Tick();
        float x1 = CamT.Position.X;
        _w.Tick();
        // one world unit a frame at full right, whatever the frame time
        Assert.Equal(x1 + 1f, CamT.Position.X, 3);
        // A frame thirty times as long adds the same single unit, so x1 + 1 becomes x1 + 2; with
        // time scaling it would jump much further.
        _w.Tick(0.5f);
        Assert.Equal(x1 + 2f, CamT.Position.X, 3);
        Assert.Equal(before.Z, CamT.Position.Z, 3);
        _w.Input.ReleaseButton(0, start + new Vector2(240f, 0f));
        _w.Tick();
        // Sampled one frame after the release, so that a last movement in that frame would not be
        // mistaken for drift.
        float released = CamT.Position.X;
        _w.Tick();
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(released, CamT.Position.X, 3);
    }

    [Fact]
    public void TheEasingListStartsWithInOutQuadWhichIsInForceAndAPickSetsTheEasing()
    {
        var settings = _w.Manager.CreativeCameraSettings!;
        var drop = settings.EasingDropDown!;
        Assert.Equal(Ease.InOutQuad, _w.Manager.CameraSettings.Ease);
        Assert.Equal("InOutQuad", drop.Options[0]);
        // Both sides are sorted, so the list must hold each easing name exactly once but may order
        // them freely; the order matters just for the first entry.
        Assert.Equal(Enum.GetValues<Ease>().Select(e => e.ToString()).OrderBy(s => s), drop.Options.OrderBy(s => s));
        // The index is looked up by name because the position in the list need not match the
        // enum's numeric value.
        drop.Select(drop.Options.IndexOf("OutBounce"));
        Assert.Equal(Ease.OutBounce, _w.Manager.CameraSettings.Ease);
    }

    [Fact]
    public void TheSensitivityFieldsStartFromTheSettingsAndFollowNumbersOnly()
    {
        var settings = _w.Manager.CreativeCameraSettings!;
        var yaw = settings.YawSensitivity;
        Assert.Equal("45", yaw.Field!.Value);
        yaw.Field.Focus();
        // Deleting the last character turns "45" into "4", which takes effect at once; text that
        // does not parse leaves the last good number in place.
        yaw.Field.Type(KeyCode.Backspace);
        Assert.Equal(4f, yaw.Value);
        yaw.Field.Type(KeyCode.Minus); // "4-" is no number
        Assert.Equal(4f, yaw.Value);
        Assert.Equal(45f, _w.Manager.CameraSettings.YawSensitivity); // not written back
    }

    [Fact]
    public void TheConsoleSwitchesTheToolAndThePanelAndSwitchingOffPutsTheCameraBack()
    {
        var root = _w.Manager.CreativeRoot!.GameObject;
        Assert.False(root.ActiveSelf);
        // The local pose is kept because the camera hangs below the rig, and putting it back means
        // restoring its place relative to its parent.
        var local = (CamT.LocalPosition, CamT.LocalRotation);
        // off: the script does nothing
        _w.Stick.ForwardButtonDown(true);
        _w.Tick();
        Assert.Equal(local.LocalPosition, CamT.LocalPosition);

        Assert.True(DevConsole.Execute("EnableCreativeCamera true"));
        Assert.True(CreativeCameraManager.IsEnabled);
        Assert.True(root.ActiveSelf);
        // The forward button is still held from before the switch, so this half second moves the
        // camera away from its saved pose.
        _w.Tick(0.5f);
        _w.Stick.ForwardButtonDown(false);
        _w.Input.MovePointer(new Vector2(270f, 700f));
        _w.Input.Scroll(new Vector2(0f, 1f));
        _w.Tick();
        Assert.NotEqual(local.LocalPosition, CamT.LocalPosition);
        Assert.Equal(50f, _w.Cam.FieldOfView);

        // the settings tab's reset puts it back while the tool stays on
        _w.Manager.CreativeCameraSettings!.OnResetCameraButtonClicked();
        Assert.Equal(local.LocalPosition, CamT.LocalPosition);
        Assert.Equal(60f, _w.Cam.FieldOfView);
        Assert.True(CreativeCameraManager.IsEnabled);

        // Moved away a second time, so that switching off has something of its own to restore
        // after the reset.
        _w.Stick.MoveUpButtonDown(true);
        _w.Tick(0.5f);
        _w.Stick.MoveUpButtonDown(false);
        Assert.True(DevConsole.Execute("EnableCreativeCamera false"));
        Assert.False(CreativeCameraManager.IsEnabled);
        Assert.False(root.ActiveSelf);
        AssertNear(local.LocalPosition, CamT.LocalPosition);
        Assert.True(MathUtil.Angle(local.LocalRotation, CamT.LocalRotation) < 0.01f);

        // off again, the rig follows its target
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(3f, 0f, 0f);
        _w.Rig.Target = target;
        // Following resumes with the tool off, and one second of ticking brings the rig to its
        // target.
        _w.Tick(1f);
        AssertNear(target.Position, _w.Rig.Transform.Position);
    }

    [Fact]
    public void ANewSceneStartsWithTheToolOffWhateverTheLastOneLeft()
    {
        // The flag is static and outlives the world that set it, so building a new tool must clear
        // it and make the new manager the current instance.
        _w.Manager.EnableCreativeCamera(true);
        var canvas = new GameObject("NextUI");
        RectTransform.Of(canvas);
        canvas.AddComponent<Canvas>();
        var next = CreativeCameraBuilder.Build(canvas.Transform, _w.Rig);
        Assert.False(CreativeCameraManager.IsEnabled);
        Assert.Same(next, CreativeCameraManager.Instance);
    }

    [Fact]
    public void WhileTheToolIsOnTheRigNeitherFollowsNorKeepsPresetRequests()
    {
        var target = new GameObject("Target").Transform;
        _w.Rig.Target = target;
        _w.Manager.EnableCreativeCamera(true);
        target.Position = new Vector3(4f, 0f, 0f);
        var preset = new CameraRig.CameraPreset { CameraHeight = new CameraMovementFloat(9f, 0f) };
        // The request for height 9 arrives while the tool is on. The height shows up as the local
        // Y of YRotation, which must stay 0 both now and after switching off.
        _w.Rig.SetCameraPreset(preset, 1f, Ease.Linear, true);
        _w.Tick(1f);
        Assert.Equal(Vector3.Zero, _w.Rig.Transform.Position);
        Assert.Equal(0f, _w.Rig.YRotation!.LocalPosition.Y);
        _w.Manager.EnableCreativeCamera(false);
        // The target moved while the tool was on; the rig catches up with it now, although the
        // preset is gone.
        _w.Tick(1f);
        Assert.Equal(0f, _w.Rig.YRotation!.LocalPosition.Y); // dropped, not replayed
        AssertNear(target.Position, _w.Rig.Transform.Position);
    }

    [Fact]
    public void TheTabsShowTheMainPartsOrTheSettings()
    {
        var m = _w.Manager;
        m.EnableCreativeCamera(true);
        Assert.True(m.VirtualThumbstick!.GameObject.ActiveSelf);
        Assert.True(m.TravellingRecorder!.GameObject.ActiveSelf);
        Assert.False(m.CreativeCameraSettings!.GameObject.ActiveSelf);
        m.TabsManager!.ButtonClicked((int)Tab.Settings);
        Assert.False(m.VirtualThumbstick.GameObject.ActiveSelf);
        Assert.False(m.TravellingRecorder.GameObject.ActiveSelf);
        Assert.True(m.CreativeCameraSettings.GameObject.ActiveSelf);
        // The chosen tab's button has alpha 0.55 and the other 0.35; index 0 is the main tab and
        // index 1 the settings.
        Assert.Equal(0.55f, m.TabsManager.TabsButtons[1].GetComponent<Image>()!.Color.A, 3);
        Assert.Equal(0.35f, m.TabsManager.TabsButtons[0].GetComponent<Image>()!.Color.A, 3);
        // A tab number outside the enum's known tabs must leave the parts as they are, with the
        // settings still showing.
        m.OnTabClicked((Tab)7);
        Assert.True(m.CreativeCameraSettings.GameObject.ActiveSelf);
    }
}
