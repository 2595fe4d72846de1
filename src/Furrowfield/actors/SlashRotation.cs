using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Alternates the direction of the scythe's slash effect at each swing.</summary>
public class SlashRotation : Behaviour
{
    public ParticleSystem? Sys;
    [NotCopied] private float _last = 1f;

    protected override void Start() => GetComponentInParent<Animator>()?.AddEventListener(nameof(ReverseSlashRotation), ReverseSlashRotation);

    public void ReverseSlashRotation()
    {
        Transform.LocalRotation = MathUtil.Euler(0f, _last == -1f ? 0f : 180f, 0f);
        _last = -_last;
        Sys?.Play();
    }
}
