/*
 * Runs one fishing session as a chain of timed callbacks, with Update as the hub. StartMiniGame
 * schedules the scene switch and places the player; once the player is ready, Update starts
 * ThrowBait, which leads through Throw and Sink to CallFish. From the bite on, DuelStep moves
 * _ratio each frame until OnFishHauledUp books the catch, after which Reset lets Update throw
 * again or EndMiniGame closes the session. The flags _ready, _inThrowing and _readyToFish,
 * together with _caughtFish, say which stage is running, and the delayed steps test HasEnded
 * because they can fire after the end. SwitchUnderWater stores the render settings it replaces,
 * and Surface puts them back.
 */
using System.Globalization;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The fishing mini-game, played from a fishing spot that holds a school. The camera swings to the fishing view, a
/// white flash covers the switch to the underwater scene, six fish swim there; the farmer throws a baited hook,
/// lets it sink and hauls up the fish that takes it by tapping. Each fish counts three units of its crop; after a
/// catch the player closes the game or watches a video for another throw. At the end the catch is thrown out as
/// drops around the player, the trip's time is kept for the cooldown and the game is saved.
/// </summary>
public class MiniGameFishing : MiniGame
{
    public const float SCHOOL_DEPTH = 2.5f;
    /// <summary>
    /// Compared in DuelStep with the change of finger speed, in inches per second squared if Dpi is
    /// dots per inch: going from 0 to 14 inches per second within a 0.02 s frame gives 700 and
    /// counts as a tap.
    /// </summary>
    public const float TapAcceleration = 700f;
    public const int FishCount = 6;
    /// <summary>
    /// Three fish of template 2, two of template 1 and one of template 0. The table must keep
    /// FishCount entries, because SpawnFishes reads one for each fish.
    /// </summary>
    public static readonly int[] DefaultFishIndex = { 2, 2, 2, 1, 1, 0 };
    public const string RareFishName = "RareFish";

    public Fish[] FishPrefabs = Array.Empty<Fish>();
    public GameObject? HookPrefab;
    public GameObject? SceneRoot;
    public GameObject? SuperBubbleBurst;
    /// <summary>No light cookie here: the caustic frames animate the texture of this underwater plane.</summary>
    public Renderer? CausticLight;
    public Sprite[] CausticSprites = Array.Empty<Sprite>();
    public float CausticSpeed = 30f;
    public GameObject? HookVisual;
    public GameObject? WormVisual;
    public ParticleSystem? WaterWaves;
    public ParticleSystem? HookSplash;
    public ParticleSystem? FishSplash;
    public LineRenderer? FishingLineRenderer;
    public float WaterLevel;
    public float ThrowingDuration = 4f;
    public float ReleaseTensionSpeed = 0.01f;
    /// <summary>
    /// How taut the line is drawn, from 0 (slack, sagging) to 1 (straight). It shapes only the line
    /// in RefreshFishingLine; the duel is decided by LineTension.
    /// </summary>
    public float Tension;
    /// <summary>The fog of the underwater view.</summary>
    public Color UnderWaterFog = new(0.1f, 0.35f, 0.45f, 1f);
    public float UnderWaterFogStart = 2f;
    public float UnderWaterFogEnd = 28f;

    /// <summary>
    /// How far the fish is hauled up, kept in 0 to 1 by DuelStep. It drives the progress value and
    /// the hook's position, and a value above 0.99 lands the fish.
    /// </summary>
    [NotCopied] private float _ratio;
    [NotCopied] private FishingSpot? _fishingSpot;
    /// <summary>
    /// Set by ThrowBait and cleared only by Reset, so it stays true through the sinking, the duel
    /// and the offer of another throw. That is what keeps Update from throwing twice.
    /// </summary>
    [NotCopied] private bool _inThrowing;
    /// <summary>
    /// Set once the player has taken the fishing position, and not cleared afterwards, so later
    /// throws wait only for _inThrowing.
    /// </summary>
    [NotCopied] private bool _ready;
    /// <summary>
    /// True from the moment the hook starts sinking until Reset. While it is set, Update draws the
    /// line; during the throw itself the tween draws it.
    /// </summary>
    [NotCopied] private bool _readyToFish;
    [NotCopied] private Fish? _caughtFish;
    /// <summary>
    /// The fish still swimming. The count also selects the rare fish's chance, so a landed fish has
    /// to leave this list.
    /// </summary>
    [NotCopied] private List<Fish> _fishes = new();
    [NotCopied] private List<KeyValuePair<CropData, int>> _catch = new();
    [NotCopied] private GameObject? _hook;
    [NotCopied] private Image? _travelTransitionImage;
    [NotCopied] private Bounds _bounds;
    [NotCopied] private int _nbTries;
    [NotCopied] private PlayerController? _player;
    [NotCopied] private Transform? _currentSpot;
    [NotCopied] private Vector3 _hookStartPos;
    [NotCopied] private GameObject? _inHandFish;

    /// <summary>Template index of each of the six fish; the adaptive monetisation may replace it.</summary>
    public static int[] FishIndex = (int[])DefaultFishIndex.Clone();

