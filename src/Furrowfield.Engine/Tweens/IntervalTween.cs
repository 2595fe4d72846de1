namespace Furrowfield.Engine;

/// <summary>A tween that only waits; a delayed call is one with an action at its end.</summary>
public sealed class IntervalTween : Tween
{
    private readonly Action? _action;
    private bool _fired;

    internal IntervalTween(float duration, Action? action)
    {
        DurationSeconds = MathF.Max(0f, duration);
        _action = action;
    }

    internal override void Render(float position, bool fireCallbacks)
    {
        if (position < DurationSeconds)
        {
            _fired = false;
            return;
        }
        if (!fireCallbacks || _fired) return;
        _fired = true;
        Invoke(_action);
    }
}
