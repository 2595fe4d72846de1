using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Small services of the game controller that belong to no world object: the frame step (play time and the
/// fish school's rotation between the fishing spots), mini-game mode, the normal-gameplay test, the characters'
/// walking speed over what they work, and the developer commands on the world.
/// </summary>
public partial class GameController
{
    public const string CleanSectionHelp = "Removes all crops to reset all fields";
    public const float MiniGameEndSpeedLimit = 25f;
    public const float MiniGameEndShadowDistance = 50f;

    internal MiniGame? _currentMinigame;
    internal FishingSpot? _lastFishingSpot;

    public MiniGame? CurrentMinigame => _currentMinigame;

    /// <summary>The spot that holds the fish school now.</summary>
    public FishingSpot? LastFishingSpot => _lastFishingSpot;

    /// <summary>Always false: the <c>HideUI</c> command's flag is not read back.</summary>
    public static bool CreaMode => false;

    /// <summary>The player exists and is free, no mini-game runs and the map is closed.</summary>
    public static bool IsInNormalGameplay
    {
        get
        {
            var gc = Instance;
            if (gc == null || gc.Player == null || gc.Player.IsFreeze || gc.IsInMiniGame) return false;
            return MiniMapController.Instance is not { IsActive: true };
        }
    }

    /// <summary>Characters walk at 40 % of their speed over the field cells they work.</summary>
    public static float GetSpeedMultiplierForDetectableType(IDetectable? detectable) => detectable is FieldCell ? 0.4f : 1f;

    /// <summary>True exactly when the tutorial is not running.</summary>
    public bool ShouldMonetize => !(TutoManager.Instance?.IsInTutorial ?? false);

    // ---- frame ----

    /// <summary>Once the game is initialised: play time in game time, and the fish school's rotation when fishing is due.</summary>
    protected override void Update()
    {
        if (!_isInitialized) return;
        var save = GameSave;
        if (save == null) return;
        save.PlayTime += Time.DeltaTime;
        if (IsFishingCooldownOver(save) && CurrentWorldSave is { FishermanUnlock: true }
            && Time.Elapsed > _lastFishingSpotChangeTime + SecondsBetweenChangingSpots)
            RotateFishSchool();
    }

    private bool IsFishingCooldownOver(FarmSave save)
    {
        if (!(FishingCooldownFrequency > 0f)) return false;
        double cooldown = FishingCooldown / (double)FishingCooldownFrequency;
        return (Clock.Now - save.LastFishingDT).TotalSeconds > cooldown;
    }

    /// <summary>The school moves to the nearest usable spot; with none nothing is stamped, so the next frame tries again.</summary>
    public void RotateFishSchool()
    {
        var spot = GetClosestFishingSpot();
        if (spot == null) return;
        if (spot != _lastFishingSpot)
        {
            spot.SpawnSchool();
            if (_lastFishingSpot != null) _lastFishingSpot.DespawnSchool();
        }
        _lastFishingSpotChangeTime = Time.Elapsed;
        _lastFishingSpot = spot;
    }

    /// <summary>Among the spots of unlocked bridges with both ends unlocked and a side, the nearest to the player; the earlier parcel on a tie.</summary>
    public FishingSpot? GetClosestFishingSpot()
    {
        var parcels = WorldController.Instance?.Parcels;
        if (parcels == null || Player == null) return null;
        var from = Player.Transform.Position;
        FishingSpot? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var parcel in parcels)
        {
            if (parcel == null || parcel.IsLocked || !parcel.IsBridge) continue;
            var spot = parcel.GetComponentInChildren<FishingSpot>(true);
            if (spot == null || spot.SpotSides == FishingSpot.SpotSide.none || !spot.BothEndsUnlocked) continue;
            float d = Vector3.DistanceSquared(spot.Transform.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = spot;
            }
        }
        return best;
    }

    /// <summary>A fishing trip ended: the next rotation shows a school even at the same spot.</summary>
    public void CleanLastFishingSpot() => _lastFishingSpot = null;

    // ---- mini-game mode ----

    /// <summary>A mini-game starts: the player remembers its bike and gets off it.</summary>
    public void OnMiniGameStarted(MiniGame minigame)
    {
        _currentMinigame = minigame;
        IsInMiniGame = true;
        if (Player == null) return;
        Player.SaveBikeState();
        Player.SetBikeState(false);
    }

    /// <summary>The mini-game ended: the camera comes back to the player at the game framing, the speed limit eases in again.</summary>
    public void OnMiniGameEnded()
    {
        IsInMiniGame = false;
        _currentMinigame = null;
        if (Player != null) Player.LastMiniGameCompleted = Time.Elapsed;
        var rig = CameraRig.Instance;
        if (rig != null)
        {
            rig.SpeedLimit = 0f;
            Tween.To(() => rig.SpeedLimit, v => rig.SpeedLimit = v, MiniGameEndSpeedLimit, 2f).SetLink(rig.GameObject);
            if (Player != null) rig.Target = Player.Transform;
            rig.SetFreeze(false);
            rig.SetCameraPreset(GamePreset, 1f, Ease.InOutQuad, true);
        }
        Engine.Scene.Active.Service<RenderEnvironment>().TweenShadowDistance(MiniGameEndShadowDistance, 0.5f);
    }

    /// <summary>Ends the running mini-game, if any.</summary>
    public void CloseMiniGame()
    {
        var game = _currentMinigame;
        if (game != null) game.EndMiniGame();
    }

    /// <summary>After a game that hid the player: shown again, the stick let go, the bike as before.</summary>
    public void VisualResetPlayerAfterMinigame()
    {
        if (Player == null) return;
        Player.VisualRoot?.GameObject.SetActive(true);
        Player.ReleaseStick();
        ResetBike();
    }

    /// <summary>The player back on the bike, or off it, as before the mini-game.</summary>
    public void ResetBike() => Player?.SetBikeState(Player.GetBikePreviousState());

    // ---- developer commands ----

    [ConsoleCommand]
    public void SetSimpleCharacter(string color)
    {
        GameObject.Find("Hat")?.SetActive(false);
        if (Player?.Renderer != null && Color.TryParseHtml(color, out var parsed)) Player.Renderer.Material.Color = parsed;
    }

    [ConsoleCommand]
    public void SetHatVisible(bool visible)
    {
        var renderer = GameObject.Find("Hat")?.GetComponent<Renderer>();
        if (renderer != null) renderer.Enabled = visible;
    }

    [ConsoleCommand]
    public void HideUI(bool hide)
    {
        _creaMode = hide;
        var group = UIController.Instance?.CanvasGroup;
        if (group != null) group.Alpha = hide ? 0f : 1f;
    }

    [ConsoleCommand]
    public void ToggleSigns(bool on) => UIController.Instance?.SignRoot?.GameObject.SetActive(on);

    [ConsoleCommand("CleanSection", CleanSectionHelp)]
    public void CleanSection()
    {
        var world = WorldController.Instance;
        if (world == null || Player == null) return;
        var section = world.GetSectionForX(Player.Transform.Position.X);
        if (section == null) return;
        foreach (var parcel in section.UnlockedParcels)
        {
            if (parcel == null || parcel.IsLocked || parcel.Field == null) continue;
            foreach (var cell in parcel.Field.FieldCells.ToArray())
                if (cell != null && cell.CurrentState != Field.State.Seed)
                    cell.ChangeState(Field.State.Seed, false, false, Player, false, false);
        }
    }

    /// <summary>Every animal and tree on an unlocked parcel of the world is ready at once.</summary>
    [ConsoleCommand]
    public void ResetMiniGamesCountdown()
    {
        foreach (var parcel in UnlockedParcelsOfWorld())
        {
            if (parcel.Animal != null) parcel.Animal.LastCollected = DateTime.MinValue;
            if (parcel.Tree != null) parcel.Tree.ResetCountDown();
        }
    }

    [ConsoleCommand]
    public void EnableMiniGames(bool enabled) => MiniGamesEnabled = enabled;

    [ConsoleCommand]
    public void ResetSuperFarmer()
    {
        var record = GameSave?.SuperFarmerSave;
        if (record != null) record.SuperFarmerStartTime = DateTime.MinValue;
    }

    /// <summary>Each barn on an unlocked parcel holds floor(capacity x <paramref name="ratio"/>) of each of its workers' crops.</summary>
    [ConsoleCommand]
    public void SetBarnsFull(float ratio)
    {
        if (!float.IsFinite(ratio)) return;
        foreach (var barn in UnlockedBarns())
        {
            var purse = barn.PurseDico;
            if (purse == null) continue;
            int amount = (int)Math.Clamp(Math.Floor(barn.Capacity * (double)ratio), 0, int.MaxValue);
            foreach (var crop in barn.Workers.Where(w => w != null && w.Crop != null).Select(w => w.Crop!).Distinct())
                purse[crop] = amount;
            barn.PutStocksInSave();
            barn.RefreshFullness();
        }
    }

    /// <summary>Each barn on an unlocked parcel and its workers to their highest levels.</summary>
    [ConsoleCommand]
    public void MaxAllBarns()
    {
        foreach (var barn in UnlockedBarns()) barn.MaxOut();
    }

    private IEnumerable<Barn> UnlockedBarns()
    {
        var sections = WorldController.Instance?.Sections;
        if (sections == null) yield break;
        foreach (var section in sections)
        {
            var barn = section != null ? section.SectionBarn : null;
            if (barn != null && barn.Parcel is { IsLocked: false }) yield return barn;
        }
    }

    /// <summary>The unlocked parcels of every section of the loaded world, section by section in their order.</summary>
    private IEnumerable<Parcel> UnlockedParcelsOfWorld()
    {
        var sections = WorldController.Instance?.Sections;
        if (sections == null) yield break;
        foreach (var section in sections)
        {
            if (section == null) continue;
            foreach (var parcel in section.UnlockedParcels.ToArray())
                if (parcel != null && !parcel.IsLocked) yield return parcel;
        }
    }
}
