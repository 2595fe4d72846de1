using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A world's last section: the bridge of locked parcels that leads to the seaplane. Inside it the camera takes the
/// final-section framing, and the owl hints once per stay when the next bridge parcel cannot be paid for.
/// </summary>
public class SectionFinal : Behaviour
{
    public const float OwlCooldownSeconds = 6f;

    /// <summary>The bridge, in the order its parcels are unlocked.</summary>
    public Parcel[] LockedParcels = Array.Empty<Parcel>();
    /// <summary>Shown while the player is inside.</summary>
    public GameObject? MiniMapArrow;

    [NotCopied] private int _unlockedParcelCount;
    [NotCopied] private bool _isInFinalSection;
    [NotCopied] private bool _triggerOwl;
    [NotCopied] private float _triggerZPos;
    [NotCopied] private DateTime _lastOwlTime = DateTime.MinValue;

    public int UnlockedParcelCount => _unlockedParcelCount;
    public bool IsInFinalSection => _isInFinalSection;
    public float TriggerZPos => _triggerZPos;
    internal bool OwlHinted => _triggerOwl;
    internal DateTime LastOwlTime => _lastOwlTime;

    public Parcel? _unloackableParcel =>
        _unlockedParcelCount >= 0 && _unlockedParcelCount < LockedParcels.Length ? LockedParcels[_unlockedParcelCount] : null;

    public bool _finished => _unlockedParcelCount >= LockedParcels.Length;

    public bool BridgeCompleted => _finished;

    protected override void Start() => MiniMapArrow?.SetActive(_isInFinalSection);

    /// <summary>Counts the unlocked parcels at the start of the bridge.</summary>
    public void RefreshEndSection()
    {
        int count = 0;
        while (count < LockedParcels.Length && LockedParcels[count] != null && !LockedParcels[count].IsLocked) count++;
        _unlockedParcelCount = count;
        _triggerZPos = Transform.Position.Z + count * 6f - 6f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.GameObject.Tag != Parcel.PlayerTag) return;
        SetInside(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other == null || other.GameObject.Tag != Parcel.PlayerTag) return;
        SetInside(false);
    }

    private void SetInside(bool inside)
    {
        _isInFinalSection = inside;
        var gc = GameController.Instance;
        var rig = CameraRig.Instance;
        if (rig != null && gc != null)
        {
            if (inside) rig.SetCameraPreset(gc.FinalSectionPreset, 1f, Ease.Linear, true);
            else rig.SetCameraPreset(gc.GamePreset, 0.5f, Ease.InOutQuad, true);
        }
        UIController.Instance?.SignRoot?.GameObject.SetActive(!inside);
        gc?.Player?.MiniMapDot?.SetActive(!inside);
        MiniMapArrow?.SetActive(inside);
        _triggerOwl = false;
    }

    protected override void Update()
    {
        if (!_isInFinalSection || _triggerOwl) return;
        var next = _unloackableParcel;
        if (next == null || !next.IsLocked) return;
        if (!CannotPay(next)) return;
        var gc = GameController.Instance;
        if (gc == null || gc.CurrentOwl != null || gc.Player == null) return;
        var now = Clock.Now;
        if (gc.Player.Transform.Position.Z < _triggerZPos || !(now > _lastOwlTime.AddSeconds(OwlCooldownSeconds))) return;
        gc.SummonOwlGuide(UIUtility.Localize("OwlMsgFinal"), next, null);
        _triggerOwl = true;
        _lastOwlTime = now;
    }

    // what is still missing on the parcel, at this world's prices, against what the player holds
    private static bool CannotPay(Parcel parcel)
    {
        var record = GameController.GameSave?.CurrentWorld;
        if (record == null) return false;
        if (parcel.LandUnlockPrice > record.LandBalance) return true;
        return record.Balance < parcel.UnlockPriceWithInflation - parcel.WalletAmount;
    }
}
