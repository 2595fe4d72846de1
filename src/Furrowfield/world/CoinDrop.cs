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

    public virtual void Init() { }

    /// <summary>
    /// After 2 x <paramref name="delay"/> s of real time the icon flies to the counter and the coin goes; the
    /// value is paid <paramref name="delay"/> + 0.4 s later. Until then it waits in the ledger, so it is paid
    /// even when the coin is gone first.
    /// </summary>
    public virtual void Collect(HugeNumber value, float delay)
    {
        var gc = GameController.Instance;
        var credit = gc != null && value > new HugeNumber(0) ? gc.AddPendingCredit(value) : null;
        Invoke(() =>
        {
            if (credit != null)
                Tween.DelayedCall(delay + PaymentLag, () => GameController.Instance?.Credit(credit)).SetUpdate(true);
            UIController.Instance?.FlyCoin((DropCenter ?? Transform).Position, FlightScale, FlightDuration, 0f);
            Destroy(GameObject);
        }, 2f * delay, realTime: true);
    }
}
