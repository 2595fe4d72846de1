using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The farmer the user steers. Until the player is built it only stands where it is put.</summary>
public class PlayerController : Behaviour
{
    /// <summary>The turning model root; the world follows its position.</summary>
    public Transform? VisualRoot;
    public GameObject? MiniMapDot;

    /// <summary>The stick is pressed.</summary>
    [NotCopied] public bool _down;
    [NotCopied] private bool _frozen;
    [NotCopied] private bool _onBike;
    [NotCopied] private bool _wasOnBike;

    public bool IsFrozen => _frozen;

    public bool IsOnBike => _onBike;

    /// <summary>Where the player is seen by the world: its visual root, else its own transform.</summary>
    public Transform Root => VisualRoot ?? Transform;

    public void Init() { }

    /// <summary>Ends the current stick drag, so the player stops.</summary>
    public void ReleaseStick() => _down = false;

    public void FreezePlayer(bool instant) => _frozen = true;

    public void UnFreeze() => _frozen = false;

    public void SetBikeState(bool state) => _onBike = state;

    public void SaveBikeState() => _wasOnBike = _onBike;

    public bool GetBikePreviousState() => _wasOnBike;
}
