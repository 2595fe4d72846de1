/*
 * Covers the visual helpers of the farmer: particle effects that fade by their particle limit, the
 * alternating slash rotation and the watering can's droplet. Fade tests share a helper that
 * returns an effect with one silent particle system, then switch it on and off and sample the
 * limit between ticks. The sampled times rely on a fade being finished within 0.5 s and still
 * under way at 0.2 s.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class EffectTests : IDisposable
{
    private readonly GameScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private (SmoothFXActivation fx, ParticleSystem system) Effect()
    {
        var go = new GameObject("FX");
        var system = new GameObject("Particles", _scope.Scene, go.Transform).AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        // The system is silenced before the effect gets it, so a later IsPlaying of true can only
        // come from switching the effect on.
        system.Stop(true, true);
        var fx = go.AddComponent<SmoothFXActivation>();
        fx.Systems = new ParticleSystem?[] { system };
        _scope.Scene.Tick(0.02f);
        return (fx, system);
    }

    [Fact]
    public void AnEffectFadesInByItsParticleCountAndOutUntilItStops()
    {
        var (fx, system) = Effect();
        fx.Active();
        Assert.True(system.IsPlaying);
        _scope.Scene.Tick(0.2f);
        // The bounds leave out 0 and 1000, so the fade must be partway at 0.2 s, neither unstarted
        // nor finished.
        Assert.InRange(system.MaxParticles, 1, 999);
        _scope.Scene.Tick(0.3f);
        Assert.Equal(1000, system.MaxParticles);
        fx.Desactive();
        _scope.Scene.Tick(0.2f);
        Assert.True(system.IsPlaying);
        _scope.Scene.Tick(0.3f);
        Assert.Equal(0, system.MaxParticles);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void TwoFadeOutsInARowStartOneFade()
    {
        var (fx, system) = Effect();
        fx.Active();
        _scope.Scene.Tick(0.5f);
        fx.Desactive();
        _scope.Scene.Tick(0.2f);
        int halfway = system.MaxParticles;
        fx.Desactive();
        _scope.Scene.Tick(0.05f);
        // A fade restarted by the second call would be only 0.05 s old, less advanced than the
        // first was at 0.2 s, and its count would lie above halfway.
        Assert.True(system.MaxParticles < halfway); // still the first fade, not a new one from 1000
        Assert.True(fx.IsDisabling);
    }

    [Fact]
    public void SwitchingOnDuringAFadeOutKeepsTheEffectOn()
    {
        var (fx, system) = Effect();
        fx.Active();
        _scope.Scene.Tick(0.5f);
        fx.Desactive();
        _scope.Scene.Tick(0.1f);
        fx.Active();
        // Half a second is long enough for the interrupted fade-out to have run to its end and
        // stopped the system, had it not been cancelled.
        _scope.Scene.Run(5, 0.1f);
        Assert.True(system.IsPlaying);
        Assert.Equal(1000, system.MaxParticles);
    }

    [Fact]
    public void AnEffectDrivenByTheAnimationIgnoresFades()
    {
        var (fx, system) = Effect();
        // The flag has to be set before Active, since that call is the one expected to do nothing.
        fx.ControlledByAnim = true;
        fx.Active();
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void SlashesAlternateAndTheDropStaysUpright()
    {
        var slash = new GameObject("Slash").AddComponent<SlashRotation>();
        var yaws = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            slash.ReverseSlashRotation();
            yaws.Add(MathF.Round(MathUtil.ToEuler(slash.Transform.LocalRotation).Y));
        }
        // The first call turns the slash to 180 and the next one back to 0. Yaws are rounded to
        // whole degrees to absorb the error of the quaternion conversion.
        Assert.Equal(new[] { 180f, 0f, 180f }, yaws);

        var can = new GameObject("Can");
        var drop = new GameObject("Drop", _scope.Scene, can.Transform).Transform;
        var watering = can.AddComponent<WateringCan>();
        watering.Droplet = drop;
        // The can is tilted by 40 degrees and the drop is its child, so without correction the
        // drop would inherit that tilt. Its world rotation must come back to identity during the
        // tick.
        can.Transform.Rotation = MathUtil.Euler(40f, 0f, 0f);
        watering.Active();
        _scope.Scene.Tick(0.02f);
        Assert.True(MathUtil.Angle(Quaternion.Identity, drop.Rotation) < 0.01f);
        watering.Desactive();
        Assert.False(watering.IsPlayerWaterring);
    }
}
