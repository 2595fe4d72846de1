/*
 * Checks that DelayEnable switches another component on after a delay between two bounds, and that
 * disabling it first cancels the wait. Build wires both components together and activates them;
 * the tests then step the scene's time.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

[Collection("Game")]
public class DelayEnableTests : IDisposable
{
    private readonly GameScope _game = new();

    public void Dispose() => _game.Dispose();

    private sealed class Target : Behaviour
    {
    }

    private (DelayEnable delay, Target target) Build(float min, float max)
    {
        var go = new GameObject("Delayed");
        // The object stays inactive until the fields are set, so activation finds the target and
        // both bounds in place.
        go.SetActive(false);
        var target = go.AddComponent<Target>();
        var delay = go.AddComponent<DelayEnable>();
        delay.Behaviour = target;
        delay.MinDelayBeforeEnable = min;
        delay.MaxDelayBeforeEnable = max;
        go.SetActive(true);
        return (delay, target);
    }

    [Theory]
    [InlineData(1f, 2f, 1)]
    [InlineData(3f, 1f, 2)]
    [InlineData(3f, 1f, 3)]
    [InlineData(0.5f, 0.5f, 4)]
    public void TheComponentIsEnabledAfterADelayBetweenTheBounds(float min, float max, int seed)
    {
        _game.Scene.Random.Reseed(seed);
        var (_, target) = Build(min, max);
        Assert.False(target.Enabled);
        // With scaled time stopped, the target can only come on if the delay counts unscaled time.
        _game.Scene.Time.TimeScale = 0f;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        // Bounds may come reversed: 3 and 1 give 0.95 seconds here, then 2.1 more, ending just
        // past 3.
        _game.Scene.RunFor(lo - 0.05f, 0.05f);
        Assert.False(target.Enabled);
        _game.Scene.RunFor(hi - lo + 0.1f, 0.05f);
        Assert.True(target.Enabled);
    }

    [Fact]
    public void DisablingBeforeTheDelayEndsLeavesTheComponentDisabled()
    {
        var (delay, target) = Build(1f, 1f);
        _game.Scene.RunFor(0.5f, 0.1f);
        delay.Enabled = false;
        _game.Scene.RunFor(2f, 0.1f);
        Assert.False(target.Enabled);

        // The wait starts afresh: the earlier 0.5 seconds do not count, so 0.9 is too short and
        // 1.1 is enough.
        delay.Enabled = true;
        _game.Scene.RunFor(0.9f, 0.1f);
        Assert.False(target.Enabled);
        _game.Scene.RunFor(0.2f, 0.1f);
        Assert.True(target.Enabled);
    }
}