    /// <summary>
    /// Indexed by how many of the six fish are missing from _fishes: 0 with the full school, 0.25
    /// after one catch, and 1 when a single fish is left.
    /// </summary>
    public float[] BigFishChanceToLoot = { 0f, 0.25f, 0.3f, 0.5f, 0.75f, 1f };
    /// <summary>
    /// The duel's balance in 0 to 1, moved by Duel. Above 0.5 the fish comes up, otherwise it slips
    /// back down.
    /// </summary>
    public float LineTension;
    /// <summary>
    /// Rate at which LineTension changes: positive tightens, negative loosens. Taps raise it, time
    /// lowers it, and DuelStep holds it between -1 and 0.3.
    /// </summary>
    public float Duel;
    /// <summary>
    /// Chance that a single tap makes the fish pull back. Each pull multiplies it by 0.8, so 0.2
    /// becomes 0.16 and then 0.128; Reset restores 0.2.
    /// </summary>
    public float Stamina = 0.2f;
    public float DuelPlayerAddValue = 0.25f;
    public float DuelLoseValue = 0.5f;
    [NotCopied] private float _lastActionTime;
    [NotCopied] private Vector2 _prevMousePos;
    [NotCopied] private Vector2 _prevMoveSpeed;

    // what the underwater switch changed, put back when the game comes up
    [NotCopied] private bool _underWater;
    [NotCopied] private bool _savedFog;
    [NotCopied] private Color _savedFogColor;
    [NotCopied] private float _savedFogStart, _savedFogEnd;
    [NotCopied] private bool _savedShadows;
    [NotCopied] private Color _savedWaterColor;
    [NotCopied] private List<FishingSpot.LootUnit>? _loot;

    public override string MiniGameSentence => UIUtility.Localize("MiniGameFishMsg");

    public override float Progress => _ratio;

    public IReadOnlyList<Fish> Fishes => _fishes;
    public IReadOnlyList<KeyValuePair<CropData, int>> Catch => _catch;
    public Fish? CaughtFish => _caughtFish;
    public GameObject? Hook => _hook;
    public GameObject? InHandFish => _inHandFish;
    public int NbTries => _nbTries;
    public bool IsReadyToFish => _readyToFish;
    public bool IsThrowing => _inThrowing;
    public bool IsPlayerReady => _ready;
    public Bounds SwimBounds => _bounds;

    /// <summary>The side point that holds the school: the first when it has a child, else the second.</summary>
    public Transform? CurrentSpot
    {
        get
        {
            // The choice is kept after the first read, because it depends on the school being a
            // child of the spot. Asking again once those children are destroyed could name the
            // other side.
            if (_currentSpot == null && _fishingSpot != null)
            {
                var spots = _fishingSpot.Spots;
                var first = spots.Length > 0 ? spots[0] : null;
                _currentSpot = first != null && first.ChildCount > 0 ? first : spots.Length > 1 ? spots[1] : first;
            }
            return _currentSpot;
        }
    }

    public bool IsGameOnRight => _fishingSpot != null && _fishingSpot.Spots.Length > 0 && CurrentSpot == _fishingSpot.Spots[0];

    /// <summary>
    /// Looked up again on each read while it is still null, then kept.
    /// </summary>
    public PlayerController? Player => _player ??= GameController.Instance?.Player;

    /// <summary>"Fishing:" in the first world, "Fishing" + the world index + ":" in the others.</summary>
    public static string FishingPrefix
    {
        get
        {
            int world = WorldController.Instance?.CurrentWorldIndex ?? 0;
            return world == 0 ? "Fishing:" : "Fishing" + world.ToString(CultureInfo.InvariantCulture) + ":";
        }
    }

    // ---- start ----

    public override void StartMiniGame(IMiniGameObject miniGameObject, bool activeHUD)
    {
        base.StartMiniGame(miniGameObject, activeHUD);
        BindCloseButton();
        _fishingSpot = (FishingSpot)miniGameObject;
        var ui = UIController.Instance;
        _travelTransitionImage = ui?.TravelTransitionImage;
        if (ui?.MinigameFillBar != null) ui.MinigameFillBar.FillAmount = 0f;
        Engine.Scene.Active.Service<RenderEnvironment>().TweenShadowDistance(25f, 1.5f);
        _nbTries = 0;
        CheckTuning();

        // The school's presence on the first spot decides the side, and the side decides the
        // player's rotation, the scene's rotation and the camera.
        bool right = _fishingSpot.Spots.Length > 0 && _fishingSpot.Spots[0] is { ChildCount: > 0 };
        float rotY = _fishingSpot.Horizontal ? (right ? 180f : 0f) : (right ? -90f : 90f);
        Transform.LocalRotation = MathUtil.Euler(0f, right ? 180f : 0f, 0f);
        // Only the 180 degree case, a horizontal spot with the school on the first side, gets the
        // four second camera move; the others take three. The delays below are fractions of d, so
        // they stay in step with the camera.
        float d = rotY > 179f ? 4f : 3f;

        SceneRoot?.SetActive(false);
        SuperBubbleBurst?.SetActive(false);
        var image = _travelTransitionImage;
        if (image != null)
        {
            image.Color = new Color(1f, 1f, 1f, 0f);
            // With d = 3 the image turns white from 1.8 s to 2.0 s and starts clearing at 2.1 s,
            // the moment SwitchUnderWater is due. Moving one of these fractions alone would expose
            // the change of scene.
            Tween.To(() => image.Color, c => image.Color = c, Color.White, 0.2f).SetDelay(0.6f * d).SetUpdate(true).SetLink(GameObject);
            Tween.To(() => image.Color, c => image.Color = c, Color.Clear, 0.2f).SetDelay(0.7f * d).SetUpdate(true).SetLink(GameObject);
        }
        Invoke(AnimateSchool, 0.15f * d, realTime: true);
        Invoke(SwitchUnderWater, 0.7f * d, realTime: true);
        PlacePlayer(rotY);

        var gc = GameController.Instance;
        var rig = CameraRig.Instance;
        if (rig != null && gc?.FishingPreset is { } preset)
        {
            // The camera's angle is derived from the player's: a player at 90 gives 90, at -90
            // gives 270, at 180 gives 0.
            preset.HorrizontalRotation = new CameraMovementFloat(180f - rotY, 0.5f);
            rig.SetCameraPreset(preset, d, Ease.InOutQuad, true);
        }
    }

