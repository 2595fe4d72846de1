/*
 * Runs the milking game from the swap of the cow for its close-up to the return. StartMiniGame
 * hides cow, player and pets, sets up the camera and calls ChangeMilkBucket, which blocks input
 * until the fresh bucket is in place. Update turns finger movement into _ratio, and a full pull
 * calls Squirt. After enough squirts a delayed NextUdder moves the camera and bucket on, or marks
 * the game completed and ends it. _currentUdder links these steps, choosing udder, camera angle
 * and bucket. Delayed steps check HasEnded, since the player can close the game at any moment.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Cow milking: the cow is replaced by a close-up with swinging udders; each is milked by dragging the finger
/// down a few times while two buckets take turns under it and the camera turns to it.
/// </summary>
public class MiniGameCow : MiniGame
{
    public const float ShadowDistance = 5f;
    public const float NextUdderDelay = 0.1f;
    public const float CelebrationSeconds = 2f;
    public const int MaxUdders = 4;

    [NotCopied] private AnimalController? _animal;
    public const float _udderExtrusionStart = 0.00496f;
    public const float _udderExtrusionEnd = -0.0035f;
    public const float UdderRestHeight = -0.00427f;
    public float MilkingSpeed = 0.01f;
    public int UddersToBeMilked = 4;
    public ParticleSystem? MilkJet;
    public Transform? LightRoot;
    public Transform? UdderRoot;
    public Transform? CameraFocus;
    public Transform? BodyRoot;
    public GameObject[] MilkBuckets = Array.Empty<GameObject>();
    public Transform[] MilkRoots = Array.Empty<Transform>();
    public Udder[] Udders = Array.Empty<Udder>();
    /// <summary>
    /// One angle per udder, relative to the game's own rotation. MaxUdders must match its length.
    /// </summary>
    [NotCopied] private readonly float[] _udderCamAngle = { -75f, -120f, -235f, -290f };
    [NotCopied] private int _udderCount;
    [NotCopied] private int _progressCounter;
    [NotCopied] private bool _seePet;
    [NotCopied] private int _currentUdder;
    [NotCopied] private float _ratio;
    [NotCopied] private bool _changingMilkBucket;
    public int nbSquishPerUdder = 3;
    [NotCopied] private int _squishCounter;
    /// <summary>
    /// MaxValue means that no press has been read yet; Update then takes the movement as 0 instead
    /// of a huge drag.
    /// </summary>
    [NotCopied] private float _lastInputY = float.MaxValue;
    [NotCopied] private bool _hasSquirted;
    /// <summary>
    /// MinValue puts the last action far in the past, so the hand hint appears at once rather than
    /// after the cooldown.
    /// </summary>
    [NotCopied] private float lastTimeAction = float.MinValue;
    [NotCopied] private bool _petsHidden;

    public override string MiniGameSentence => UIUtility.Localize("MiniGameCowMsg");

    public override float Progress
    {
        get
        {
            int total = nbSquishPerUdder * UddersToBeMilked;
            // With 3 squirts for each of 4 udders the total is 12, so 5 squirts give about 0.42. A
            // total of zero gives 0 instead of dividing by it.
            return total > 0 ? _progressCounter / (float)total : 0f;
        }
    }

    public int UdderCount => _udderCount > 0 ? _udderCount : (_udderCount = Udders.Length);
    public int CurrentUdder => _currentUdder;
    /// <summary>
    /// Wraps round, so more milkings than udders is allowed: with 2 udders and 4 milkings the order
    /// is 0, 1, 0, 1.
    /// </summary>
    public int CurrentUdderIndex => UdderCount > 0 ? _currentUdder % UdderCount : 0;
    public float Ratio => _ratio;
    public bool ChangingMilkBucket => _changingMilkBucket;
    public int SquishCounter => _squishCounter;
    public int ProgressCounter => _progressCounter;
    public bool HasSquirted => _hasSquirted;
    public AnimalController? Animal => _animal;

    /// <summary>An error naming the template when its udders do not fit the camera's four angles, else null.</summary>
    public string? CheckUdders()
    {
        if (Udders.Length is >= 1 and <= MaxUdders && Udders.All(u => u != null)) return null;
        return $"Cow milking game '{GameObject.Name}' needs one to {MaxUdders} udders, it has {Udders.Length}.";
    }

    public override void StartMiniGame(IMiniGameObject miniGameObject, bool activeHUD)
    {
        base.StartMiniGame(miniGameObject, activeHUD);
        // Set before the udder check, because ending on an error reads _animal to bring the cow
        // back.
        _animal = miniGameObject as AnimalController;
        var gc = GameController.Instance;
        if (CheckUdders() is { } error)
        {
            Log.Error(error);
            // The base start has already switched the game into mini-game mode, so a bad template
            // must be ended in full, not just left. Pets are not hidden yet at this point, and
            // _petsHidden keeps the end from showing them.
            EndMiniGame();
            return;
        }
        Engine.Scene.Active.Service<RenderEnvironment>().TweenShadowDistance(ShadowDistance, 1.5f);
        if (_animal != null)
        {
            var p = _animal.Transform.Position;
            _animal.Transform.Position = new Vector3(p.X, 0f, p.Z);
            Transform.Position = new Vector3(p.X, 0f, p.Z);
            Transform.Rotation = _animal.Transform.Rotation;
            _animal.GameObject.SetActive(false);
        }
        gc?.Player?.VisualRoot?.GameObject.SetActive(false);
        // the pets leave for the game; the saved choice stays as it is
        _seePet = gc?.SeePets ?? true;
        if (gc != null)
        {
            gc.HidePetsForRun();
            // Remembers that this game hid the pets, so that EndMiniGame shows them only in that
            // case.
            _petsHidden = true;
        }
        if (BodyRoot != null) Tween.LocalMoveZ(BodyRoot, 0.014f, 0.6f).SetEase(Ease.OutElastic).SetLink(GameObject);
        Bounce(10f, -1);
        var rig = CameraRig.Instance;
        if (rig != null)
        {
            if (CameraFocus != null) rig.Target = CameraFocus;
            rig.SetCameraPreset(gc?.MiniGameCowPreset, 1f, Ease.OutQuad, true);
            rig.SetFreeze(true);
        }
        foreach (var u in Udders) u.VisualMaterial?.SetFloat(Udder.ExtrusionProperty, _udderExtrusionStart);
        HideObjectsInMiniGame();
        // Must be 0 before the next two calls, which pick bucket and camera angle from it.
        _currentUdder = 0;
        ChangeMilkBucket();
        RefreshCameraAngle();
        MakeAnimalsFlee();
        var ui = UIController.Instance;
        ui?.CloseMiniGameButton?.GameObject.SetActive(true);
        BindCloseButton();
        lastTimeAction = float.MinValue;
    }

    protected override void Update()
    {
        if (HasEnded) return;
        base.Update();
        // Ignores the finger and holds back the hint while buckets swap, so no squirt can land
        // without a bucket in place.
        if (_changingMilkBucket) return;
        // Starting from the press height makes the first step of a new drag 0, wherever the last
        // one ended.
        if (Input.PointerDown) _lastInputY = Input.PointerPosition.Y;
        if (Input.PointerUp) ReleaseUdders();
        // The count check stops further squirts during the short delay before NextUdder resets the
        // counter.
        if (Input.PointerHeld && _squishCounter < nbSquishPerUdder)
        {
            float y = Input.PointerPosition.Y;
            // pointer heights grow upward: a downward drag lowers y
            float dy = _lastInputY == float.MaxValue ? 0f : _lastInputY - y;
            _lastInputY = y;
            // Dividing by the screen's dots per inch makes the same finger travel count the same
            // on every density. At 200 dots per inch, a drag of 100 down adds half of
            // MilkingSpeed; dragging up takes it away again.
            _ratio = MathUtil.Clamp01(_ratio + dy / Screen.Dpi * MilkingSpeed);
            if (!_hasSquirted) RefreshUdders(_ratio);
            // Two thresholds keep one pull from squirting repeatedly: it fires at 0.8 and is armed
            // again only below 0.25 or on release. Until then the udder keeps its stretched pose,
            // because RefreshUdders is skipped.
            if (_ratio < 0.25f && _hasSquirted) _hasSquirted = false;
            if (_ratio >= 0.8f && !_hasSquirted) Squirt();
        }
        ManageTuto();
    }

    private void Squirt()
    {
        // _squishCounter counts for this udder and goes back to 0 in NextUdder; _progressCounter
        // runs through the whole game and feeds the progress bar.
        _squishCounter++;
        _progressCounter++;
        _hasSquirted = true;
        lastTimeAction = Time.Elapsed;
        TutoManager.Instance?.HideTutoHand();
        var visual = Udders[CurrentUdderIndex].UdderVisual;
        if (MilkJet != null)
        {
            if (visual != null) MilkJet.Transform.Position = visual.Transform.Position;
            MilkJet.Play();
        }
        GameController.Instance?.TriggerHaptics(HapticFeedbackType.ImpactMedium);
        // The share of this udder's squirts sets the milk level: 1/3, 2/3 and then 1 by default.
        RefreshCurrentMilkBucket(_squishCounter / (float)nbSquishPerUdder);
        Bounce(5f, -1);
        if (_squishCounter >= nbSquishPerUdder) Invoke(NextUdder, NextUdderDelay, realTime: true);
    }

    private void ManageTuto()
    {
        var tuto = TutoManager.Instance;
        if (tuto == null) return;
        if (Time.Elapsed > lastTimeAction + TutoManager.MiniGameTutoCooldown && tuto.CurrentTutoState != TutoManager.TutoState.Vertical)
            tuto.ShowTutoHand(TutoManager.TutoState.Vertical);
    }

    /// <summary>
    /// Poses the udders for a pull from 0 to 1. The current one stops swinging and stretches most,
    /// the others sink a little with it: at 0.5 the current one is at -0.004635 and the rest at
    /// -0.004385.
    /// </summary>
    public void RefreshUdders(float ratio)
    {
        int current = CurrentUdderIndex;
        for (int i = 0; i < Udders.Length; i++)
        {
            var u = Udders[i];
            var p = u.Transform.LocalPosition;
            if (i == current)
            {
                u.Stop();
                u.VisualMaterial?.SetFloat(Udder.ExtrusionProperty, MathUtil.Lerp(_udderExtrusionStart, _udderExtrusionEnd, ratio));
                u.Transform.LocalPosition = new Vector3(p.X, MathUtil.Lerp(UdderRestHeight, -0.005f, ratio), p.Z);
                // Narrower by up to a tenth and longer by up to a tenth, so the whole root seems
                // pulled downward.
                if (UdderRoot != null)
                    UdderRoot.LocalScale = new Vector3(MathUtil.Lerp(1f, 0.9f, ratio), MathUtil.Lerp(1f, 1.1f, ratio), MathUtil.Lerp(1f, 0.9f, ratio));
            }
            else u.Transform.LocalPosition = new Vector3(p.X, MathUtil.Lerp(UdderRestHeight, -0.0045f, ratio), p.Z);
        }
    }

    public void ReleaseUdders()
    {
        // Taken before _ratio is cleared, so the material can spring back from the pull it had. At
        // 0.8 that is about -0.0018.
        float e = MathUtil.Lerp(_udderExtrusionStart, _udderExtrusionEnd, _ratio);
        _ratio = 0f;
        _hasSquirted = false;
        int current = CurrentUdderIndex;
        for (int i = 0; i < Udders.Length; i++)
        {
            var u = Udders[i];
            Tween.LocalMoveY(u.Transform, UdderRestHeight, 0.5f).SetEase(Ease.OutElastic).SetLink(GameObject);
            if (i != current) u.Bounce(10f);
        }
        if (UdderRoot != null) Tween.Scale(UdderRoot, Vector3.One, 0.5f).SetEase(Ease.OutElastic).SetLink(GameObject);
        if (Udders.Length > 0 && Udders[current].VisualMaterial is { } mat)
        {
            // Ends any running tween on this material first; otherwise two would write the same
            // property and fight.
            Tween.Kill(mat);
            mat.SetFloat(Udder.ExtrusionProperty, e);
            mat.TweenFloat(Udder.ExtrusionProperty, _udderExtrusionStart, 0.2f).SetEase(Ease.OutBack).SetLink(GameObject);
        }
    }

    /// <summary>
    /// An excludeIndex of -1 matches no udder, so all of them bounce.
    /// </summary>
    public void Bounce(float intensity, int excludeIndex)
    {
        for (int i = 0; i < Udders.Length; i++)
            if (i != excludeIndex) Udders[i].Bounce(intensity);
    }

    /// <summary>
    /// Locks input, lets the udders spring back and swaps the buckets half a second later. The
    /// slide takes one more second, and only its completion unlocks input.
    /// </summary>
    public void ChangeMilkBucket()
    {
        _changingMilkBucket = true;
        ReleaseUdders();
        Invoke(() =>
        {
            // Clears the lock even when there is nothing to swap, so a game with fewer than two
            // buckets stays playable.
            if (HasEnded || MilkBuckets.Length < 2) { _changingMilkBucket = false; return; }
            // The two buckets alternate: even udders use bucket 0, odd ones bucket 1, and the
            // other one leaves.
            int b = _currentUdder % 2;
            var fresh = MilkBuckets[b];
            var old = MilkBuckets[1 - b];
            // Empties the returning bucket to the level that RefreshCurrentMilkBucket gives for 0.
            if (b < MilkRoots.Length && MilkRoots[b] != null) MilkRoots[b].LocalScale = new Vector3(0.25f, 0.03f, 0.25f);
            fresh.SetActive(true);
            // The old bucket leaves toward positive X for counts 0 and 1, and toward negative X
            // for 2 and 3, repeating every four.
            float outX = _currentUdder % 4 is 0 or 1 ? 2f : -2f;
            Tween.LocalMoveX(old.Transform, outX, 1f).SetEase(Ease.InOutQuad).SetLink(GameObject);
            var udder = Udders[CurrentUdderIndex].Transform.LocalPosition;
            Tween.LocalMove(fresh.Transform, new Vector3(udder.X, 0.032f, udder.Z), 1f).SetEase(Ease.InOutQuad).SetLink(GameObject)
                .OnComplete(() =>
                {
                    // Hidden only after its slide, which lasts as long as the fresh bucket's.
                    old.SetActive(false);
                    _changingMilkBucket = false;
                });
        }, 0.5f, realTime: true);
    }

    public void RefreshCurrentMilkBucket(float r)
    {
        if (MilkBuckets.Length < 2) return;
        int b = _currentUdder % 2;
        var bucket = MilkBuckets[b].Transform;
        var udder = Udders[CurrentUdderIndex].Transform.LocalPosition;
        // Follows the udder in X and Z but keeps the bucket's own height.
        bucket.LocalPosition = new Vector3(udder.X, bucket.LocalPosition.Y, udder.Z);
        if (b < MilkRoots.Length && MilkRoots[b] != null)
            Tween.Scale(MilkRoots[b], new Vector3(MathUtil.Lerp(0.25f, 0.35f, r), MathUtil.Lerp(0.03f, 0.35f, r), MathUtil.Lerp(0.25f, 0.35f, r)), 0.2f)
                .SetEase(Ease.InQuad).SetLink(GameObject);
    }

    private void NextUdder()
    {
        // Called after a delay, during which the close button may have ended the game.
        if (HasEnded) return;
        if (Udders[CurrentUdderIndex].VisualMaterial is { } mat)
        {
            Tween.Kill(mat);
            mat.TweenFloat(Udder.ExtrusionProperty, 0.01f, 0.5f).SetEase(Ease.OutQuad).SetLink(GameObject);
        }
        _squishCounter = 0;
        // Raised before the camera and bucket calls below, which must see the next udder.
        _currentUdder++;
        if (_currentUdder == UddersToBeMilked)
        {
            // Set before EndMiniGame, whose base part reads it to track the result and to tell the
            // cow that the game was completed.
            _completed = true;
            EndMiniGame();
            return;
        }
        RefreshCameraAngle();
        ChangeMilkBucket();
    }

    public void RefreshCameraAngle()
    {
        var rig = CameraRig.Instance;
        if (rig == null || UdderCount == 0) return;
        // Adding the game's yaw keeps the view the same whichever way the cow faces: a cow at 90
        // degrees gives -30 for the second udder.
        float yaw = Transform.EulerAngles.Y + _udderCamAngle[CurrentUdderIndex % _udderCamAngle.Length];
        rig.SetYRotation(yaw, 1f, Ease.InOutQuad, true);
    }

    protected override void FixedUpdate()
    {
        if (HasEnded) return;
        foreach (var u in Udders) u.Swing();
    }

    protected override void LateUpdate()
    {
        if (HasEnded || LightRoot == null) return;
        var pivot = CameraRig.Instance?.YRotation;
        // Turns the light with the camera pivot, after the frame's updates, so the close-up is lit
        // alike from each angle.
        if (pivot != null) LightRoot.Rotation = pivot.Rotation;
    }

    public override void EndMiniGame()
    {
        // Checked before the base call, which sets the flag but returns nothing to tell a second
        // call from the first; without this the restoring steps below would run twice.
        if (HasEnded) return;
        base.EndMiniGame();
        var gc = GameController.Instance;
        TutoManager.Instance?.HideTutoHand();
        // The cow may have been destroyed during the game, so it is touched only while alive. It
        // is active again before Celebrate is called on it.
        if (_animal != null && _animal.IsAlive) _animal.GameObject.SetActive(true);
        if (_petsHidden)
        {
            _petsHidden = false;
            gc?.ShowPetsForRun();
        }
        if (_completed && _animal != null && _animal.IsAlive) _animal.Celebrate(CelebrationSeconds);
        ShowObjectsInMiniGame();
        gc?.VisualResetPlayerAfterMinigame();
        UIController.Instance?.CloseMiniGameButton?.GameObject.SetActive(false);
        // Last, once the cow, pets, props and player are back, since this object carries the game
        // itself.
        Destroy(GameObject);
    }
}
