using System.Collections;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A crop collectible thrown out of a produce source: collected into the inventory with a crop icon flying to
/// it, or attracted into a farmhand's bag. Collection and arrival are bound to the drop's object.
/// </summary>
public abstract class Drop : Behaviour
{
    public const float CollectFlightDuration = 0.6f;
    public const float AttractDuration = 0.5f;

    public CropData? _type;
    /// <summary>The point the crop icon flies from.</summary>
    public Transform? DropCenter;

    [NotCopied] private PendingProduce? _credit;

    public CropData? Crop => _type;

    /// <summary>Stores the produce; the plain drop ignores the bonus mark.</summary>
    public virtual void Init(CropData type, bool bonusDrop)
    {
        _type = type;
        _credit = null;
    }

    /// <summary>The units this drop carries were already taken from their source: they wait in the ledger.</summary>
    public void HoldCredit(PendingProduce credit) => _credit = credit;

    /// <summary>After <paramref name="delay"/> s of real time: <paramref name="value"/> units into the inventory, an icon to it, then the drop goes.</summary>
    public virtual void Collect(float delay, int value)
    {
        var gc = GameController.Instance;
        var credit = _credit;
        _credit = null;
        if (credit == null && gc != null && _type != null) credit = gc.AddPendingProduce(_type, value);
        Invoke(() =>
        {
            if (credit != null) GameController.Instance?.Credit(credit);
            var crop = _type;
            if (crop != null)
                UIController.Instance?.FlyCrop(crop, (DropCenter ?? Transform).Position, CollectFlightDuration, 0f, true, crop.DropSpriteScale != 1f);
            StartRoutine(DestroyAtEndOfFrame());
        }, delay, realTime: true);
    }

    /// <summary>Flies to a moving target in 0.5 s along an arc 2 units high, then goes and calls the callback.</summary>
    public virtual void Attract(Transform? target, Action? onDropReachedTargetEvent)
    {
        var start = Transform.Position;
        Tween.Value(0f, 1f, AttractDuration, v =>
            {
                if (!IsAlive || target == null) return;
                float k = Math.Clamp(v, 0f, 1f);
                float arc = 2f * (1f - (2f * v - 1f) * (2f * v - 1f));
                Transform.Position = start + (target.Position - start) * k + new Vector3(0f, arc, 0f);
            })
            .SetEase(Ease.InQuad)
            .SetLink(GameObject)
            .OnComplete(() =>
            {
                Destroy();
                onDropReachedTargetEvent?.Invoke();
            });
    }

    /// <summary>Removes the drop.</summary>
    public virtual void Destroy() => Destroy(GameObject);

    private IEnumerator DestroyAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        Destroy();
    }
}
