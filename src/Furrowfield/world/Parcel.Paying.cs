using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Paying into a locked parcel while the player stands on it, until the wallet reaches the price.</summary>
public partial class Parcel
{
    /// <summary>The physics layer of the player's collider, tested by index.</summary>
    public const int PlayerLayer = 14;
    public const int PlayerLayerMask = 1 << PlayerLayer;
    public const string PlayerTag = "Leader";
    /// <summary>The per-frame payment grows by this factor every <see cref="_timeToIncreaseDonation"/> seconds.</summary>
    public const double DonationGrowth = 3.5;

    [ThreadStatic] private static List<Collider>? _nearbyColliders;

    [NotCopied] private bool _inInteraction;
    [NotCopied] private int _lastFrameDonated = -1;
    [NotCopied] private bool _consecutiveUnlocking;
    [NotCopied] private float _timeToIncreaseDonation = 2f;
    [NotCopied] private float _timerToIncreaseDonation;
    [NotCopied] private HugeNumber _amountToGive = new(1);

    /// <summary>The coins the next payment frame starts from.</summary>
    public HugeNumber AmountToGive => _amountToGive;

    /// <summary>Whether the player's collider is within the parcel's box (half size 3 + <see cref="BoxCastExtend"/>).</summary>
    public bool IsPlayerNear()
    {
        float h = HalfSize + BoxCastExtend;
        var nearby = _nearbyColliders ??= new List<Collider>();
        nearby.Clear();
        Physics.World.OverlapBox(Transform.Position, new Vector3(h), Quaternion.Identity, nearby, PlayerLayerMask);
        foreach (var collider in nearby)
            if (collider.GameObject.Tag == PlayerTag) return true;
        return false;
    }

    /// <summary>
    /// One frame of contact: pays at least 1 coin, at least the smaller of a quarter of the price and of the
    /// balance per second, more every 2 s of uninterrupted contact, never more than is missing or held.
    /// </summary>
    public void Interact(Component sender)
    {
        if (!IsLocked || !_visible || !IsPlayerNear()) return;
        var record = GameController.CurrentWorldSave;
        if (LandUnlockPrice > 0 && (record?.LandBalance ?? 0) < LandUnlockPrice) return;

        _inInteraction = true;
        int frame = Time.FrameCount;
        float dt = Time.DeltaTime;
        _consecutiveUnlocking = frame - _lastFrameDonated == 1;
        if (_consecutiveUnlocking)
        {
            _timerToIncreaseDonation -= dt;
            if (_timerToIncreaseDonation <= 0f)
            {
                _timerToIncreaseDonation = _timeToIncreaseDonation;
                _amountToGive *= DonationGrowth;
            }
        }
        else
        {
            _timerToIncreaseDonation = _timeToIncreaseDonation;
            _amountToGive = new HugeNumber(1);
        }

        var price = UnlockPriceWithInflation;
        var remaining = price - WalletAmount;
        double k = 1f / (4f / dt);
        var cap = (price * k).Rounded;
        var balanceCap = (record?.Balance ?? new HugeNumber(0)) * k;
        var least = Min(cap, balanceCap);
        if (_amountToGive < least) _amountToGive = least;
        var pay = _amountToGive <= remaining ? _amountToGive : remaining;
        var spent = GameController.Instance?.SpendMoney(pay) ?? new HugeNumber(0);
        WalletAmount += spent;
        CheckUnlock(false);
        _lastFrameDonated = frame;
    }

    /// <summary>
    /// Unlocks the parcel once its wallet holds the price. A payment into a dearer parcel than the cheapest
    /// one lets the game controller decide whether the owl comes.
    /// </summary>
    public void CheckUnlock(bool fromInit)
    {
        if (!IsLocked)
        {
            Bound?.SetActive(false);
            return;
        }
        if (WalletAmount >= UnlockPriceWithInflation)
        {
            Unlock(fromInit);
            ForgetWallet();
            // bought: no longer a wrong choice
            return;
        }
        if (fromInit) return;
        var game = GameController.Instance;
        var cheapest = game?.CheapestParce;
        if (cheapest != null && UnlockPriceWithInflation > cheapest.UnlockPriceWithInflation)
            game!.PlayerIsBuyingWrongParcel(this, cheapest);
    }

    /// <summary>Removes the parcel's wallet from the world record.</summary>
    private void ForgetWallet()
    {
        GameController.CurrentWorldSave?.RemoveWalletForParcel(Index);
        _thisParcelWalletSave = null;
    }
}