    /// <summary>Template values that would break the game are replaced or reported at each start.</summary>
    private void CheckTuning()
    {
        var table = FishIndex;
        // The table is replaced as a whole if its length is wrong or if any entry names a missing
        // template. This has to run before SpawnFishes, which indexes the table without checking
        // its length.
        if (table == null || table.Length != FishCount || table.Any(i => i < 0 || i >= FishPrefabs.Length || FishPrefabs[i] == null))
        {
            Log.Warning($"Fishing: the fish table {(table == null ? "(none)" : "{" + string.Join(", ", table) + "}")} does not name six of the {FishPrefabs.Length} fish templates; the default table is used.");
            FishIndex = (int[])DefaultFishIndex.Clone();
        }
        // Only reported, not replaced, since RareChance handles a short or missing table itself.
        if (BigFishChanceToLoot == null || BigFishChanceToLoot.Length < FishCount)
            Log.Warning($"Fishing: the rare fish's chances give {BigFishChanceToLoot?.Length ?? 0} of {FishCount} values; a missing one counts as a sure bite.");
        if (GameController.Instance is { } gc && gc.Mats.Length < 2)
            Log.Warning($"Fishing: the game controller has {gc.Mats.Length} water materials instead of two.");
        if (CausticSprites.Length == 0) Log.Warning("Fishing: no caustic frames; the sea floor stays still.");
    }

    private void AnimateSchool()
    {
        if (HasEnded) return;
        var school = _fishingSpot?.School;
        if (school == null || !school.IsAlive) return;
        foreach (var child in school.Transform.Children.ToArray())
        {
            var go = child.GameObject;
            // The children change one after another, 0.15 s apart in sibling order. Each hides its
            // first child and shows its second, so one with fewer than two children is left alone.
            Tween.DelayedCall(child.SiblingIndex * 0.15f, () =>
            {
                if (HasEnded || child.ChildCount < 2) return;
                child.GetChild(1).GameObject.SetActive(true);
                child.GetChild(0).GameObject.SetActive(false);
            }).SetUpdate(true).SetLink(go);
        }
    }

    private void SwitchUnderWater()
    {
        if (HasEnded) return;
        SceneRoot?.SetActive(true);
        var env = Engine.Scene.Active.Service<RenderEnvironment>();
        // The current settings have to be read before they are overwritten below, as Surface
        // restores exactly these values.
        _savedFog = env.Fog;
        _savedFogColor = env.FogColor;
        _savedFogStart = env.FogStartDistance;
        _savedFogEnd = env.FogEndDistance;
        env.Fog = true;
        env.FogColor = UnderWaterFog;
        env.FogStartDistance = UnderWaterFogStart;
        env.FogEndDistance = UnderWaterFogEnd;
        var gc = GameController.Instance;
        if (gc?.MainLight != null)
        {
            _savedShadows = gc.MainLight.Shadows;
            gc.MainLight.Shadows = false;
        }
        SuperBubbleBurst?.SetActive(true);
        SetSpotsShown(false);
        if (gc != null)
        {
            foreach (var mat in gc.Mats)
            {
                if (mat == null) continue;
                mat.SetFloat("_FoamLine", gc.FoamLineUnderWater);
                mat.SetFloat("_FoamEnd", gc.DeapthEndUnderWater);
            }
            if (gc.Mats.Length > 0 && gc.Mats[0] != null)
            {
                gc.Mats[0].SetColor("_ClearColor", gc.ClearColorUnderWater);
                // no water shader: the sea itself takes the clear colour, so the scene below shows through
                _savedWaterColor = gc.Mats[0].Color;
                gc.Mats[0].Color = gc.ClearColorUnderWater;
            }
            // Comes after the loop on purpose: the second material ends up with the foam line
            // value as its foam end, in place of the one the loop has just given it.
            if (gc.Mats.Length > 1 && gc.Mats[1] != null) gc.Mats[1].SetFloat("_FoamEnd", gc.FoamLineUnderWater);
        }
        _underWater = true;
        // The fish are created only here, behind the white flash, so _fishes is empty until the
        // underwater scene is up.
        SpawnFishes();
    }

    private void SetSpotsShown(bool shown)
    {
        if (_fishingSpot == null) return;
        foreach (var spot in _fishingSpot.Spots)
            if (spot != null && spot.GameObject.IsAlive) spot.GameObject.SetActive(shown);
    }

