using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A merchant on a parcel who buys some crops. While the player stands at it each frame sells one batch; each
/// batch's coin is thrown and flies to the counter. It dances while it buys, shows a coin sign while the
/// inventory holds something it buys, pops the visit's total when the player leaves, and shows the crops it
/// buys in the shared bubble when it can buy nothing the player carries.
/// </summary>
public class Merchand : Behaviour, IDetectable
{
    public const float BubbleDelayAfterSale = 2.5f;
    public const float SignOffset = 2.4f;

    public CoinDrop? CoinDrop;
    public Animator? Anim;
    public FieldSign? SignPrefab;
    public List<CropData> Crops = new();
    public float HappyDuration = 5f;

    [NotCopied] private float _danceStart = float.MinValue;
    [NotCopied] private FieldSign? _sign;
    [NotCopied] private bool _isInterracting;
    [NotCopied] private bool _signIsVisible;
    [NotCopied] private float _dontShowBubbleBefore;
    [NotCopied] private float _hideBubbleAfter;
    [NotCopied] private HugeNumber _soldAmount = new(0);
    [NotCopied] private bool _isDancing;
    [NotCopied] private bool _triggeredSellHaptics;

    /// <summary>Coins earned during the current visit and not yet shown.</summary>
    public HugeNumber SoldAmount => _soldAmount;

    /// <summary>The player touched the merchant since its last per-frame update.</summary>
    public bool IsInterracting => _isInterracting;

    public bool IsDancing => _isDancing;

    /// <summary>The coin sign while it is shown.</summary>
    public FieldSign? Sign => _sign;

    public bool SignIsVisible
    {
        get => _signIsVisible;
        set
        {
            if (!GameObject.ActiveInHierarchy) value = false;
            if (value == _signIsVisible) return;
            _signIsVisible = value;
            if (value)
            {
                if (SignPrefab == null) return;
                _sign = Instantiate(SignPrefab, UIController.Instance?.SignRoot);
                _sign.AnimalOffset = SignOffset;
                _sign.Init(this);
            }
            else if (_sign != null)
            {
                Destroy(_sign.GameObject);
                _sign = null;
            }
        }
    }

    /// <summary>Whether the shared bubble is this merchant's.</summary>
    public bool IsShowingBubble
    {
        get => UIController.Instance?.Bubble is { } bubble && bubble.Target == Transform;
        set
        {
            if (value == IsShowingBubble) return;
            var bubble = UIController.Instance?.Bubble;
            if (value)
            {
                if (bubble == null) return;
                bubble.Active(Crops, Transform);
                SignIsVisible = false;
                return;
            }
            bubble?.Desactive();
            if (_isInterracting) SignIsVisible = false;
            else if (CanSellToThisMerchand()) SignIsVisible = true;
        }
    }

    /// <summary>At least one crop this merchant buys is in the inventory.</summary>
    public bool CanSellToThisMerchand()
    {
        var inventory = GameController.Instance?.Inventory;
        if (inventory == null) return false;
        foreach (var crop in Crops)
            if (crop != null && inventory.ContainsKey(crop)) return true;
        return false;
    }

    protected override void Start()
    {
        if (GameController.Instance is { HideMarchands: true })
        {
            Anim?.GameObject.SetActive(false);
            return;
        }
        SignIsVisible = CanSellToThisMerchand();
    }

    /// <summary>Shows the merchant: at once at a world load, else popped in shortly after its parcel opens.</summary>
    public void StartAnimation(bool fromInit)
    {
        if (fromInit)
        {
            GameObject.SetActive(true);
            return;
        }
        GameObject.SetActive(false);
        Invoke(() =>
        {
            GameObject.SetActive(true);
            Parcel.PopTween(Transform, null, 1f);
        }, 0.15f, realTime: true);
    }

    public void Interact(Component sender)
    {
        _isInterracting = true;
        SellFrame(sender, null, 1f);
    }

    /// <summary>
    /// One frame of selling: sells a batch of the first inventory crop this merchant buys and returns its value;
    /// with nothing to buy, offers the bubble (unless a sale was made in the last 2.5 s) and returns 0.
    /// </summary>
    public HugeNumber SellFrame(Component? sender, Transform? fromTransform, float speedMultiplier)
    {
        if (fromTransform == null) fromTransform = Transform;
        bool own = fromTransform == Transform;
        float now = Time.Elapsed;
        var game = GameController.Instance;
        if (game != null && game.Inventory.Count > 0 && CanSellToThisMerchand())
        {
            IsShowingBubble = false;
            SignIsVisible = false;
            UIController.Instance?.CloseInventoryGains();
            _dontShowBubbleBefore = now + BubbleDelayAfterSale;
            _danceStart = now;
            var from = fromTransform;
            return game.Sell(this, (value, credit) => SpawnCoin(value, from, credit), fromTransform, speedMultiplier);
        }
        if (now > _dontShowBubbleBefore)
        {
            _hideBubbleAfter = own ? now + 1f : now - 1f;
            IsShowingBubble = true;
            FrameUpdate();
        }
        return new HugeNumber(0);
    }

