/*
 * Checks a camera recorder that stores a start and an end shot and plays a glide between them,
 * while a panel slides out of view and back. The constructor turns the creative camera on and
 * ticks once before it stops the game clock, and Dispose restores that clock. Tests store shots
 * with Shoot or SetBoth, start a run with Play, and advance it with Wait, then compare camera
 * pose, field of view and panel height with the expected moment on the timeline.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>The recorder with the game clock stopped: everything runs on real-time steps.</summary>
[Collection("Game")]
public class TravellingRecorderTests : IDisposable
{
    private readonly CreativeCameraWorld _w = new();
    private static readonly Vector3 A = new(0f, 10f, -10f), B = new(20f, 6f, 4f);
    private static readonly Quaternion RotA = MathUtil.Euler(40f, 0f, 0f), RotB = MathUtil.Euler(30f, 90f, 0f);

    public TravellingRecorderTests()
    {
        _w.Manager.EnableCreativeCamera(true);
        _w.Tick();
        Time.TimeScale = 0f;
    }

    public void Dispose()
    {
        // The time scale is static, so leaving it at zero would carry the stopped clock into later
        // tests.
        Time.TimeScale = 1f;
        _w.Dispose();
    }

    private Transform CamT => _w.Cam.Transform;
    /// <summary>
    /// Zero is the panel's place on screen; HiddenY lies below it.
    /// </summary>
    private float PanelY => _w.Manager.CreativeRoot!.AnchoredPosition.Y;

    private void Shoot(bool start, Vector3 position, Quaternion rotation, float fov)
    {
        CamT.SetPositionAndRotation(position, rotation);
        _w.Cam.FieldOfView = fov;
        _w.Recorder.SetPoint(start);
    }

    private void SetBoth()
    {
        Shoot(true, A, RotA, 40f);
        Shoot(false, B, RotB, 70f);
        // Parks the camera far from both shots, so finding it at A after Play proves the jump to
        // the start.
        CamT.Position = new Vector3(100f, 100f, 100f);
    }

    private void Play(string duration)
    {
        _w.Recorder._playInputDuration!.Value = duration;
        _w.Recorder.OnPlayButtonClicked();
    }

    /// <summary>Real seconds in steps of a tenth.</summary>
    private void Wait(float seconds)
    {
        // The step count is rounded because a float product can land just under a whole number;
        // 2.5 s gives 25 ticks of 0.1 s.
        for (int i = 0, n = (int)MathF.Round(seconds * 10f); i < n; i++) _w.Tick(0.1f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");

    [Fact]
    public void APlayJumpsToTheStartGlidesAfterThreeSecondsAndThePanelIsBackByEightPlusTheDuration()
    {
        // Compared again at the end: the whole run must pass without moving game time.
        float gameTime = _w.Scene.Time.Time;
        SetBoth();
        Assert.Equal(UIUtility.Localize("CREATIVE_SET"), _w.Recorder._startSetText!.Value);
        Assert.Equal(HudStyle.Accept, _w.Recorder._endSetText!.Color);
        Play("5");
        Assert.Equal(5f, _w.Recorder._duration);
        AssertNear(A, CamT.Position);
        Assert.Equal(40f, _w.Cam.FieldOfView, 3);
        Wait(2f);
        Assert.Equal(TravellingRecorder.HiddenY, PanelY, 2);
        Wait(1f);
        AssertNear(A, CamT.Position); // the glide starts at 3 s
        Wait(2.5f);
        // At 5.5 s the glide is 2.5 s into its 5 s. X runs from 0 to 20, so the range only demands
        // that the camera has left A and not reached B, whatever the easing.
        Assert.InRange(CamT.Position.X, 1f, 19f);
        Wait(2.5f); // 8 s = 3 + 5
        AssertNear(B, CamT.Position);
        Assert.True(MathUtil.Angle(RotB, CamT.Rotation) < 0.1f);
        Assert.Equal(70f, _w.Cam.FieldOfView, 2);
        Wait(3f); // 11 s: the panel starts back
        Assert.Equal(TravellingRecorder.HiddenY, PanelY, 2);
        Wait(1f);
        // At 12 s the panel must be on its way, at least one unit from either end.
        Assert.InRange(PanelY, TravellingRecorder.HiddenY + 1f, -1f);
        Wait(1f); // 13 s
        Assert.Equal(0f, PanelY, 2);
        Assert.False(_w.Recorder.IsPlaying);
        Assert.Equal(gameTime, _w.Scene.Time.Time);
    }

    /// <summary>
    /// The first and last rows lack one shot. The others have both shots, but a duration that is
    /// negative, empty or fractional.
    /// </summary>
    [Theory]
    [InlineData(true, false, "2")]
    [InlineData(true, true, "-1")]
    [InlineData(true, true, "")]
    [InlineData(true, true, "-4")]
    [InlineData(true, true, "1.5")]
    [InlineData(false, true, "3")]
    public void AMissingShotOrDurationOnlyWarns(bool start, bool end, string duration)
    {
        if (start) Shoot(true, A, RotA, 40f);
        if (end) Shoot(false, B, RotB, 70f);
        var elsewhere = new Vector3(5f, 5f, 5f);
        CamT.Position = elsewhere;
        Play(duration);
        Assert.Single(_w.Scope.Log.OfLevel(LogLevel.Warning), e => e.Message == TravellingRecorder.MissingWarning);
        // Four seconds outlast the 3 s wait before a glide, so a run that started despite the
        // warning would have moved the camera.
        Wait(4f);
        AssertNear(elsewhere, CamT.Position);
        Assert.Equal(0f, PanelY);
        Assert.False(_w.Recorder.IsPlaying);
    }

    [Fact]
    public void SettingAShotTwiceKeepsTheSecondAndGoToPutsTheCameraThere()
    {
        Shoot(true, A, RotA, 40f);
        Shoot(true, B, RotB, 70f);
        CamT.Position = Vector3.Zero;
        _w.Recorder.GoToPoint(true);
        AssertNear(B, CamT.Position);
        Assert.Equal(70f, _w.Cam.FieldOfView);
        _w.Recorder.GoToPoint(false); // not set: stays
        AssertNear(B, CamT.Position);
    }

    [Fact]
    public void ASecondPlayDuringATravellingEndsAtItsOwnShotAndThePanelReturnsOnce()
    {
        SetBoth();
        Play("4");
        Wait(5f); // mid-glide
        var c = new Vector3(-10f, 4f, 0f);
        // Replaces the end shot in mid-glide and leaves the camera at c, so the next check at A
        // shows that the second play jumped.
        Shoot(false, c, RotA, 50f);
        Play("2");
        AssertNear(A, CamT.Position);
        Wait(5f); // 3 + 2
        AssertNear(c, CamT.Position);
        Assert.Equal(50f, _w.Cam.FieldOfView, 2);
        Wait(1f); // past where the first play's return would have begun (4 + 6 = 10 s from its click)
        Assert.Equal(TravellingRecorder.HiddenY, PanelY, 2);
        // The second play's return is due 6 + 2 = 8 s after its click and ends at 10 s. Sampling
        // starts at 6 s and lasts 5 s, so it covers the whole return and a second of rest.
        var ys = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            _w.Tick(0.1f);
            ys.Add(PanelY);
        }
        Assert.Equal(0f, PanelY, 2);
        // once back it stays back: no second return starts from below
        int back = ys.FindIndex(y => MathF.Abs(y) < 0.01f);
        // FindIndex gives -1 if the panel never comes back, and 0 would mean it was already back
        // at the first sample; both fail.
        Assert.True(back > 0 && ys.Skip(back).All(y => MathF.Abs(y) < 0.01f));
        AssertNear(c, CamT.Position);
    }
}
