using System.Collections;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Live events, started from the calm-moment check and the load and resume hooks: the rain that ripens the
/// player's section, passing-by animals with a coin bonus, the rating prompt and the welcome-back summary.
/// </summary>
public partial class GameController
{
    public const float RainEmission = 120f;
    public const int SpawnTries = 10;

    private Routine? _recapRoutine;
    private readonly HashSet<string> _missingTemplates = new();

    /// <summary>The last claim plus the hours between claims lies before now (local time).</summary>
    public bool IsFreeChestClaimable =>
        GameSave is { } save && save.LastFreeChestClaim.AddHours(HoursBetweenFreeChestClaims) < Clock.Now;

    /// <summary>How often the calm-moment check was asked for.</summary>
    public int CalmMomentChecks { get; private set; }

    /// <summary>How often the rain was ended.</summary>
    public int RainStops { get; private set; }

    /// <summary>The welcome-back routine waiting for a free moment, if any.</summary>
    public bool IsRecapPending => _recapRoutine is { IsRunning: true };

    // ---- the calm-moment check ----

    /// <summary>Between two actions: the rating prompt or the rain when the moment is calm, else a due passing-by animal.</summary>
    public void CheckAdEvents()
    {
        CalmMomentChecks++;
        if (!ShouldMonetize) return;
        if (IsCalmMoment())
        {
            if (TryShowingRating(false)) return;
            if ((AdsManager.Instance?.IsInterstitialCooldownElapsed("Rain", true) ?? false)
                && (WorldController.Instance?.CanFieldsGrow() ?? false))
            {
                StartRain();
                return;
            }
        }
        if (Clock.Now > _nextPigSpawn && AnimalController.PassingByAnimalCount <= 3)
        {
            bool rare = Rng.Value < UnicornProbability * UnicornMultiplier;
            if (SpawnSpecialAnimal(rare)) UpdateNextPigSpawn();
        }
    }

    private bool IsCalmMoment()
    {
        var ui = UIController.Instance;
        if (IsInMiniGame) return false;
        if (ui?.PopupWorker is { } worker && worker.GameObject.ActiveInHierarchy) return false;
        if (ui?.PopUpInfoRoot is { } info && info.ChildCount > 0) return false;
        if (Player is { IsFreeze: true }) return false;
        if (ui?.AdScreen is { } ad && ad.GameObject.ActiveInHierarchy) return false;
        if (MiniMapController.Instance is { IsActive: true }) return false;
        return true;
    }

    // ---- rain ----

    /// <summary>Starts the rain event: the particles over the player, the player looking up, the rain pop-up.</summary>
    [ConsoleCommand]
    public void StartRain()
    {
        var player = Player;
        if (RainPS != null)
        {
            RainPS.Transform.Position = new Vector3(player?.Transform.Position.X ?? 0f, 0f, 0f);
            Tween.Kill(RainPS);
            RainPS.Play();
            RainPS.RateOverTime = RainEmission;
        }
        if (player != null)
        {
            player.SetInRainMode(true);
            Tween.LocalRotate(player.Root, new Vector3(0f, 156f, 0f), 0.4f);
        }
        var ui = UIController.Instance;
        ui?.SignRoot?.GameObject.SetActive(false);
        ui?.GameScreen?.SetActive(false);
        ui?.PopupRain?.Open();
        CameraRig.Instance?.SetCameraPreset(RainAnglePreset, 1f, Ease.OutQuad, true);
        MiniMapController.Instance?.CloseInstant();
        Tween.To(() => RenderSettings.ShadowDistance, v => RenderSettings.ShadowDistance = v, 30f, 1f).SetUpdate(true);
    }

    /// <summary>Ends the rain (the rain pop-up's button): the section ripens and the view comes back.</summary>
    public void StopRain()
    {
        RainStops++;
        GrowSection(false);
        if (RainPS != null)
        {
            var rain = RainPS;
            Tween.To(() => rain.RateOverTime, v => rain.RateOverTime = v, 0f, 10f).SetTarget(rain);
        }
        var rig = CameraRig.Instance;
        rig?.SetCameraPreset(GamePreset, 0f, Ease.OutQuad, true);
        rig?.SetDistance(40f, 0f, Ease.Linear, true);
        RenderSettings.ShadowDistance = 60f;
        Tween.To(() => RenderSettings.ShadowDistance, v => RenderSettings.ShadowDistance = v, 50f, 1f).SetUpdate(true);
        rig?.SetCameraPreset(GamePreset, 2f, Ease.InOutQuad, true);
        Invoke(() =>
        {
            Player?.SetInRainMode(false);
            ToolBox.Instance?.HideTools();
        }, 0.7f, realTime: true);
        Invoke(() =>
        {
            var ui = UIController.Instance;
            ui?.GameScreen?.SetActive(true);
            ToolBox.Instance?.GameObject.SetActive(true);
        }, 1.6f, realTime: true);
        Invoke(() => UIController.Instance?.SignRoot?.GameObject.SetActive(true), 2f, realTime: true);
    }

    /// <summary>Ripens every unripe cell of the player's section in three waves 0.15 s apart; the argument has no effect.</summary>
    [ConsoleCommand]
    public void GrowSection(bool allTogether)
    {
        var world = WorldController.Instance;
        var player = Player;
        if (world == null || player == null) return;
        var section = world.GetSectionForX(player.Transform.Position.X);
        if (section == null) return;
        var waves = new[] { new List<FieldCell>(), new List<FieldCell>(), new List<FieldCell>() };
        foreach (var parcel in section.UnlockedParcels)
        {
            if (parcel.Field == null) continue;
            foreach (var cell in parcel.Field.FieldCells)
                if (cell != null && cell.CurrentState != Field.State.Harvest) waves[Rng.Range(0, 3)].Add(cell);
        }
        for (int k = 0; k < waves.Length; k++)
        {
            var wave = waves[k];
            Invoke(() =>
            {
                foreach (var cell in wave)
                    if (cell != null && cell.CurrentState != Field.State.Harvest)
                        cell.ChangeState(Field.State.Harvest, false, false, Player, false, false);
            }, 0.15f * k, realTime: true);
        }
    }

