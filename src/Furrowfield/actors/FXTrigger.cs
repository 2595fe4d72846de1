using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Lets the seeding clip throw a handful of seeds.</summary>
public class FXTrigger : Behaviour
{
    public HumanController? Controller;

    protected override void Start() => GetComponentInParent<Animator>()?.AddEventListener(nameof(TriggerFX), TriggerFX);

    public void TriggerFX()
    {
        var systems = Controller?.FX_Seed?.Systems;
        if (systems is { Length: > 0 }) systems[0]?.Play();
    }
}
