using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The growth of a plant model: after a delay its visual scales to a middle size and then to full size, each
/// phase with its own ease; fully grown, it switches objects on and off and may start the next grower.
/// </summary>
public class Grower : Behaviour
{
    [NotCopied] public bool IsGrowing;
    public Vector3 StartScale = Vector3.One;
    public Vector3 MiddleScale = Vector3.One;
    public Vector3 EndScale = Vector3.One;
    public float Delay;
    public float StartPhaseTime;
    public Ease StartPhaseEase = Ease.OutElastic;
    public float EndPhaseTime;
    public Ease EndPhaseEase = Ease.OutQuad;
    public Transform? VisualRoot;
    public bool FromZero = true;
    public bool ResetGlobalRotation;
    public bool ForceGrowAtStart;
    public GameObject? ActiveOnGrown;
    public GameObject? DesactiveOnGrown;

    protected override void Start()
    {
        if (ResetGlobalRotation && VisualRoot != null)
        {
            float x = Rng.Range(-5f, 5f);
            float y = 150f + Rng.Range(-20f, 20f);
            VisualRoot.Rotation = MathUtil.Euler(x, y, 0f);
        }
    }

    /// <summary>Grows the visual: at once when <paramref name="instant"/>, else over the two phases after <see cref="Delay"/> s of real time.</summary>
    public virtual void Grow(bool instant)
    {
        var visual = VisualRoot;
        if (visual != null) visual.LocalScale = FromZero ? Vector3.Zero : StartScale;
        if (instant)
        {
            if (visual != null) visual.LocalScale = EndScale;
            IsGrowing = false;
            ActiveOnGrown?.SetActive(true);
            DesactiveOnGrown?.SetActive(false);
            return;
        }
        Tween.DelayedCall(Delay, () =>
        {
            if (visual == null || !visual.IsAlive) return;
            visual.LocalScale = StartScale;
            IsGrowing = true;
            var growth = Tween.Sequence().SetLink(GameObject);
            growth.Append(Tween.Scale(visual, MiddleScale, StartPhaseTime).SetEase(StartPhaseEase));
            growth.Append(Tween.Scale(visual, EndScale, EndPhaseTime).SetEase(EndPhaseEase));
            growth.OnComplete(OnGrown);
        }).SetUpdate(true);
    }

    private void OnGrown()
    {
        IsGrowing = false;
        if (ActiveOnGrown != null)
        {
            ActiveOnGrown.SetActive(true);
            ActiveOnGrown.GetComponent<Grower>()?.Grow(false);
        }
        DesactiveOnGrown?.SetActive(false);
    }
}
