using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The owl the game controller summons with a hint: it flies in to a landing point near a parcel, lands,
/// shows its message in the shared bubble while facing the player, and flies off once the player walks
/// more than 12 units away or the controller sends it off.
/// </summary>
public class OwlGuide : Behaviour
{
    public const string FlyState = "Swim/Fly";
    public const string PerchState = "Idle C";
    public const float StayDistance = 12f;
    public const float IdleAnimatorSpeed = 0.4f;

    public ParticleSystem? DustFX;
    public float flyDuration = 3f;
    public float fleeDuration = 2.5f;

    [NotCopied] public Animator? _animator;
    [NotCopied] public bool _landed;
    [NotCopied] public string _message = "";
    [NotCopied] public Tween? _joinPlayerTween;
    /// <summary>The parcel the owl was summoned for; cleared when it flees.</summary>
    [NotCopied] public Parcel? Parcel;
    [NotCopied] public float sqrDist;

    public bool Landed => _landed;

    public string Message => _message;

    public PlayerController? Player => GameController.Instance?.Player;

    /// <summary>The flight in is still running.</summary>
    public bool IsJoiningPlayer => _joinPlayerTween is { IsActive: true, IsPlaying: true };

    protected override void Awake()
    {
        _animator = GameObject.GetComponentInChildren<Animator>();
        if (_animator != null) _animator.Speed = IdleAnimatorSpeed;
    }

    public void Init(string? message)
    {
        UIController.Instance?.Bubble?.Desactive();
        _message = message ?? "";
    }

    /// <summary>Flies to <paramref name="landingPos"/>, lands and runs <paramref name="callback"/> once.</summary>
    public void ComeToParcel(Vector3 landingPos, Action? callback)
    {
        var t = Transform;
        t.LocalScale = new Vector3(0.3f);
        Tween.Scale(t, 1f, 0.2f).SetEase(Ease.OutQuad).SetLink(this);
        _animator?.Play(FlyState);
        _landed = false;
        Tween.MoveX(t, landingPos.X, flyDuration).SetEase(Ease.OutQuad).SetLink(this);
        Tween.MoveZ(t, landingPos.Z, flyDuration).SetEase(Ease.OutQuad).SetLink(this);
        Tween.MoveY(t, landingPos.Y, 0.33f * flyDuration).SetEase(Ease.InOutQuad).SetDelay(0.66f * flyDuration).SetLink(this);
        var flat = new Vector3(landingPos.X - t.Position.X, 0f, landingPos.Z - t.Position.Z);
        if (flat.LengthSquared() > 1e-6f) t.LookAt(t.Position + flat);
        _joinPlayerTween = Tween.DelayedCall(flyDuration, () => Land(callback)).SetLink(this);
    }

    private void Land(Action? callback)
    {
        var t = Transform;
        Tween.Kill(t);
        var squash = Tween.Sequence().SetLink(this);
        squash.Append(Tween.Scale(t, new Vector3(1.2f, 0.8f, 1.2f), 0.2f).SetEase(Ease.OutQuad));
        squash.Append(Tween.Scale(t, Vector3.One, 0.6f).SetEase(Ease.InQuad));
        _animator?.Play(PerchState);
        ShowBubble();
        _landed = true;
        DustFX?.Play();
        callback?.Invoke();
    }

    /// <summary>Shows the message over the owl; nothing when it is empty.</summary>
    public void ShowBubble()
    {
        if (string.IsNullOrEmpty(_message)) return;
        UIController.Instance?.Bubble?.Active(_message, Transform);
    }

    protected override void Update()
    {
        if (!_landed) return;
        var player = Player;
        if (player == null) return;
        var at = player.Transform.Position;
        Transform.LookAt(new Vector3(at.X, Transform.Position.Y, at.Z));
        sqrDist = Vector3.DistanceSquared(Transform.Position, at);
        if (sqrDist > StayDistance * StayDistance)
        {
            var game = GameController.Instance;
            if (game != null && game.CurrentOwl == this) game.RevokeOwlGuide(false);
            else Flee();
            return;
        }
        var bubble = UIController.Instance?.Bubble;
        if (bubble != null && bubble.Target != Transform) ShowBubble();
    }

    /// <summary>Flies away from where it is and is destroyed after <see cref="fleeDuration"/>.</summary>
    public void Flee()
    {
        DustFX?.Play();
        var t = Transform;
        Tween.Kill(t);
        _joinPlayerTween?.Kill();
        _landed = false;
        if (_animator != null) _animator.Speed = 1f;
        var bubble = UIController.Instance?.Bubble;
        if (bubble != null && bubble.Target == t) bubble.Desactive();
        var to = ComputeOwlFleePos(Parcel);
        Parcel = null;
        _animator?.Play(FlyState);
        Tween.MoveX(t, to.X, fleeDuration).SetEase(Ease.InQuad).SetLink(this);
        Tween.MoveZ(t, to.Z, fleeDuration).SetEase(Ease.InQuad).SetLink(this);
        Tween.MoveY(t, to.Y, 0.5f * fleeDuration).SetEase(Ease.InQuad).SetLink(this);
        var flat = new Vector3(to.X - t.Position.X, 0f, to.Z - t.Position.Z);
        if (flat.LengthSquared() > 1e-6f) t.LookAt(t.Position + flat);
        Invoke(() => Destroy(GameObject), fleeDuration, realTime: true);
    }

    /// <summary>10 up from the parcel (or the owl), 15 to the side away from the player; westwards without a parcel.</summary>
    public Vector3 ComputeOwlFleePos(Parcel? fromParcel)
    {
        bool hasParcel = fromParcel != null;
        var from = hasParcel ? fromParcel!.Transform.Position : Transform.Position;
        var to = from + new Vector3(0f, 10f, 0f);
        var player = Player;
        if (hasParcel && player != null && player.Transform.Position.X < from.X) to.X += 15f;
        else to.X -= 15f;
        return to;
    }
}
