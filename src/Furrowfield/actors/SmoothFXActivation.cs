using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Fades particle effects in and out by their particle count instead of cutting them.</summary>
public class SmoothFXActivation : Behaviour
{
    public ParticleSystem?[] Systems = Array.Empty<ParticleSystem?>();
    /// <summary>Animation events drive the systems; the fades do nothing.</summary>
    public bool ControlledByAnim;
    public float _switchDuration = 0.4f;
    [NotCopied] private bool _isDisabling;
    [NotCopied] private Tween?[] _fades = Array.Empty<Tween?>();

    public bool IsDisabling => _isDisabling;

    public void Active()
    {
        if (ControlledByAnim) return;
        _isDisabling = false;
        SetEmission(0, 1000, false);
    }

    /// <summary>Starts one fade-out; repeats are ignored until the next <see cref="Active"/>.</summary>
    public void Desactive(bool instant = false)
    {
        if (ControlledByAnim || _isDisabling) return;
        _isDisabling = true;
        SetEmission(1000, 0, instant);
    }

    public void SetEmission(int start, int end, bool instant)
    {
        if (_fades.Length != Systems.Length) _fades = new Tween?[Systems.Length];
        for (int i = 0; i < Systems.Length; i++)
        {
            var system = Systems[i];
            if (system == null) continue;
            // a fade still running would otherwise finish after this one and undo it
            _fades[i]?.Kill();
            if (end > 500) system.Play();
            var fade = Tween.Value(start, end, _switchDuration, v => system.MaxParticles = (int)v).SetLink(system.GameObject);
            if (end < 500) fade.OnComplete(() => system.Stop());
            _fades[i] = fade;
        }
    }
}