    private void PlacePlayer(float rotY)
    {
        var player = Player;
        if (player == null || _fishingSpot == null) return;
        var spots = _fishingSpot.PlayerSpots;
        // The player spots are paired with the school's sides by index. If the matching one is
        // missing, the player fishes from where he stands.
        var target = IsGameOnRight ? spots.ElementAtOrDefault(0) : spots.ElementAtOrDefault(1);
        var position = target != null ? target.Position : player.Transform.Position;
        player.StartFishing(position, rotY, () =>
        {
            // This is what releases the first throw: the next Update sees _ready and calls
            // ThrowBait.
            if (!HasEnded) _ready = true;
        });
    }

    private void SpawnFishes()
    {
        var spot = CurrentSpot;
        // The fish start at a point 2.5 below the spot, or below the mini-game's own position when
        // there is no spot.
        var centre = (spot != null ? spot.Position : Transform.Position) - new Vector3(0f, SCHOOL_DEPTH, 0f);
        _bounds = new Bounds(centre, new Vector3(3.25f, 5f, 3.25f));
        for (int i = 0; i < FishCount; i++)
        {
            int index = FishIndex[i];
            // Checked again because the default table may itself name a template that is absent. A
            // skipped fish leaves fewer than six in _fishes, which also moves RareChance further
            // along its table.
            if (index < 0 || index >= FishPrefabs.Length || FishPrefabs[index] == null) continue;
            var fish = Instantiate(FishPrefabs[index], Transform);
            fish.Init(_bounds);
            fish.Transform.Position = centre;
            fish.lastPos = centre;
            _fishes.Add(fish);
        }
    }

    // ---- throw ----

    private void ThrowBait()
    {
        if (_inHandFish != null)
        {
            // The previous catch is kept in a local, since the field is cleared at once while the
            // callback destroys the fish 0.2 s later.
            var held = _inHandFish;
            Tween.MoveY(held.Transform, 0.5f, 0.2f).SetLink(held).OnComplete(() => Destroy(held));
            _inHandFish = null;
        }
        _inThrowing = true;
        var ui = UIController.Instance;
        ui?.MiniGameProgressBar?.SetActive(true);
        var player = Player;
        player?.FishingRod?.SetActive(true);
        player?.SetAnimState(HumanController.AnimState.Fishing, true);
        var tip = player?.RodTip ?? player?.Transform;
        if (HookPrefab != null) _hook = Instantiate(HookPrefab, tip);
        var water = CurrentSpot != null ? CurrentSpot.Position : Transform.Position;
        // The bottom of the haul, 5 below the spot's height. HaulUp places the hook between this
        // point and the surface, whatever depth it had sunk to.
        _hookStartPos = water - new Vector3(0f, 2f * SCHOOL_DEPTH, 0f);
        Invoke(() => Throw(water), 1f, realTime: true);
    }

    private void Throw(Vector3 water)
    {
        if (HasEnded) return;
        bool splashed = false;
        // The tween stays linear because the callback shapes the path itself, and
        // RefreshThrowingLine needs the plain 0 to 1 progress.
        Tween.Value(0f, 1f, ThrowingDuration, f =>
            {
                if (HasEnded || _hook == null || !_hook.IsAlive) return;
                var tip = RodTipPosition;
                // The hook was created under the rod tip. From the first step it belongs to the
                // mini-game, so the rod's movement no longer carries it along.
                if (_hook.Transform.Parent != Transform) _hook.Transform.SetParent(Transform, true);
                WormVisual?.SetActive(true);
                HookVisual?.SetActive(true);
                // The high power holds the hook near the rod's height and drops it at the end:
                // halfway through the throw it has covered under 1% of the fall, at 90% about 45%,
                // while X and Z move evenly.
                float y = MathUtil.Lerp(tip.Y, water.Y, MathF.Pow(f, 7.5f));
                var p = new Vector3(MathUtil.Lerp(tip.X, water.X, f), y, MathUtil.Lerp(tip.Z, water.Z, f));
                _hook.Transform.Position = p;
                // The flag is local to this throw, so the splash and the waves are started once,
                // at the first step below the surface.
                if (!splashed && y < WaterLevel)
                {
                    splashed = true;
                    var at = new Vector3(p.X, WaterLevel - 0.2f, p.Z);
                    if (HookSplash != null) { HookSplash.Transform.Position = at; HookSplash.Play(); }
                    if (WaterWaves != null) { WaterWaves.Transform.Position = at; WaterWaves.Play(); }
                }
                RefreshThrowingLine(f);
            })
            .SetEase(Ease.Linear)
            .SetLink(GameObject)
            .OnComplete(Sink);
    }

    private void Sink()
    {
        if (HasEnded || _hook == null || !_hook.IsAlive) return;
        // From here Update draws the line, so this is set as soon as the throw's tween, which drew
        // it until now, has completed.
        _readyToFish = true;
        // The line goes slack over the same time as the hook sinks; CallFish pulls it taut again
        // at the bite.
        Tween.Value(1f, 0f, ThrowingDuration, v => { if (!HasEnded) Tension = v; }).SetEase(Ease.Linear).SetLink(GameObject);
        Tween.MoveY(_hook.Transform, -5f, ThrowingDuration).SetLink(_hook).OnComplete(CallFish);
    }

    private Vector3 RodTipPosition => Player?.RodTip?.Position ?? Player?.Transform.Position ?? Transform.Position;

