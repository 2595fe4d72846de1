/*
 * Keeps the registered animators and advances each active one by the frame's scaled or unscaled
 * delta. Frame walks an array copy of the list, so an animator may be added or removed while
 * others advance without breaking the enumeration.
 */
namespace Furrowfield.Engine;

/// <summary>Steps the enabled animators of a scene after the frame calls, before the late frame calls.</summary>
public sealed class AnimatorSystem : ISceneSystem
{
    private readonly List<Animator> _animators = new();
    private Animator[] _snapshot = Array.Empty<Animator>();
    /// <summary>
    /// Raised by Add and Remove, so frames without a change reuse the array.
    /// </summary>
    private bool _changed;

    public int Order => 50;

    public int Count => _animators.Count;

    internal void Add(Animator a)
    {
        if (_animators.Contains(a)) return;
        _animators.Add(a);
        _changed = true;
    }

    internal void Remove(Animator a)
    {
        if (_animators.Remove(a)) _changed = true;
    }

    public void Frame(Scene scene)
    {
        if (_changed)
        {
            _snapshot = _animators.ToArray();
            _changed = false;
        }
        var t = scene.Time;
        foreach (var a in _snapshot)
        {
            if (!a.IsActiveAndEnabled) continue;
            // Caught per animator, so one that throws does not keep the rest from advancing.
            try { a.Advance(a.UseUnscaledTime ? t.UnscaledDeltaTime : t.DeltaTime); }
            catch (Exception e) { Log.Exception(e, $"Animator on '{(a.IsAlive ? a.Transform.Path : a.Name)}' failed"); }
        }
    }

    public void Clear(Scene scene)
    {
        _animators.Clear();
        _snapshot = Array.Empty<Animator>();
    }
}
