using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A thrown coin: its value reaches the balance as its icon reaches the coin counter.</summary>
public class CoinDrop : Behaviour
{
    public const float FlightDuration = 0.6f;
    public const float FlightScale = 0.8f;
    public const float PaymentLag = 0.4f;

    public bool _flying;
    public float rotSpeed;
    /// <summary>The point the coin icon flies from.</summary>
    public Transform? DropCenter;

    [NotCopied] private PendingCredit? _credit;

    /// <summary>The coins this coin carries, not yet paid.</summary>
    public PendingCredit? Credit => _credit;

    /// <summary>The coin carries coins already taken from their source (a sale): its collection pays them.</summary>
    public void HoldCredit(PendingCredit credit) => _credit = credit;

    public virtual void Init() { }

    /// <summary>
    /// After 2 x <paramref name="delay"/> s of real time the icon flies to the counter and the coin goes; the
    /// value (or the credit the coin holds) is paid <paramref name="delay"/> + 0.4 s later, as the icon lands.
    /// Until then it waits in the ledger, and a coin gone first pays it as it goes.
    /// </summary>
    public virtual void Collect(HugeNumber value, float delay)
    {
        var gc = GameController.Instance;
        if (_credit == null && gc != null && value > new HugeNumber(0)) _credit = gc.AddPendingCredit(value);
        Invoke(() =>
        {
            var credit = _credit;
            _credit = null;
            if (credit != null)
                Tween.DelayedCall(delay + PaymentLag, () => GameController.Instance?.Credit(credit)).SetUpdate(true);
            UIController.Instance?.FlyCoin((DropCenter ?? Transform).Position, FlightScale, FlightDuration, 0f);
            Destroy(GameObject);
        }, 2f * delay, realTime: true);
    }

    protected override void OnDestroy()
    {
        var credit = _credit;
        _credit = null;
        if (credit != null) GameController.Instance?.Credit(credit);
    }
}