    /// <summary>The nearest fish bites; a rare fish only when the draw lets it, and the nearest bites when every draw refused.</summary>
    private void CallFish()
    {
        if (HasEnded || _hook == null || !_hook.IsAlive) return;
        var hookPos = _hook.Transform.Position;
        Fish? best = null;
        Fish? nearest = null;
        float bestDistance = float.MaxValue, nearestDistance = float.MaxValue;
        foreach (var fish in _fishes)
        {
            if (fish == null || !fish.IsAlive) continue;
            float distance = Vector3.DistanceSquared(fish.Transform.Position, hookPos);
            // Tracked apart from the best fish, without any draw, so that there is still a fish to
            // bite when the rare one is refused and no other is left.
            if (distance < nearestDistance)
            {
                nearestDistance = distance;
                nearest = fish;
            }
            if (distance >= bestDistance) continue;
            // The draw happens only when the rare fish is nearer than the best so far. With the
            // full school the chance is 0, so practically every draw refuses it; at a chance of 1
            // it is treated like the others.
            if (fish.Data?.TrackingName == RareFishName && Rng.Value > RareChance) continue;
            bestDistance = distance;
            best = fish;
        }
        best ??= nearest;
        if (best == null) return;
        Invoke(() => { if (!HasEnded) WormVisual?.SetActive(false); }, 1f, realTime: true);
        // Setting this starts the duel: Update runs DuelStep for as long as it is not null.
        _caughtFish = best;
        best.Hook(_hook.Transform);
        Tween.To(() => Tension, v => { if (!HasEnded) Tension = v; }, 1f, 0.5f).SetLink(GameObject);
    }

    /// <summary>The rare fish's chance, by the number of fish caught so far; a missing value is a sure bite.</summary>
    private float RareChance
    {
        get
        {
            // The number of fish gone from the six: with four left, index 2 and a chance of 0.3
            // from the default table.
            int index = FishCount - _fishes.Count;
            var table = BigFishChanceToLoot;
            return table != null && index >= 0 && index < table.Length ? table[index] : 1f;
        }
    }

    // ---- frame ----

    protected override void Update()
    {
        if (HasEnded) return;
        float now = Time.Elapsed;
        var tuto = TutoManager.Instance;
        // The hint appears after three seconds without a tap. _lastActionTime is not renewed at
        // the bite, so the hint can show as soon as a fish is hooked.
        if (_caughtFish != null && now > _lastActionTime + 3f) tuto?.ShowTutoHand(TutoManager.TutoState.TapTap);
        if (_ready && !_inThrowing)
        {
            ThrowBait();
            ActiveHUD();
        }
        if (_caughtFish != null) DuelStep(now, tuto);
        // Tested again after DuelStep, which may have just filled _ratio. OnFishHauledUp clears
        // _caughtFish, so each fish is landed once.
        if (_caughtFish != null && _ratio > 0.99f)
        {
            _ratio = 1f;
            if (FishSplash != null)
            {
                FishSplash.Transform.Position = _caughtFish.Transform.Position;
                FishSplash.Play();
            }
            OnFishHauledUp();
        }
        CausticAnimation();
        if (_readyToFish)
        {
            // The fish gets 80% of the duel's tension before the line is drawn, because the line
            // ends at the position the fish reports.
            if (_caughtFish != null) _caughtFish.LineTension = LineTension * 0.8f;
            RefreshFishingLine();
        }
        base.Update();
    }

    private void DuelStep(float now, TutoManager? tuto)
    {
        float dt = Time.DeltaTime;
        float a = 0f;
        // a frame without game time (an ad froze the clock) measures no finger speed
        if (Input.PointerHeld && dt > 0f)
        {
            var pos = Input.PointerPosition;
            // Dividing by the screen's density makes the speed independent of resolution, so the
            // same gesture counts alike on different screens.
            var v = (pos - _prevMousePos) / (dt * Screen.Dpi);
            a = (_prevMoveSpeed - v).Length() / dt;
            _prevMoveSpeed = v;
            _prevMousePos = pos;
        }
        // Pressing and releasing both count, so one touch spread over two frames gives two taps.
        // Shaking a held finger hard enough counts too.
        bool tap = Input.PointerDown || Input.PointerUp || (Input.PointerHeld && a >= TapAcceleration);
        var gc = GameController.Instance;
        if (tap)
        {
            _lastActionTime = now;
            tuto?.HideTutoHand();
            Duel += DuelPlayerAddValue;
            if (Rng.Value < Stamina)
            {
                gc?.TriggerHaptics(HapticFeedbackType.ImpactMedium);
                // The pull replaces the gain just added. From -0.5, two taps of 0.25 only bring
                // Duel back to about zero, and a third is needed to tighten the line again.
                Duel = -0.5f;
                Stamina *= 0.8f;
            }
            else gc?.TriggerHaptics(HapticFeedbackType.SelectionChange);
        }
        // With the default rates, a Duel at its top of 0.3 falls to zero in 0.6 s without taps.
        // The low ceiling means fast tapping cannot build up a reserve.
        Duel = Math.Clamp(Duel - dt * DuelLoseValue, -1f, 0.3f);
        LineTension = MathUtil.Clamp01(LineTension + Duel * dt * ReleaseTensionSpeed);
        // Above the middle the haul gains 0.25 a second, about four seconds from bottom to top.
        // Otherwise it loses 0.5 a second, so slipping back is twice as fast.
        _ratio = MathUtil.Clamp01(_ratio + dt * (LineTension > 0.5f ? 0.25f : -0.5f));
        HaulUp();
    }

