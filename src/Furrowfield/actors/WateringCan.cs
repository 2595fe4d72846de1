using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The can's pouring, switched by the watering clip's events; the drop stays upright while the can tilts.</summary>
public class WateringCan : Behaviour
{
    [NotCopied] public bool IsPlayerWaterring;
    public Transform? Droplet;
    public ParticleSystem? Sys;

    protected override void Start()
    {
        var animator = GetComponentInParent<Animator>();
        animator?.AddEventListener(nameof(Active), Active);
        animator?.AddEventListener(nameof(Desactive), Desactive);
    }

    public void Active()
    {
        IsPlayerWaterring = true;
        Sys?.Play();
    }

    public void Desactive()
    {
        IsPlayerWaterring = false;
        Sys?.Stop();
    }

    protected override void Update()
    {
        if (IsPlayerWaterring && Droplet != null) Droplet.Rotation = Quaternion.Identity;
    }
}
