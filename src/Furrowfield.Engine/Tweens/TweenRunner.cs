namespace Furrowfield.Engine;

/// <summary>
/// Advances the tweens of one scene: game-time tweens by the scaled frame time, real-time ones by the unscaled
/// frame time, fixed-step ones in each fixed step. Get it with <c>scene.Service&lt;TweenRunner&gt;()</c>; the
/// static methods of <see cref="Tween"/> use the runner of the target's scene, or of the active scene.
/// </summary>
public sealed class TweenRunner : ISceneSystem
{
    private readonly List<Tween> _tweens = new();

    /// <summary>The scene whose clock drives this runner (set when the static API first reaches it).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The ease of new tweens that set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Top-level tweens and sequences still active.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive && t.Parent == null) n++;
            return n;
        }
    }

    /// <summary>Makes room for this many tweens and sequences up front; it sets no limit.</summary>
    public void SetCapacity(int tweens, int sequences) =>
        _tweens.EnsureCapacity(Math.Max(0, tweens) + Math.Max(0, sequences));

    internal void Add(Tween tween)
    {
        tween.Runner = this;
        tween.EaseKind = DefaultEase;
        _tweens.Add(tween);
    }

    /// <summary>Kills (or completes) the top-level tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target is null) return 0;
        int n = 0;
        // a completion may start new tweens on the same target; they are left alone
        for (int i = 0, count = _tweens.Count; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent != null || !ReferenceEquals(t.TargetObject, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween of the scene.</summary>
    public void KillAll()
    {
        foreach (var t in _tweens) t.KillQuietly();
        _tweens.Clear();
    }

    void ISceneSystem.FixedStep(Scene scene)
    {
        Scene ??= scene;
        Step(UpdateMode.FixedStep, scene.Time.FixedDeltaTime, 0f);
    }

    void ISceneSystem.Frame(Scene scene)
    {
        Scene ??= scene;
        Step(UpdateMode.GameTime, scene.Time.DeltaTime, scene.Time.UnscaledDeltaTime);
    }

    void ISceneSystem.Clear(Scene scene) => KillAll();

    /// <summary>
    /// One step: in the frame, game-time tweens get <paramref name="dt"/> and real-time ones
    /// <paramref name="unscaledDt"/>; in a fixed step only fixed-step tweens move.
    /// </summary>
    internal void Step(UpdateMode stage, float dt, float unscaledDt)
    {
        // tweens made during the step wait for the next one
        int count = _tweens.Count;
        int gone = 0;
        int i = 0;
        // the try sits outside the hot loop; after a failure the step goes on with the next tween
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    var t = _tweens[i];
                    if (!t.IsActive || t.Parent != null)
                    {
                        gone++;
                        continue;
                    }
                    var mode = t.Mode;
                    float step;
                    if (stage == UpdateMode.FixedStep)
                    {
                        if (mode != UpdateMode.FixedStep) continue;
                        step = dt;
                    }
                    else if (mode == UpdateMode.GameTime) step = dt;
                    else if (mode == UpdateMode.RealTime) step = unscaledDt;
                    else continue;
                    t.Step(step);
                    if (!t.IsActive) gone++;
                }
            }
            catch (Exception e)
            {
                var failed = _tweens[i];
                failed.KillQuietly();
                gone++;
                i++;
                Log.Exception(e, $"Tween on '{failed.TargetObject}' failed");
            }
        }
        if (gone > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (!t.IsActive || t.Parent != null) continue;
            _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }
}