    protected override void Update() => FrameUpdate();

    private void FrameUpdate()
    {
        if (!_isInterracting)
        {
            if (CanSellToThisMerchand())
            {
                if (_soldAmount > new HugeNumber(0))
                {
                    FlushSoldAmount();
                    SignIsVisible = true;
                }
            }
            else SignIsVisible = false;
            _triggeredSellHaptics = false;
        }
        _isInterracting = false;

        float now = Time.Elapsed;
        if (IsShowingBubble && now >= _hideBubbleAfter)
        {
            IsShowingBubble = false;
            GameController.Instance?.CheckAdEvents();
        }

        bool dancing = now < _danceStart + HappyDuration;
        if (dancing != _isDancing)
        {
            _isDancing = dancing;
            Anim?.CrossFade(dancing ? "Happy" : "Idle", 0.2f);
        }
    }

    protected override void OnDisable() => IsShowingBubble = false;

    protected override void OnDestroy()
    {
        // the sign lives under the interface, not under the merchant
        if (_sign != null) Destroy(_sign.GameObject);
        _sign = null;
    }

    public void AddSoldAmount(HugeNumber amount) => _soldAmount += amount;

    /// <summary>Pops the visit's total and starts a new one.</summary>
    public void FlushSoldAmount()
    {
        if (_soldAmount <= new HugeNumber(0)) return;
        SpawnAmountText(_soldAmount);
        _soldAmount = new HugeNumber(0);
    }

    public void SpawnAmountText(HugeNumber amount)
    {
        string text = "+" + amount.ToString(1, true);
        Invoke(() =>
        {
            var player = GameController.Instance?.Player;
            if (player == null) return;
            UIController.Instance?.SpawnPoppingText(text, player.Transform.Position + Vector3.UnitY);
        }, 0.2f, realTime: true);
        if (GameController.Instance is { } game && game.TryGetPet("Cat", out var cat) && cat != null) cat.Celebrate();
    }

    /// <summary>
    /// Throws a coin that bounces and then flies to the counter, where it pays <paramref name="credit"/> (the
    /// sale's pending coins) or else <paramref name="value"/>. A credit without a coin to carry it is paid at once.
    /// </summary>
    public void SpawnCoin(HugeNumber value, Transform? fromTransform, PendingCredit? credit = null)
    {
        if (!IsAlive || CoinDrop == null)
        {
            if (credit != null) GameController.Instance?.Credit(credit);
            if (!IsAlive) return;
        }
        if (!_triggeredSellHaptics)
        {
            GameController.Instance?.TriggerHaptics(HapticFeedbackType.ImpactMedium);
            _triggeredSellHaptics = true;
        }
        if (CoinDrop == null) return;
        var from = fromTransform != null ? fromTransform : Transform;
        var start = from.Position;
        var offset = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, Rng.Range(0f, 360f), 0f)) * Rng.Range(1f, 2f);
        var landing = start + offset + new Vector3(0f, 0.25f, 0f);

        var coin = Instantiate(CoinDrop);
        if (credit != null) coin.HoldCredit(credit);
        var t = coin.Transform;
        t.Position = start;
        Tween.Sequence()
            .Append(Tween.MoveY(t, landing.Y + 2f, 0.3f).SetEase(Ease.OutQuad))
            .Append(Tween.MoveY(t, landing.Y, 0.3f).SetEase(Ease.InQuad))
            .Append(Tween.MoveY(t, landing.Y + 1f, 0.2f).SetEase(Ease.OutQuad))
            .Append(Tween.MoveY(t, landing.Y, 0.2f).SetEase(Ease.InQuad))
            .Insert(0f, Tween.MoveX(t, landing.X, 1f).SetEase(Ease.Linear))
            .Insert(0f, Tween.MoveZ(t, landing.Z, 1f).SetEase(Ease.Linear))
            .SetDelay(Rng.Range(0f, 0.2f))
            .SetLink(coin.GameObject)
            .OnComplete(() => coin.Collect(value, 0.2f));
    }
}
