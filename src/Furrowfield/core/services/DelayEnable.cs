/*
 * Switches the target component off on enabling, then on again after a random wait; disabling
 * cancels the wait and switches the target off.
 */
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Each time it is enabled, enables another component after a random delay (real time).</summary>
public class DelayEnable : Behaviour
{
    public Behaviour? Behaviour;
    public float MinDelayBeforeEnable = 1f;
    public float MaxDelayBeforeEnable = 2f;

    [NotCopied] private DelayedCall? _delayTween;

    protected override void OnEnable()
    {
        if (Behaviour != null) Behaviour.Enabled = false;
        // A call still pending from an earlier enable would switch the target on too soon.
        _delayTween?.Kill();
        // Bounds entered in the wrong order still work: 3 and 1 give a range from 1 to 3.
        float min = MathF.Min(MinDelayBeforeEnable, MaxDelayBeforeEnable);
        float max = MathF.Max(MinDelayBeforeEnable, MaxDelayBeforeEnable);
        float delay = Rng.Range(min, max);
        _delayTween = Invoke(EnableTarget, delay, realTime: true);
    }

    protected override void OnDisable()
    {
        _delayTween?.Kill();
        _delayTween = null;
        if (Behaviour != null) Behaviour.Enabled = false;
    }

    private void EnableTarget()
    {
        if (Behaviour != null) Behaviour.Enabled = true;
    }
}
