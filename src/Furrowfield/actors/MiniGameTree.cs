using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The tree-shaking mini-game: the farmer walks to the tree and shakes it while the finger drags over the
/// screen; fruit fall as the finger travels, and the game ends completed when the tree is empty.
/// </summary>
public class MiniGameTree : MiniGame
{
    public const float ShadowDistance = 25f;
    public const float ShadowTweenDuration = 1.5f;

    [NotCopied] private float _initialRatio;
    [NotCopied] private PlayerController? _player;
    [NotCopied] private Tree? _tree;
    [NotCopied] private bool _down;
    [NotCopied] private float _animSpeed;
    [NotCopied] private Vector2 _prevMousePos;
    [NotCopied] private float _lastTimeAction;

    public override string MiniGameSentence => UIUtility.Localize("MiniGameTreeMsg");

    /// <summary>The share of the fruit present at the start that has been shaken off.</summary>
    public override float Progress
    {
        get
        {
            if (_tree == null) return 0f;
            return MathUtil.InverseLerp(1f - _initialRatio, 1f, 1f - _tree.Fillratio);
        }
    }

    public float InitialRatio => _initialRatio;
    public float AnimSpeed => _animSpeed;
    public bool IsFingerDown => _down;

    public override void StartMiniGame(IMiniGameObject miniGameObject, bool activeHUD)
    {
        base.StartMiniGame(miniGameObject, activeHUD);
        var ui = UIController.Instance;
        if (ui?.MinigameFillBar != null) ui.MinigameFillBar.FillAmount = 0f;
        _tree = (Tree)miniGameObject;
        _initialRatio = _tree.Fillratio;
        Engine.Scene.Active.Service<RenderEnvironment>().TweenShadowDistance(ShadowDistance, ShadowTweenDuration);
        var gc = GameController.Instance;
        var rig = CameraRig.Instance;
        if (rig != null)
        {
            rig.Target = _tree.Transform;
            rig.SetCameraPreset(gc?.MiniGameTreePreset, 1f, Ease.OutQuad, true);
        }
        _player = gc?.Player;
        _player?.StartShakingTree(_tree.Transform.Position);
        _lastTimeAction = float.MinValue;
        // the first hold measures from where the pointer rests now, not from the screen's corner
        _prevMousePos = Input.PointerPosition;
    }

    protected override void Update()
    {
        if (HasEnded || _player == null || _tree == null) return;
        if (!_player.JoinedTree) return;
        base.Update();
        _down = Input.PointerHeld;
        float dt = Time.DeltaTime;
        float move = 0f;
        if (_down)
        {
            var pos = Input.PointerPosition;
            // a frame without game time (an ad froze the clock) counts no movement
            if (dt > 0f) move = Vector2.Distance(pos, _prevMousePos) / dt / Screen.Dpi;
            _prevMousePos = pos;
        }
        float b = 3f * dt;
        if (move >= 0.001f)
        {
            _animSpeed += b;
            _tree.Shake(move);
        }
        else
        {
            _animSpeed -= b;
            if (_animSpeed <= 0.1f) _tree.StopShake();
        }
        _animSpeed = Math.Clamp(_animSpeed, 0f, 1f);
        if (_player.Animator != null) _player.Animator.Speed = _animSpeed;
        if (HasEnded) return;
        if (_tree.Fillratio <= 0f)
        {
            EndMiniGame();
            return;
        }
        ManageTuto();
    }

    private void ManageTuto()
    {
        var tuto = TutoManager.Instance;
        if (tuto == null) return;
        if (Time.Elapsed > _lastTimeAction + TutoManager.MiniGameTutoCooldown && tuto.CurrentTutoState != TutoManager.TutoState.Horizontal)
            tuto.ShowTutoHand(TutoManager.TutoState.Horizontal);
    }

    /// <summary>A fruit fell: the swipe hint hides and waits again.</summary>
    public void HideTuto()
    {
        TutoManager.Instance?.HideTutoHand();
        _lastTimeAction = Time.Elapsed;
    }

    public override void EndMiniGame()
    {
        if (HasEnded) return;
        _completed = true;
        base.EndMiniGame();
        if (_player != null)
        {
            if (_player.Animator != null) _player.Animator.Speed = 1f;
            _player.StopShaking();
        }
        _tree?.StopShake();
        Destroy(GameObject);
    }
}
