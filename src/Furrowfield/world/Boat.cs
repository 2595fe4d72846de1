using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The boat moored at a dock; it puffs smoke when it sails.</summary>
public class Boat : Behaviour
{
    public ParticleSystem? Smoke;

    public void PlaySmoke(float duration)
    {
        if (Smoke == null) return;
        Smoke.Play();
        Tween.DelayedCall(duration, () => { if (Smoke != null) Smoke.Stop(); }).SetUpdate(true).SetLink(GameObject);
    }
}
