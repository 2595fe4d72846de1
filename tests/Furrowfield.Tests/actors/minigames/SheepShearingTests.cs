/*
 * Plays the sheep shearing game from start to end with a simulated finger and checks progress,
 * tracked events, wool, particles and camera. The constructor completes the camera rig, which must
 * happen before a game starts, because Rub projects the fleece through that camera. StartGame
 * starts the world, opens the game on the sheep and lets 1.6 s pass; Rub then moves the pointer
 * and ticks once per step. The tests share the static CameraRig.Instance and the tracked event
 * list with the code they exercise.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class SheepShearingTests : IDisposable
{
    private readonly AnimalWorld _w = new();
    private InputState Input => InputState.For(_w.Scene);

    public SheepShearingTests()
    {
        // the rig's pivots and its camera, as the game scene has them
        var rig = CameraRig.Instance!;
        // The pivots are nested, yaw around pitch around camera, so turning YRotation swings the
        // camera without changing its pitch.
        var yaw = new GameObject("YRotation", _w.Scene, rig.Transform);
        var pitch = new GameObject("XRotation", _w.Scene, yaw.Transform);
        rig.YRotation = yaw.Transform;
        rig.xRotation = pitch.Transform;
        rig.Camera = new GameObject("RigCamera", _w.Scene, pitch.Transform).AddComponent<Camera>();
        rig.Camera.Depth = 10;
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up on each use; the cast throws if the animal at 2 is not a sheep.
    /// </summary>
    private SheepController Sheep => (SheepController)_w.AnimalAt(2);

    private MiniGameSheep StartGame()
    {
        _w.Start();
        Sheep.StartMiniGame();
        // The instance exists as soon as StartMiniGame returns, so it can be taken before any time
        // has passed.
        var game = (MiniGameSheep)Sheep.MiniGameInstance!;
        _w.Run(1.6f);
        return game;
    }

    /// <summary>
    /// Evaluated anew at each use and kept in tracking order, so comparing it with an array checks
    /// order and count as well as names.
    /// </summary>
    private IEnumerable<string> Events => TessikNubble.TrackedEvents.Select(e => e.Name).Where(n => n.StartsWith("MiniGame"));

    /// <summary>Rubs over the wool's screen projection in a zigzag until <paramref name="until"/> or the time is up; returns the frames rubbed.</summary>
    private int Rub(MiniGameSheep game, Func<bool> until, float seconds)
    {
        var cam = CameraRig.Instance!.Camera!;
        Vector2 At(float t)
        {
            // over the fleece's width and height as the camera sees it
            var fleece = Furrowfield.Play.AutoFarmer.FleeceOnScreen(game.SheepWoolCutter!, cam);
            // The fleece is projected again for each point because the camera orbits during the
            // game. The fast sine crosses the full width about once a second while the slow one
            // takes about seven seconds over the height, which spreads the strokes.
            return fleece.Center + new Vector2(fleece.Width * 0.5f * MathF.Sin(t * 6f), fleece.Height * 0.5f * MathF.Sin(t * 0.9f));
        }
        float time = 0f;
        Input.PressButton(0, At(0f));
        _w.Tick();
        int frames = 0;
        // The life check comes before the caller's condition, so the condition isn't evaluated
        // once the game is over.
        while (time < seconds && game.IsAlive && !until())
        {
            time += AnimalWorld.Frame;
            Input.MovePointer(At(time));
            _w.Tick();
            frames++;
        }
        // Also reached when the game ended mid-stroke, so no finger stays down for later steps.
        Input.ReleaseButton(0, At(time));
        _w.Tick();
        return frames;
    }

    [Fact]
    public void RubbingTheWoolWinsStrictlyAboveTheShareTheSheepCelebratesAndDropsItsWool()
    {
        var game = StartGame();
        var cutter = game.SheepWoolCutter!;
        Assert.Equal(0f, cutter.Progress);
        // The sheep's own object is hidden while the game runs and has to be active again after
        // it.
        Assert.False(Sheep.GameObject.ActiveSelf);
        // The condition never holds, so the rubbing ends by winning or after 40 s; a time-out
        // fails the next check.
        int frames = Rub(game, () => false, 40f);
        Assert.False(game.IsAlive, $"shorn {cutter.Progress} after {frames} frames");
        Assert.True(cutter.Progress > 0.8f);
        float seconds = frames * AnimalWorld.Frame;
        Assert.InRange(seconds, 8f, 40f);
        // at most every second frame at 60 fps
        Assert.InRange(cutter.Paints, 1, frames / 2 + 1);
        Assert.Equal(new[] { "MiniGame:Start:Sheep", "MiniGame:Completed:Sheep" }, Events);
        Assert.True(Sheep.GameObject.ActiveSelf);
        Assert.Equal(AnimalController.StateMachine.Celebrating, Sheep.State);
        // Gives the dropped wool time to reach the inventory.
        _w.Run(3f);
        Assert.Equal(3, _w.Units("Wool")); // one wool times the loot multiplier
        Assert.False(Sheep.HasWool);
        Assert.False(Sheep.ReadyToCollect);
        Assert.True(_w.Game.Save.SeePets);
        // The predicate accepts every entry, so any logged error fails the test.
        Assert.DoesNotContain(_w.Game.Scope.Log.OfLevel(LogLevel.Error), _ => true);
    }

    [Fact]
    public void TheGameEndsOnlyStrictlyAboveTheShareAndPaintAboveItBrightensTheWholeFleece()
    {
        var game = StartGame();
        var cutter = game.SheepWoolCutter!;
        // Progress is measured against the 0.8 share, so 0.8 / 0.8 shows a full bar, yet the game
        // goes on because winning needs more than 0.8.
        cutter.Progress = 0.8f;
        _w.Tick();
        Assert.True(game.IsAlive);
        Assert.Equal(1f, game.Progress);

        cutter.Progress = 0f;
        var p = cutter.Paintable!;
        // At 0.6 every vertex is past one half, but the cutter's progress stays 0 until its next
        // paint reads the surface.
        p.Fill(Color.White, 0.6f);
        int paints = cutter.Paints;
        Rub(game, () => cutter.Paints > paints, 2f);
        // The minimum is taken because vertices under the brush gain more; those outside it show
        // just the overall brightening, 0.6 + 0.01.
        Assert.Equal(0.61f, p.Colors.Min(c => c.R), 3);
        Assert.False(game.IsAlive);
        Assert.Equal(new[] { "MiniGame:Start:Sheep", "MiniGame:Completed:Sheep" }, Events);
    }

    [Fact]
    public void StrokesOverShornWoolLeaveTheParticlesOffAndFreshWoolStartsThem()
    {
        var game = StartGame();
        var cutter = game.SheepWoolCutter!;
        var fx = cutter.Systems[0];
        // a point on the fleece: the top of the ellipsoid
        var centre = cutter.Transform.TransformPoint(new Vector3(0f, cutter.GetComponent<WoolFleece>()!.Radii.Y, 0f));
        var hit = new RaycastHit { Point = centre, Normal = Vector3.UnitY };
        // The gain of this first stroke on unpainted wool drives the particle rate, which is the
        // maximum rate times the gain.
        float fresh = cutter.Paintable!.Paint(centre, SheepWoolCutter.BrushRadius, Color.White, SheepWoolCutter.BrushIntensity);
        Assert.True(fresh >= cutter.FXThreshold, $"fresh {fresh} of {cutter.Paintable.VertexCount} at {centre} / {cutter.Transform.Position} scale {cutter.Transform.LossyScale}");
        cutter.SpawnWoolFXs(fresh, hit);
        Assert.Equal(cutter.maxRates[0] * fresh, fx.RateOverTime, 3);
        // Thirty strokes on one spot nearly fill the vertices under the brush, so the next gain
        // falls below the threshold and the rate goes to 0 instead of shrinking in proportion.
        for (int i = 0; i < 30; i++) cutter.Paintable.Paint(centre, SheepWoolCutter.BrushRadius, Color.White, SheepWoolCutter.BrushIntensity);
        float shorn = cutter.Paintable.Paint(centre, SheepWoolCutter.BrushRadius, Color.White, SheepWoolCutter.BrushIntensity);
        Assert.True(shorn < cutter.FXThreshold);
        cutter.SpawnWoolFXs(shorn, hit);
        Assert.Equal(0f, fx.RateOverTime);
    }

    [Fact]
    public void TheCloseButtonGivesNothingAndPutsTheCameraBackAtTheGameFraming()
    {
        var game = StartGame();
        // Stops part way, above 0.2 but short of the winning share, so the close button is what
        // ends the game.
        Rub(game, () => game.SheepWoolCutter!.Progress > 0.2f, 20f);
        Assert.True(Hud.Click(_w.Game.Ui.CloseMiniGameButton!.GetComponent<Image>()!));
        _w.Tick();
        Assert.False(game.IsAlive);
        Assert.Equal(new[] { "MiniGame:Start:Sheep", "MiniGame:Closed:Sheep" }, Events);
        var rig = CameraRig.Instance!;
        Assert.Equal(50f, MathUtil.ToEuler(rig.xRotation!.LocalRotation).X, 1);
        // Waits as long as the winning test does, so wool given late would show up here too.
        _w.Run(3f);
        Assert.Equal(0, _w.Units("Wool"));
        Assert.True(Sheep.ReadyToCollect);
        Assert.True(Sheep.HasWool);
        Assert.NotEqual(AnimalController.StateMachine.Celebrating, Sheep.State);
        Assert.False(_w.Controller.PetsHiddenForRun);
    }

    [Fact]
    public void TheCameraOrbitRampsToTwentyDegreesASecondOverTwoSeconds()
    {
        // StartGame is not used, since its 1.6 s would skip most of the ramp.
        _w.Start();
        Sheep.StartMiniGame();
        var rig = CameraRig.Instance!;
        float Yaw() => MathUtil.ToEuler(rig.YRotation!.LocalRotation).Y;
        // Each call advances one frame and divides the turn by its length; DeltaAngle keeps a step
        // across 0 or 360 degrees from looking like a full turn.
        float Speed()
        {
            float a = Yaw();
            _w.Tick();
            return MathUtil.DeltaAngle(a, Yaw()) / AnimalWorld.Frame;
        }
        _w.Tick();
        // The yaw decreases, so speeds are negative: near 0 at the start, about -10 after one
        // second, and held at -20 once two seconds have passed.
        Assert.InRange(Speed(), -2f, 0f);
        _w.Run(0.97f);
        Assert.InRange(Speed(), -11f, -9f);
        _w.Run(1.5f);
        Assert.Equal(-20f, Speed(), 1);
    }
}