    // ---- passing-by animals ----

    /// <summary>Places a passing-by animal on free ground near the player; false after ten rejected places.</summary>
    [ConsoleCommand]
    public bool SpawnSpecialAnimal(bool rare)
    {
        var template = rare ? UnicornPrefab : PigPrefab;
        if (template == null)
        {
            string name = rare ? nameof(UnicornPrefab) : nameof(PigPrefab);
            if (_missingTemplates.Add(name)) Log.Warning($"No {name}: no passing-by animal is placed");
            return false;
        }
        var player = Player;
        if (player == null) return false;
        int ground = Layers.Mask("Ground");
        for (int attempt = 0; attempt < SpawnTries; attempt++)
        {
            var offset = Rng.InsideUnitSphere() * 12f;
            var p = player.Transform.Position;
            var candidate = new Vector3(p.X + offset.X, 0f, p.Z + offset.Z);
            if (new Vector2(candidate.X, candidate.Z).Length() <= 4f) continue;
            var top = new Vector3(candidate.X, 100f, candidate.Z);
            if (!Physics.Raycast(top, -Vector3.UnitY, 1000f, ground)) continue;
            if (!Physics.SphereCast(top, 0.5f, -Vector3.UnitY, out var hit, 1000f) || hit.Point.Y >= 0.6f) continue;
            var section = WorldController.Instance?.GetSectionForX(candidate.X);
            var animal = Instantiate(template, section?.Transform);
            animal.Transform.Position = candidate;
            animal.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rng.Range(0f, 360f) * MathF.PI / 180f);
            float minutes = rare ? Rng.Range(UnicornGainMinutesMin, UnicornGainMinutesMax) : Rng.Range(PigGainMinutesMin, PigGainMinutesMax);
            var perMinute = WorldController.Instance?.GetUnlockedGainPerMinute() ?? new HugeNumber(0);
            if (animal.GetComponent<AnimalController>() is { } controller)
                controller.CashBonus = (perMinute * (double)minutes).Rounded;
            return true;
        }
        return false;
    }

    /// <summary>The next passing-by animal, 30 to 90 s from now with the default tuning.</summary>
    public void UpdateNextPigSpawn()
    {
        float frequency = AnimalSpawnCooldownFrequency > 0f ? AnimalSpawnCooldownFrequency : 1f;
        _nextPigSpawn = Clock.Now.AddSeconds(Rng.Range(MinPigSpawnInterval / frequency, MaxPigSpawnInterval / frequency));
    }

    // ---- welcome-back summary ----

    /// <summary>After a long absence with something to collect, the summary opens at the next free moment.</summary>
    [ConsoleCommand]
    public void TryShowRecapPopUp()
    {
        if (!GameManagerBase.IsGameInitialized || GameSave is not { TutoFinished: true }) return;
        var world = WorldController.Instance;
        var record = CurrentWorldSave;
        if (world == null || record == null) return;
        float b = world.GetBarnsFullnessRatio();
        float t = world.GetTreeFulnessRatio();
        float a = world.GetAnimalFulnessRatio();
        if (!(record.LastSavedTime.AddSeconds(SecondsBetweenRecapPopup) < Clock.Now)) return;
        if (!(b > 0.25f || t > 0.25f || a > 0.25f)) return;
        var gains = world.GetOfflineGain();
        // one routine waits at a time: a new start replaces the one still waiting
        _recapRoutine?.Stop();
        _recapRoutine = StartRoutine(IShowPopUpRecap(b, t, a, gains));
    }

    public IEnumerator IShowPopUpRecap(float bRatio, float tRatio, float aRatio, HugeNumber gains)
    {
        var wait = new WaitForSecondsRealtime(0.1f);
        while (isLoading || !IsInNormalGameplay) yield return wait;
        UIController.Instance?.PopUpRecap?.Init(bRatio, tRatio, aRatio, gains);
    }

    // ---- rating and notification prompts ----

    public override void OnPopUpRatingOpen()
    {
        base.OnPopUpRatingOpen();
        UIController.Instance?.ButtonRoot?.SetActive(false);
        Player?.FreezePlayer(false);
    }

    public override void OnPopUpRatingClose()
    {
        base.OnPopUpRatingClose();
        UIController.Instance?.ButtonRoot?.SetActive(true);
        Player?.UnFreeze();
    }

    public override void OnPopUpNotifsOpen()
    {
        base.OnPopUpNotifsOpen();
        UIController.Instance?.ButtonRoot?.SetActive(false);
        Player?.FreezePlayer(false);
    }

    public override void OnPopUpNotifsClosed()
    {
        base.OnPopUpNotifsClosed();
        UIController.Instance?.ButtonRoot?.SetActive(true);
        Player?.UnFreeze();
    }

    /// <summary>Opens the rating prompt at once.</summary>
    [ConsoleCommand]
    public void TryShowRating() => TryShowingRating(true);

    /// <summary>Opens the rewarded-ad offer over a hidden game screen; without an offer screen the offer counts as dismissed.</summary>
    public void ShowAdUX(bool coinVersion, string message, string placement, AdCompleteCallback onComplete)
    {
        var ui = UIController.Instance;
        ui?.GameScreen?.SetActive(false);
        var screen = ui?.AdScreen;
        if (screen == null)
        {
            onComplete(false);
            return;
        }
        screen.Init(coinVersion, message, placement, onComplete);
    }
}
