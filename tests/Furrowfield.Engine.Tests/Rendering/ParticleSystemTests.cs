/*
 * Checks how many particles a system holds over time and how its playing states change. NewSystem
 * sets a system up while its object is inactive and then activates it, so the settings are in
 * place before it wakes and starts to play. Most tests then step the scene in frames of 1/60
 * second and compare counts, which works because the seed is fixed and the default lifetime of 100
 * seconds outlasts the runs.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests;

public class ParticleSystemTests
{
    private const float Dt = 1f / 60f;

    private static ParticleSystem NewSystem(Scene scene, Action<ParticleSystem>? setup = null)
    {
        var go = new GameObject("FX", scene);
        // On an active object AddComponent would wake the system at once, before setup has run.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.RandomSeed = 7;
        ps.StartLifetime = 100f;
        setup?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// The rate need not give whole particles per frame. At 3 per second a frame adds 0.05, so the
    /// fraction has to carry over: 120 frames give 6.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(120f, 0.5f, 60)]
    [InlineData(3f, 2f, 6)]
    [InlineData(0f, 1f, 0)]
    public void RateOverTimeEmitsThatManyPerSecond(float rate, float seconds, int expected)
    {
        var scene = new Scene();
        var ps = NewSystem(scene, p => p.RateOverTime = rate);
        scene.RunFor(seconds, Dt);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void BurstsFireOncePerCycleIncludingAtTimeZero()
    {
        var scene = new Scene();
        var ps = NewSystem(scene, p =>
        {
            p.RateOverTime = 0f;
            p.Duration = 1f;
            p.Bursts = new() { new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3, cycles: 2, interval: 0.1f) };
        });
        // The clock stands at about 0.017, 0.517, 0.817 and 1.067 seconds after the four runs. The
        // first passes the burst of 5, the second the burst of 3 at 0.5, the third its repeat at
        // 0.6, and the last the start of the next cycle.
        scene.Tick(Dt);
        Assert.Equal(5, ps.ParticleCount);
        scene.RunFor(0.5f, Dt);
        Assert.Equal(8, ps.ParticleCount);
        scene.RunFor(0.3f, Dt);
        Assert.Equal(11, ps.ParticleCount);
        scene.RunFor(0.25f, Dt); // into the second cycle: its time-zero burst
        Assert.Equal(16, ps.ParticleCount);
    }

    [Fact]
    public void MaxParticlesCapsTheLiveCount()
    {
        var scene = new Scene();
        var ps = NewSystem(scene, p => { p.RateOverTime = 1000f; p.MaxParticles = 25; });
        scene.RunFor(1f, Dt);
        Assert.Equal(25, ps.ParticleCount);
        ps.MaxParticles = 0;
        scene.Tick(Dt);
        Assert.Equal(25, ps.ParticleCount); // lowering the cap blocks emission, the live ones stay
    }

    [Fact]
    public void StopEndsEmissionAndParticlesDieOfAge()
    {
        var scene = new Scene();
        var ps = NewSystem(scene, p => { p.RateOverTime = 20f; p.StartLifetime = 0.5f; });
        scene.RunFor(1f, Dt);
        Assert.True(ps.IsPlaying);
        int alive = ps.ParticleCount;
        // 20 per second living half a second makes about 10; the range allows one more or less at
        // the edges.
        Assert.InRange(alive, 9, 11);
        ps.Stop();
        // Stop ends IsPlaying at once, while IsRunning holds until the last particle has died.
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsRunning);
        // Longer than the lifetime of 0.5 seconds, so even the youngest particle is gone.
        scene.RunFor(0.6f, Dt);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
        ps.Play();
        scene.RunFor(0.5f, Dt);
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void OneShotSystemStopsAfterItsDurationAndWhenItsParticlesAreGone()
    {
        var scene = new Scene();
        var ps = NewSystem(scene, p => { p.Looping = false; p.Duration = 0.5f; p.RateOverTime = 10f; p.StartLifetime = 0.25f; });
        scene.RunFor(0.5f, Dt);
        // Unlike after Stop, a system that runs out by itself counts as playing until its
        // particles are gone.
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        scene.RunFor(0.3f, Dt);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void PlayOnAwakeOnlyWhenAskedAndChildrenFollowTheParent()
    {
        var scene = new Scene();
        var ps = NewSystem(scene, p => p.PlayOnAwake = false);
        // The child is linked by the transform alone; Play and Stop find it through the hierarchy.
        var child = new GameObject("Child", scene, ps.Transform).AddComponent<ParticleSystem>();
        child.PlayOnAwake = false;
        Assert.False(ps.IsPlaying);
        ps.Play();
        Assert.True(child.IsPlaying);
        ps.Stop();
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void WorldSpaceParticlesStayBehindAMovingEmitter()
    {
        var scene = new Scene();
        // No speed, no rate and a point shape put the emitted particle exactly on the emitter, so
        // the positions can be compared exactly.
        var world = NewSystem(scene, p => { p.SimulationSpace = ParticleSimulationSpace.World; p.StartSpeed = 0f; p.Shape = ParticleShape.Point; p.RateOverTime = 0f; });
        var local = NewSystem(scene, p => { p.StartSpeed = 0f; p.Shape = ParticleShape.Point; p.RateOverTime = 0f; });
        world.Emit(1);
        local.Emit(1);
        world.Transform.Position = new Vector3(5, 0, 0);
        local.Transform.Position = new Vector3(5, 0, 0);
        // A world-space particle keeps the place where it was emitted, while a local one is stored
        // relative to the emitter and moves along.
        Assert.Equal(Vector3.Zero, world.WorldPosition(world.Particles[0]));
        Assert.Equal(new Vector3(5, 0, 0), local.WorldPosition(local.Particles[0]));
    }

    [Fact]
    public void TimeScaleZeroFreezesUnlessUnscaled()
    {
        var scene = new Scene();
        var scaled = NewSystem(scene, p => p.RateOverTime = 10f);
        var unscaled = NewSystem(scene, p => { p.RateOverTime = 10f; p.UseUnscaledTime = true; });
        // Scaled time stands still, so one system gets nothing, while the other counts the full
        // second at 10 per second.
        scene.Time.TimeScale = 0f;
        scene.RunFor(1f, Dt);
        Assert.Equal(0, scaled.ParticleCount);
        Assert.Equal(10, unscaled.ParticleCount);
    }
}
