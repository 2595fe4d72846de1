using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The rare drop of a harvest. It lies where it landed for 27 s once collectible; when the player walks into
/// it, a rewarded video may pay some minutes of the world's gain as 20 coins.
/// </summary>
public class BonusItemDrop : Drop
{
    public const float CollectibleDelay = 0.5f;
    public const float Lifetime = 27f;
    public const int CoinCount = 20;

    public CoinDrop? CoinDrop;
    [NotCopied] public Tween? AutodestructTween;
    [NotCopied] public bool _isCollectible;
    /// <summary>Minutes of the world's gain the bonus is worth.</summary>
    public float GainMinutes = 0.1f;

    [NotCopied] private bool _vanishing;

    public bool IsCollectible => _isCollectible;

    protected override void Start()
    {
        Invoke(() =>
        {
            if (_vanishing) return;
            _isCollectible = true;
            AutodestructTween = Tween.DelayedCall(Lifetime, Destroy).SetUpdate(true).SetLink(GameObject);
        }, CollectibleDelay, realTime: true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isCollectible) return;
        var gc = GameController.Instance;
        var player = gc?.Player;
        if (player == null || other == null || other.GameObject != player.GameObject) return;
        if (!GameController.IsInNormalGameplay) return;
        _isCollectible = false;
        AutodestructTween?.Kill();
        AutodestructTween = null;
        // the offer may answer at once, so the player and camera are taken before it opens
        player.FreezePlayer(false);
        var rig = CameraRig.Instance;
        if (rig != null) rig.Target = Transform;
        Tween.Kill(Transform);
        Tween.MoveY(Transform, 4f, 0.5f).SetEase(Ease.InOutQuad).SetLink(GameObject);
        if (rig != null)
        {
            rig.SetDistance(4.5f, 0.3f, Ease.InOutQuad, true);
            rig.SetXRotation(46f, 0.3f, Ease.InOutQuad, true);
            rig.SetYRotation(25f, 0.75f, Ease.InOutQuad, true);
            rig.SetOffset(Vector3.Zero, 0.3f, Ease.InOutQuad, true);
        }
        TriggerBonus();
    }

    /// <summary>Offers the rewarded video; a success throws the bonus as 20 coins. Either way play resumes.</summary>
    public virtual void TriggerBonus()
    {
        var gc = GameController.Instance;
        if (gc == null) return;
        var gain = WorldController.Instance?.GetUnlockedGainPerMinute() ?? new HugeNumber(0);
        var bonus = (gain * new HugeNumber(GainMinutes) * new HugeNumber(GameController.BonusDropMultiplier)).Rounded;
        gc.ShowAdUX(true, "+" + bonus.ToString(), GameObject.Name, success => OnBonusClosed(success, bonus));
    }

    private void OnBonusClosed(bool success, HugeNumber bonus)
    {
        var gc = GameController.Instance;
        if (success)
        {
            Log.Info("Sucess");
            Tween.DelayedCall(0.2f, () => UIController.Instance?.SpawnPoppingText("+" + bonus.ToString(1, true), Transform.Position + Vector3.UnitY))
                .SetUpdate(true).SetLink(GameObject);
            if (gc != null) ThrowCoins(gc, bonus / new HugeNumber(CoinCount));
        }
        else Log.Info("Fail");

        var rig = CameraRig.Instance;
        if (rig != null && gc?.Player != null) rig.Target = gc.Player.Transform;
        MiniMapController.Instance?.CloseInstant();
        var ui = UIController.Instance;
        ui?.GameScreen?.SetActive(true);
        ui?.AdScreen?.GameObject.SetActive(false);
        rig?.SetCameraPreset(gc?.GamePreset, 0.5f, Ease.OutQuad, true);
        gc?.Player?.UnFreeze();
        Tween.DelayedCall(0.2f, Destroy).SetUpdate(true).SetLink(GameObject);
    }

    private void ThrowCoins(GameController gc, HugeNumber quantum)
    {
        if (CoinDrop == null)
        {
            Log.Warning($"Bonus item '{GameObject.Name}' has no coin to pay with; the bonus goes straight to the balance");
            gc.AddMoney(quantum * new HugeNumber(CoinCount));
            return;
        }
        var origin = new Vector3(Transform.Position.X, 0f, Transform.Position.Z);
        for (int i = 0; i < CoinCount; i++)
        {
            var coin = Instantiate(CoinDrop, gc.Transform);
            coin.Init();
            gc.SpawnDrop(coin.Transform, () => coin.Collect(quantum, 0.2f), origin);
        }
    }

    /// <summary>No longer collectible; shrinks away in 0.3 s, then the item goes.</summary>
    public new void Destroy()
    {
        if (_vanishing) return;
        _vanishing = true;
        _isCollectible = false;
        AutodestructTween?.Kill();
        Tween.Scale(Transform, 0.2f, 0.3f).SetEase(Ease.InBack).SetLink(GameObject).OnComplete(() => Destroy(GameObject));
    }
}
