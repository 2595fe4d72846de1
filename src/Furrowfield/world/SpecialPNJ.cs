using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A character who, for a rewarded video, does a whole chore at once. A contact from the player shows its
/// offer in the shared bubble, which closes a second after the last contact; after the video it does its
/// chore and dances.
/// </summary>
public abstract class SpecialPNJ : Behaviour, IDetectable
{
    public const string HappyState = "Happy";
    public const string IdleState = "Idle";
    public const float BubbleLinger = 1f;

    public string RVPlacement = "";
    public Sprite? MinimapPicto;
    public Sprite? RVPicto;
    public Animator? Animator;
    public float DanceDuration = 4f;
    public string DefaultCaption = "";
    public bool CanInterract = true;

    [NotCopied] public float _hideBubbleAfter;
    [NotCopied] public bool _isInterracting;

    protected static MerchandBubble? Bubble => UIController.Instance?.Bubble;

    protected static string Localize(string key) => LocalizationManager.Instance?.Localize(key) ?? key;

    public virtual string GetCaption() => DefaultCaption;

    /// <summary>Runs the chore; the rewarded button calls it when the use is free or the video succeeded.</summary>
    public virtual void OnRVWatched()
    {
        DesactivateBubble();
        ActivateBubble();
        Animator?.CrossFade(HappyState, 0.2f);
        Invoke(() => Animator?.CrossFade(IdleState, 0.2f), DanceDuration, realTime: true);
    }

    /// <summary>A contact; only the player's counts (farmhands' tool volumes touch the character too).</summary>
    public virtual void Interact(Component sender)
    {
        if (!CanInterract) return;
        var player = GameController.Instance?.Player;
        if (player == null || sender != player) return;
        if (!IsShowingBubble) ActivateBubble();
        _isInterracting = true;
        _hideBubbleAfter = Time.Elapsed + BubbleLinger;
    }

    public virtual void ActivateBubble()
    {
        if (Bubble is { } bubble) bubble.Active(Localize(GetCaption()), Transform);
    }

    public virtual void DesactivateBubble() => Bubble?.Desactive();

    protected override void Update()
    {
        if (_isInterracting && Time.Elapsed >= _hideBubbleAfter)
        {
            if (IsShowingBubble) DesactivateBubble();
            _isInterracting = false;
        }
    }

    public virtual void InteractAction(Component sender) { }

    /// <summary>Whether the shared bubble is on this character.</summary>
    public bool IsShowingBubble
    {
        get => Bubble is { } bubble && bubble.Target != null && bubble.Target == Transform;
        set
        {
            if (value == IsShowingBubble) return;
            if (value) ActivateBubble();
            else DesactivateBubble();
        }
    }

    protected override void OnDisable()
    {
        if (IsShowingBubble) DesactivateBubble();
    }

    /// <summary>Contact is refused for <paramref name="seconds"/> of real time.</summary>
    protected void BlockContact(float seconds)
    {
        CanInterract = false;
        Invoke(() => CanInterract = true, seconds, realTime: true);
    }
}