    private void HaulUp()
    {
        if (_hook != null && _hook.IsAlive)
        {
            var tip = RodTipPosition;
            // The position is computed afresh from _ratio each time, so the hook sinks again when
            // _ratio falls. It ends at the surface under the rod tip, not at the tip.
            _hook.Transform.Position = Vector3.Lerp(_hookStartPos, new Vector3(tip.X, WaterLevel, tip.Z), MathUtil.Clamp01(_ratio));
        }
        Player?.Animator?.SetTrigger("Duel");
    }

    private void OnFishHauledUp()
    {
        var fish = _caughtFish!;
        var gc = GameController.Instance;
        var crop = fish.Data;
        if (crop != null)
        {
            // The units per fish come from the save's AnimalLootMultiplier; three is only the
            // fallback when there is no save.
            int units = GameController.GameSave?.AnimalLootMultiplier ?? 3;
            int at = _catch.FindIndex(e => e.Key == crop);
            // The catch holds one entry per crop. A pair cannot be modified, so the entry is
            // replaced: with 3 units each, a second fish of the same crop turns 3 into 6.
            if (at >= 0) _catch[at] = new(crop, _catch[at].Value + units);
            else _catch.Add(new(crop, units));
        }
        // Remembered so that the next ThrowBait or the end of the game can destroy the fish, which
        // has left _fishes by then.
        _inHandFish = fish.GameObject;
        fish.System?.Stop();
        fish.IsCaugth = true;
        _fishes.Remove(fish);
        var start = fish.Transform.Position;
        if (!float.IsFinite(start.Y)) start.Y = 0f;
        TrackDesignEvent(FishingPrefix + "Catch:" + (crop?.TrackingName ?? ""), 0f);
        // Ends the duel from the next frame on. It must follow the reads above, which take the
        // fish, its crop and its position.
        _caughtFish = null;
        _nbTries++;
        var animator = Player?.Animator;
        // HaulUp sets this trigger on each duel frame, so one may still be pending; it is cleared
        // before the catch is triggered.
        animator?.ResetTrigger("Duel");
        animator?.SetTrigger("Catch");
        gc?.TriggerHaptics(HapticFeedbackType.Success);
        UIController.Instance?.MiniGameProgressBar?.SetActive(false);
        var body = fish.Transform;
        Tween.Value(0f, 1f, 1.5f, f =>
            {
                if (HasEnded) return;
                // Done at the first step of the flight. With _hook null, RefreshFishingLine
                // returns early and cannot redraw the line cleared here, although _readyToFish is
                // still true.
                if (_hook != null && _hook.IsAlive) Destroy(_hook);
                _hook = null;
                if (FishingLineRenderer != null) FishingLineRenderer.PositionCount = 0;
                HookVisual?.SetActive(false);
                var hand = Player?.LeftHand?.Position ?? start;
                var p = Vector3.Lerp(start, hand - new Vector3(0f, 0.2f, 0f), f);
                // Adds an arc to the straight path: nothing at both ends and 3 units at the
                // middle, where the sine is 1.
                p.Y += 3f * MathUtil.Clamp01(MathF.Sin(MathF.PI * f));
                body.Position = p;
                body.LocalRotation = MathUtil.Euler(850f * f, 0f, 0f);
            })
            .SetEase(Ease.Linear)
            .SetLink(GameObject)
            .OnComplete(() =>
            {
                if (HasEnded) return;
                GameController.Instance?.TriggerHaptics(HapticFeedbackType.ImpactMedium);
                var hand = Player?.LeftHand;
                if (hand != null) body.SetParent(hand, true);
                Player?.Animator?.Play("Store", 0);
                // The shrinking starts one second after the landing, which is also when the offer
                // of another throw comes up, so the fish may still be shrinking then.
                Tween.Scale(body, new Vector3(0.05f), 0.5f).SetDelay(1f).SetLink(body.GameObject)
                    .OnComplete(() => body.GameObject.SetActive(false));
                Invoke(TryToProposeNewThrow, 1f, realTime: true);
            });
    }

    private void TryToProposeNewThrow()
    {
        if (HasEnded) return;
        // With no fish left another throw would have nothing to catch, so the game ends by itself.
        if (_fishes.Count == 0) EndMiniGame();
        else ProposeNewThrow();
    }

    private void ProposeNewThrow()
    {
        var ui = UIController.Instance;
        // Shown before the offer is made, so the player can leave without taking it; Reset hides
        // it again.
        ui?.CloseMiniGameButton?.GameObject.SetActive(true);
        if (ui == null || _fishingSpot == null) return;
        ui.TryProposeFishAgain(_fishingSpot, () =>
        {
            // The answer can arrive after the player has closed the game, and must not restart a
            // session that is over.
            if (HasEnded) return;
            Reset();
            UIController.Instance?.MiniGameButtonsRoot?.SetActive(false);
        });
    }

    /// <summary>Ready for another throw; the tension, the duel and the finger speed carry over.</summary>
    private void Reset()
    {
        UIController.Instance?.CloseMiniGameButton?.GameObject.SetActive(false);
        _readyToFish = false;
        _ratio = 0f;
        Stamina = 0.2f;
        // This is what launches the next throw: _ready is still true, so the next Update calls
        // ThrowBait.
        _inThrowing = false;
    }

