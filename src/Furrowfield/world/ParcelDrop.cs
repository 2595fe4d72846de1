using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The parcel token thrown when a parcel unlocks: it flies to the parcel counter, which then refreshes.</summary>
public class ParcelDrop : CoinDrop
{
    public const string TemplateName = "ParcelToken";

    /// <summary>The value is not used: after <paramref name="delay"/> s the token flies, and the counter refreshes 0.6 s later.</summary>
    public override void Collect(HugeNumber value, float delay)
    {
        Invoke(() =>
        {
            var ui = UIController.Instance;
            ui?.FlyParcel((DropCenter ?? Transform).Position, ui.CoinSprite, FlightScale, FlightDuration, 0f);
            Tween.DelayedCall(FlightDuration, () => GameController.Instance?.RefreshParcelCount()).SetUpdate(true);
            Destroy(GameObject);
        }, delay, realTime: true);
    }
}