    private void CausticAnimation()
    {
        if (CausticLight == null || CausticSprites.Length == 0) return;
        int frame = (int)MathF.Floor(Time.Elapsed * CausticSpeed) % CausticSprites.Length;
        // The remainder keeps the sign of the product, so a negative CausticSpeed would give a
        // negative index; adding the length wraps it. With 8 frames, -3 becomes 5.
        if (frame < 0) frame += CausticSprites.Length;
        var material = CausticLight.Material;
        if (material != null && !ReferenceEquals(material.MainTexture, CausticSprites[frame])) material.MainTexture = CausticSprites[frame];
    }

    // ---- end ----

    public override void EndMiniGame()
    {
        if (HasEnded) return;
        TrackDesignEvent(FishingPrefix + "NbTries", _nbTries);
        _completed = true;
        base.EndMiniGame();
        var ui = UIController.Instance;
        ui?.SignRoot?.GameObject.SetActive(false);
        SetSpotsShown(true);
        ui?.MiniGameButtonsRoot?.SetActive(false);
        // the try in progress stops where it is: its hook and line go at once
        if (_hook != null && _hook.IsAlive)
        {
            // Stops the sinking tween, whose completion would otherwise go on to CallFish.
            Tween.Kill(_hook.Transform);
            _hook.SetActive(false);
        }
        if (FishingLineRenderer != null) FishingLineRenderer.PositionCount = 0;
        HookVisual?.SetActive(false);
        var player = Player;
        if (player != null)
        {
            if (player.Rigidbody != null)
            {
                // The player's body is set upright and handed back to physics before the controls
                // are released by UnFreeze.
                player.Rigidbody.Rotation = Quaternion.Identity;
                player.Rigidbody.IsKinematic = false;
            }
            player.FishingRod?.SetActive(false);
            player.UnFreeze();
        }
        // Shared by the tween and the delayed call below, so that Surface runs once whichever of
        // them gets there first.
        bool surfaced = false;
        Tween.Value(0f, 1f, 1f, f =>
            {
                // Runs at 0.6 s of the tween's time. The tween is not set to real time, so it can
                // lag behind the delayed call, which covers that case.
                if (surfaced || f < 0.6f) return;
                surfaced = true;
                Surface();
                GameObject.SetActive(false);
            })
            .SetEase(Ease.Linear)
            .SetLink(GameObject);
        var spot = _fishingSpot;
        // The drops are planned now, before the game is saved, and thrown out 1.5 s later. An
        // empty catch leaves this null and nothing is spawned.
        _loot = spot != null && _catch.Count > 0 ? spot.PlanLoot(_catch, true) : null;
        var loot = _loot;
        Invoke(() =>
        {
            if (!surfaced)
            {
                surfaced = true;
                Surface();
            }
            var current = CurrentSpot;
            // Removes the school from its spot. A copy of the children is walked, so destroying
            // them cannot disturb the loop.
            if (current != null && current.GameObject.IsAlive)
                foreach (var child in current.Children.ToArray()) Destroy(child.GameObject);
            UIController.Instance?.SignRoot?.GameObject.SetActive(true);
            if (spot != null && spot.IsAlive && loot != null) spot.SpawnLoot(loot);
            if (_inHandFish != null && _inHandFish.IsAlive) Destroy(_inHandFish);
            Destroy(GameObject);
        }, 1.5f, realTime: true);
        var gc = GameController.Instance;
        gc?.CleanLastFishingSpot();
        // Set before SaveGame, so that the time is part of what is saved.
        if (GameController.GameSave is { } save) save.LastFishingDT = Clock.Now;
        gc?.SaveGame();
    }

    /// <summary>The world above water again: the fog, the sun's shadows and the water as they were.</summary>
    private void Surface()
    {
        var gc = GameController.Instance;
        // If the game ended before SwitchUnderWater ran, the saved fields hold only their
        // defaults, and restoring them would overwrite the real fog settings. The water constants
        // below do not depend on them and are set in both cases.
        if (_underWater)
        {
            _underWater = false;
            var env = Engine.Scene.Active.Service<RenderEnvironment>();
            env.Fog = _savedFog;
            env.FogColor = _savedFogColor;
            env.FogStartDistance = _savedFogStart;
            env.FogEndDistance = _savedFogEnd;
            if (gc?.MainLight != null) gc.MainLight.Shadows = _savedShadows;
            if (gc != null && gc.Mats.Length > 0 && gc.Mats[0] != null) gc.Mats[0].Color = _savedWaterColor;
        }
        if (gc == null) return;
        if (gc.Mats.Length > 0 && gc.Mats[0] != null) gc.Mats[0].SetColor("_ClearColor", gc.ClearColorAboveWater);
        foreach (var mat in gc.Mats)
        {
            if (mat == null) continue;
            mat.SetFloat("_FoamLine", gc.FoamLineAboveWater);
            mat.SetFloat("_FoamEnd", gc.DeapthEndAboveWater);
        }
    }

    // ---- the line ----

    private void RefreshThrowingLine(float t)
    {
        if (_hook == null || !_hook.IsAlive) return;
        var p = RodTipPosition;
        var h = _hook.Transform.Position;
        var points = new Vector3[11];
        points[0] = p;
        // Height of the bow at the middle of the line: 1.5 above the straight line at the start,
        // zero at about 86% of the throw, then a sag of 0.25 at the end.
        float lift = MathUtil.LerpUnclamped(1.5f, -0.25f, t);
        for (int i = 1; i <= 9; i++)
        {
            float s = i / 10f;
            float m = 2f * s - 1f;
            // The term 1 - m * m is a parabola, 0 at both ends and 1 at the middle; at s = 0.1 it
            // is 0.36. The line therefore always meets the rod tip and the hook.
            points[i] = Vector3.Lerp(p, h, s) + new Vector3(0f, (1f - m * m) * lift, 0f);
        }
        points[10] = h;
        if (HookVisual != null) HookVisual.Transform.Position = h;
        FishingLineRenderer?.SetPositions(points);
    }

    private void RefreshFishingLine()
    {
        if (_hook == null || !_hook.IsAlive) return;
        var p = RodTipPosition;
        // With a fish on, the line ends where the fish says the hook shows; otherwise it ends at
        // the hook itself.
        var e = _caughtFish != null ? _caughtFish.GetHookVisualPos() : _hook.Transform.Position;
        var dir = MathUtil.SafeNormalize(p - e);
        LinePlaneIntersection(out var i, e, dir, Vector3.UnitY, new Vector3(0f, WaterLevel, 0f));
        // Slides the point where the line enters the water. At tension 1 it lies on the straight
        // line from the fish to the rod tip; at 0 it has gone only 40% of the way there from the
        // point above the fish.
        float k = MathUtil.Clamp01(MathUtil.LerpUnclamped(0.4f, 1f, Tension));
        var s0 = new Vector3(e.X + (i.X - e.X) * k, WaterLevel + (i.Y - WaterLevel) * k, e.Z + (i.Z - e.Z) * k);
        var tip = Player?.RodTip;
        var s = s0;
        if (tip != null)
        {
            var local = tip.InverseTransformPoint(s0);
            // Measured from the rod tip, the sideways offset shrinks to a quarter on a slack line
            // and is kept whole on a taut one.
            local.X *= MathUtil.LerpUnclamped(0.25f, 1f, Tension);
            s = tip.TransformPoint(local);
        }
        var w = new Vector3(s.X, WaterLevel, s.Z);
        // Room for the full line: the tip, nine points above the water, the entry point, nine
        // below and the end. With the end out of the water, only the tip and the end are used.
        var points = new List<Vector3>(21) { p };
        var gc = GameController.Instance;
        if (e.Y < WaterLevel)
        {
            if (WaterWaves != null)
            {
                // The pulse is tied to the waves starting, so it is felt once as the line enters
                // the water and not on every frame.
                if (!WaterWaves.IsPlaying)
                {
                    WaterWaves.Play();
                    gc?.TriggerHaptics(HapticFeedbackType.ImpactLight);
                }
                WaterWaves.Transform.Position = new Vector3(w.X, WaterLevel - 0.2f, w.Z);
            }
            float sagAbove = MathUtil.LerpUnclamped(0.5f, 0f, Tension);
            for (int n = 1; n <= 9; n++)
            {
                float f = n / 10f;
                float m = 2f * f - 1f;
                points.Add(new Vector3(p.X + (w.X - p.X) * f, p.Y + (WaterLevel - p.Y) * f - (1f - m * m) * sagAbove, p.Z + (w.Z - p.Z) * f));
            }
            points.Add(w);
            // The sag under water grows with depth: at tension 0, an end 4 units down makes the
            // middle hang 1 unit below the straight line.
            float sagBelow = MathUtil.LerpUnclamped(0.25f, 0f, Tension) * (WaterLevel - e.Y);
            for (int n = 1; n <= 9; n++)
            {
                float f = n / 10f;
                float m = 2f * f - 1f;
                points.Add(new Vector3(w.X + (e.X - w.X) * f, WaterLevel + (e.Y - WaterLevel) * f - (1f - m * m) * sagBelow, w.Z + (e.Z - w.Z) * f));
            }
        }
        else if (WaterWaves != null && WaterWaves.IsPlaying) WaterWaves.Stop();
        var end = new Vector3(e.X, e.Y + 0.1f, e.Z);
        points.Add(end);
        // The points were gathered from the rod tip down, but are handed over starting at the
        // hook, the reverse of RefreshThrowingLine.
        points.Reverse();
        if (HookVisual != null) HookVisual.Transform.Position = end;
        FishingLineRenderer?.SetPositions(points);
    }

    /// <summary>Where a line meets a plane; false, with the origin, when they are parallel.</summary>
    public static bool LinePlaneIntersection(out Vector3 intersection, Vector3 linePoint, Vector3 lineVec, Vector3 planeNormal, Vector3 planePoint)
    {
        intersection = Vector3.Zero;
        float dot = Vector3.Dot(lineVec, planeNormal);
        if (MathF.Abs(dot) < 1e-6f) return false;
        // The distance along the line in multiples of lineVec, which need not have unit length; a
        // negative value means the plane lies behind the point. From (0, -3, 0) along (0.6, 0.8,
        // 0) to the plane y = 0 it is 3 / 0.8 = 3.75, which gives (2.25, 0, 0).
        float length = Vector3.Dot(planePoint - linePoint, planeNormal) / dot;
        intersection = linePoint + lineVec * length;
        return true;
    }

    private static void TrackDesignEvent(string name, float value)
    {
        // Each event goes to exactly one receiver: the analytics manager when there is one, else
        // the fallback instance.
        if (AnalyticsManager.Instance is { } analytics) analytics.TrackDesignEvent(name, value);
        else TessikNubble.Instance.TrackDesignEvent(name, value);
    }
}
