/*
 * Runs the game session around one save record, from loading it to the write on quit. Start-up
 * goes through LoadSave, ApplyDefaultSettings and OnInitialized, which picks a world to load, then
 * sets up the interface, tutorial, pools and session counters. OnWorldLoaded rebuilds the state
 * that belongs to one world (inventory, balance, parcels, camera) and freezes the player until the
 * view and any first-travel guide are done. SaveGame settles pending credits and brings the world
 * up to date before the base class writes, and unlocking a parcel or quitting goes through it. The
 * tuning fields are shared state, and the static ones are readable without an instance.
 */
using OrvScript;
using System.Globalization;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The single game controller: the game's manager over its save record. It owns the loaded world's coins
/// and inventory, holds the tuning values the other subsystems read, prepares each freshly loaded world and
/// saves, pauses and quits the game. Its concerns are spread over several files.
/// </summary>
public partial class GameController : GameManager<FarmSave>
{
    /// <summary>Receives a sale's gain 0.6 s after it, with the pending credit it must pay (<see cref="Credit(PendingCredit)"/>).</summary>
    public delegate void SellDelegate(HugeNumber gain, PendingCredit credit);

    public delegate void AdCompleteCallback(bool success);

    internal static new GameController? _instance;

    /// <summary>
    /// Static, so it outlives the controller; ApplyDefaultSettings overwrites it and
    /// ParcelCostMultiplier with the configured values.
    /// </summary>
    public static double GainsMultiplier = 1.0;
    public static double ParcelCostMultiplier = 1.0;
    public static float BonusDropMultiplier = 1f;
    public static bool _creaMode;
    public static bool MiniGamesEnabled = true;

    // Camera
    public Camera? GameCamera;
    public CameraRig.CameraPreset? GamePreset;
    public CameraRig.CameraPreset? MiniGamePreset;
    public CameraRig.CameraPreset? MiniGameCowPreset;
    public CameraRig.CameraPreset? MiniGameTreePreset;
    public CameraRig.CameraPreset? RainAnglePreset;
    public CameraRig.CameraPreset? FishingPreset;
    public CameraRig.CameraPreset? FinalSectionPreset;
    public PlayerController? Player;
    public MiniMapController? Minimap;
    public int MiniGameCooldownSec = 5;
    /// <summary>
    /// Units held per crop in the loaded world; emptied and refilled on each world load, so a count
    /// read before a world change does not carry over.
    /// </summary>
    public Dictionary<CropData, int> Inventory = new();
    private HugeNumber _currencyAmount = new(0);
    public Vector3 SeedBoundingBox = new(1.2f, 2f, 1.2f);
    public Vector3 WaterBoundingBox = new(1.25f, 1.7f, 1.25f);
    public Vector3 HarvestBoundingBox = new(0.5f, 1.5f, 0.5f);
    public int MinFruitNumberToHarvest = 4;
    public GameObject? AnimalBoundsPrefab;

    // Drops
    public bool Use3DDrops;
    public bool RandomRotEachStateOfPlant = true;

    // Economy
    public int WorkersNbUpgrades = 20;
    public int BarnNbUpgrades = 100;
    public float FieldLevelMutliplier = 1f;
    public int BarnMinCapacity = 100;
    public int BarnMaxCapacity = 10000;
    public float WorkerSpeedMin = 1f;
    public float WorkerSpeedMax = 1.5f;
    public float WorkerFillSpeedMin = 20f;
    public float WorkerFillSpeedMax = 50f;
    public float RareDropIntervalMinutes = 1f;
    private int[] _economyGainModifierValues = Array.Empty<int>();
    private int[] _economyCostModifierValues = Array.Empty<int>();

    // Passing-by animals
    public GameObject? PigPrefab;
    public GameObject? UnicornPrefab;
    public float PigGainMinutesMin = 0.2f;
    public float PigGainMinutesMax = 0.5f;
    public float UnicornGainMinutesMin = 1f;
    public float UnicornGainMinutesMax = 2f;
    public float UnicornProbability = 0.15f;
    public float MinPigSpawnInterval = 30f;
    public float MaxPigSpawnInterval = 90f;

    // Gold interactions
    public bool UseGoldInteractions = true;
    public int FieldGoldInteractionThreshold;

    // Settings
    [ScriptHidden]
    public string? PrivacyURL;
    public bool HideWorkers;
    public bool HideMarchands;
    public int SecondsBetweenTreeGoldAction = 60;
    public DateTime LastTreeGolded = DateTime.MinValue;
    public int[] SuperFarmerDurations = { 30, 90, 180, 300 };
    public ParticleSystem? RainPS;

    // Pets
    public float CatCoinMultiplier = 1.25f;
    public float DogBarnMultiplier = 1.3f;
    public float ParrotMultiplier = 1.5f;
    public bool ShowButtonInTuto;

    // Underwater
    public DirectionalLight? MainLight;
    public Color ClearColorUnderWater;
    public Color ClearColorAboveWater;
    public Material[] Mats = Array.Empty<Material>();
    public float FoamLineAboveWater;
    public float DeapthEndAboveWater;
    public float FoamLineUnderWater;
    public float DeapthEndUnderWater;
    public float WaterY = -1f;

    // Free chest
    public int HoursBetweenFreeChestClaims = 4;

    // World cap
    public int MaxAuthorizedLevel = int.MaxValue;
    public List<Parcel> _unlockableParcels = new();
    /// <summary>
    /// One-shot request: the next OnWorldLoaded plays the arrival camera move and clears it, so it
    /// must be set before the world is loaded.
    /// </summary>
    public bool TweenCameraWhenLoaded;
    /// <summary>
    /// Starts true and is cleared by the last statement of OnInitialized, so code that runs during
    /// start-up still sees true.
    /// </summary>
    public bool isLoading = true;
    public float SecondsBetweenRecapPopup = 1800f;
    public bool IsInMiniGame;
    public DateTime _nextPigSpawn = Clock.Now;
    private List<CropData> _Crops = new();
    public int FishingCooldown = 60;
    public int SecondsBetweenChangingSpots = 20;
    public float _lastFishingSpotChangeTime;
    public float FishingCooldownFrequency = 1f;
    public float AnimalSpawnCooldownFrequency = 1f;
    public float UnicornMultiplier = 1f;
    public float DropBonusMultiplier = 1f;
    public float GoldenToolMultiplier = 1f;

    // Owl
    public Parcel? _cheapestParcel;
    public DateTime _nextInvocationTime = DateTime.MinValue;

    // Ad intensity tables
    public RVIntensityData? FishRVIntensityData;
    public RVIntensityData? AnimalDropRVIntensityData;
    public RVIntensityData? UnicornRVIntensityData;
    public RVIntensityData? DropBonusRVIntensityData;
    public RVIntensityData? GoldenToolRVIntensityData;

    public static new GameController? Instance => _instance != null ? _instance : null;

    public IReadOnlyList<CropData> Crops => _Crops;

    /// <summary>The loaded world's record.</summary>
    public static WorldSave? CurrentWorldSave => GameSave?.CurrentWorld;

    // ---- lifecycle ----

    protected override void Awake()
    {
        base.Awake();
        _instance = this;
        DevConsole.Registry.AddParser(GetCropDataByName);
        DevConsole.Register(this);
        Minimap?.GameObject.SetActive(true);
        // The size version is stored with the first computation, so LateUpdate does not repeat it
        // until the window really changes.
        _fovScreen = Screen.SizeVersion;
        ComputeFOV();
    }

    // the window is sized after the scene is made and can be resized: the view follows it
    protected override void LateUpdate()
    {
        // Comparing version numbers keeps the per-frame cost to one test; the field of view is
        // worked out again only after a resize.
        if (_fovScreen == Screen.SizeVersion) return;
        _fovScreen = Screen.SizeVersion;
        ComputeFOV();
    }

    protected override void OnDisable() => DevConsole.Unregister(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Cleared only when this controller is still the registered one, so destroying an old
        // controller late cannot wipe out a newer one that has already run Awake.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>
    /// The Screen.SizeVersion for which the field of view was last computed.
    /// </summary>
    private int _fovScreen;

    /// <summary>Vertical field of view: 60 degrees at 16:9 and wider, more for taller screens.</summary>
    public void ComputeFOV()
    {
        // Held as floats so that h / w below is not an integer division.
        float h = Screen.Height, w = Screen.Width;
        // The ratio is height over width. 1080 x 1920 gives 1.7778, so nothing is added and the
        // result is 60; 1080 x 2340 gives 2.1667, one full step of 0.3889 above that, so 60 +
        // 13.125 = 73.125. Max stops wider screens from going below 60, while taller ones keep
        // growing in proportion.
        float fov = 60f + 13.125f * MathF.Max(0f, (h / w - 1.7777778f) / 0.38888896f);
        if (GameCamera != null) GameCamera.FieldOfView = fov;
    }

    public override void LoadSave()
    {
        // The conversion has to come first, because the base class then loads from the same save
        // file.
        OlderSaveConversion.Run(SaveFile);
        base.LoadSave();
    }

    public override void ApplyDefaultSettings()
    {
        SecondsBetweenInterstitials = DVR.SECONDS_BETWEEN_IVS;
        SecondsBeforeFirstInterstitial = DVR.SECONDS_BEFORE_FIRST_IV;
        GainsMultiplier = DVR.GAINS_MULTIPLIER;
        ParcelCostMultiplier = DVR.PARCEL_COST_MULTIPLIER;
        SetEconomyGainModifierValues(DVR.GAINS_HARMONISATION, DVR.COSTS_HARMONISATION);
    }

    /// <summary>
    /// Runs once the start-up has loaded the save and applied the configuration: resumes in the last world reached
    /// (the envelope loaded at start-up is kept as it is), then sets up the map, tutorial, session and interface.
    /// </summary>
    public override void OnInitialized()
    {
        _ISRegex = BuildPlacementPattern();
        DeviceInfo.TargetFrameRate = 60;
        CheckSettingsValue();
        var save = GameSave;
        int worlds = save?.WorldSaves.Count ?? 0;
        // The index of the last world record, kept between 0 and MaxAuthorizedLevel: three records
        // give index 2, or 1 if the cap is 1. No save or no records gives world 0.
        WorldController.Instance?.LoadWorld(Math.Min(Math.Max(0, worlds - 1), MaxAuthorizedLevel));
        MiniMapController.Instance?.Init();
        // The pattern also fails for a null save, so the tutorial is set up only when a save
        // exists and says it is unfinished.
        if (save is { TutoFinished: false }) TutoManager.Instance?.Init();
        TutoManager.Instance?.ShowTutoHand(TutoManager.TutoState.Infinity);
        if (save != null)
        {
            var now = Clock.Now;
            // SessionsPlayed still counts the sessions before this one, and the value sent is the
            // time since the last one ended. With 4 played, this sends Session:4:Started, the
            // counter becomes 5, and quitting sends Session:5:Played. A count of 0 marks the first
            // launch.
            if (save.SessionsPlayed > 0)
                TrackDesignEvent("Session:" + save.SessionsPlayed.ToString(CultureInfo.InvariantCulture) + ":Started",
                    (float)(now - save.LastSessionEndDT).TotalSeconds);
            else TrackDesignEvent("GameLaunched", 0f);
            // From here until quitting this field holds the start of the current session, which is
            // what lets OnApplicationQuit get the session's length by subtraction. It must be
            // overwritten only after the event above has read the old value.
            save.LastSessionEndDT = now;
            save.SessionsPlayed++;
        }
        Tween.SetCapacity(500, 500);
        CreatePools();
        InitDrops();
        Player?.Init();
        CreateSavedPets();
        var notifications = NotificationManager.Instance;
        if (notifications != null)
        {
            // Removing the handler before adding it keeps a single subscription even if this
            // method runs again; removing one that is absent does nothing.
            notifications.OnRefreshPushNotification -= Instance_OnRefreshPushNotification;
            notifications.OnRefreshPushNotification += Instance_OnRefreshPushNotification;
        }
        if (ShowButtonInTuto) UIController.Instance?.OnTutoEnded();
        foreach (var mat in Mats)
        {
            if (mat == null) continue;
            mat.SetColor("_ClearColor", ClearColorAboveWater);
            mat.SetFloat("_FoamLine", FoamLineAboveWater);
            mat.SetFloat("_FoamEnd", DeapthEndAboveWater);
        }
        UIController.Instance?.OnInitialized();
        NotificationManager.CleanOldNotifications();
        RefreshAdptativeMonetizationValue();
        RefreshAdptativeMonetizationIntensity();
        StartRoutine(IHideLoadingScreen());
        isLoading = false;
    }

    /// <summary>Prepares a freshly loaded world: economy, barns, inventory and balance, player and camera.</summary>
    public void OnWorldLoaded(World world)
    {
        RevokeOwlGuide(true);
        ApplyEconomyModifiers(world);
        ApplyBigBarns(true);
        // Both the dictionary and its display are emptied before the refresh, so crops of the
        // world just left do not linger in either.
        Inventory.Clear();
        var ui = UIController.Instance;
        ui?.ClearInventory();
        RefreshInventoryAndBalance();
        // Has to follow the refresh, since it shows the balance field as it stands at this moment.
        ui?.RefreshCoin(_currencyAmount);
        RefreshParcelCount();
        ClearUnlocakbleParcelList();
        RefreshCheapestParcel();

        // Read before the player is moved and reset, and put back by the last statement of the
        // method.
        bool wasOnBike = Player != null && Player.GetBikePreviousState();
        if (Player != null)
        {
            Player.Transform.Position = world.PlayerStartPos;
            Player.Transform.Rotation = Quaternion.Identity;
            Player.MiniMapDot?.SetActive(true);
            var rig = CameraRig.Instance;
            if (rig != null)
            {
                rig.Init(Player.Transform);
                rig.Transform.Rotation = Quaternion.Identity;
                rig.Transform.LocalScale = Vector3.One;
                rig.SetCameraPreset(GamePreset, 0f, Ease.OutQuad, true);
            }
            // Each path below must end in UnFreeze: two do it at once, and the first-travel path
            // does it later in OnTravelInfoClosed. A new branch that forgets it leaves the player
            // stuck.
            Player.FreezePlayer(false);
        }
        if (TweenCameraWhenLoaded)
        {
            // Cleared at once so that later world loads skip the camera move.
            TweenCameraWhenLoaded = false;
            var rig = CameraRig.Instance;
            rig?.SetCameraPreset(GamePreset, 0f, Ease.OutQuad, true);
            // The camera is first put at the game preset and pulled out to distance 40 with no
            // duration, then eased back to the preset over 2 seconds.
            rig?.SetDistance(40f, 0f, Ease.OutQuad, true);
            rig?.SetCameraPreset(GamePreset, 2f, Ease.InOutQuad, true);
            var save = GameSave;
            if (save == null || save.EverTraveled) Player?.UnFreeze();
            else
            {
                // Marked before the delayed summon, so another travel does not start the guide a
                // second time.
                save.EverTraveled = true;
                Invoke(SummonFirstTravelOwl, 0.5f);
            }
        }
        else Player?.UnFreeze();
        TryShowRecapPopUp();
        Player?.SetBikeState(wasOnBike);
    }

    private void SummonFirstTravelOwl()
    {
        // Aims at the parcel 6 units further along Z than the player: at Z 10 it looks up Z 16.
        // Without a player the target is null.
        var target = Player != null
            ? WorldController.Instance?.GetParcelAtPosition(Player.Transform.Position.X, Player.Transform.Position.Z + 6f)
            : null;
        // a refused summon never calls back: the travel information opens at once so the player is not left frozen
        if (!SummonOwlGuide("", target, ShowFirstTravelInfo)) ShowFirstTravelInfo();
    }

    private void ShowFirstTravelInfo()
    {
        var popup = UIController.Instance?.PopUpTravel;
        // The rest of the sequence hangs on the popup's close callback; when there is no popup,
        // the next line calls it directly so that the player is still released.
        if (popup != null) popup.Show(OnTravelInfoClosed);
        else OnTravelInfoClosed();
    }

    private void OnTravelInfoClosed()
    {
        Player?.UnFreeze();
        Player?.SetBikeState(Player.GetBikePreviousState());
        RevokeOwlGuide(false);
        // The pattern is also true when there is no recap popup at all; only an open one holds
        // back the tutorial hand.
        if (UIController.Instance?.PopUpRecap is not { IsOpened: true })
            Invoke(() => TutoManager.Instance?.ShowTutoHand(TutoManager.TutoState.Infinity), 0.1f);
    }

    /// <summary>Writes the save: pending credits are paid first, sleeping sections catch up and the world's save time is stamped.</summary>
    public override void SaveGame()
    {
        // Runs before anything is written, so coins already taken from their source but not yet
        // paid are part of the saved balance.
        SettlePendingCredits();
        var world = WorldController.Instance;
        if (Save != null && WorldController.WorldIsInitialized && world != null)
        {
            // Sections catch up before LastSavedTime moves to now, so the stamp matches the state
            // that is written with it.
            world.FastForwardSleepingSections();
            var record = CurrentWorldSave;
            if (record != null) record.LastSavedTime = Clock.Now;
        }
        // Outside the test above, so the save is still written when no world is ready; it comes
        // last to include the changes made here.
        base.SaveGame();
    }

    /// <summary>The player is told once that the game cannot save; play goes on and later saves try again.</summary>
    protected override void OnSaveFailed() =>
        UIController.Instance?.ShowMessage("", UIUtility.Localize("SaveFailedMsg"), UIUtility.Localize("Ok"), null, null, null);

    protected override void OnApplicationPause(bool pause)
    {
        base.OnApplicationPause(pause);
        // Only the return to the game needs the work below: the pig spawn time is updated after
        // the absence and the recap may be offered.
        if (pause) return;
        UpdateNextPigSpawn();
        TryShowRecapPopUp();
    }

    [ConsoleCommand]
    public void TestOnPause(bool pause) => OnApplicationPause(pause);

    protected override void OnApplicationQuit()
    {
        var save = GameSave;
        if (save != null)
        {
            var now = Clock.Now;
            TrackDesignEvent("Session:" + save.SessionsPlayed.ToString(CultureInfo.InvariantCulture) + ":Played",
                (float)(now - save.LastSessionEndDT).TotalSeconds);
            // Turns the field back into the end of the session, ahead of SaveGame, so the next
            // launch can measure the time away.
            save.LastSessionEndDT = now;
        }
        SaveGame();
    }

    /// <summary>Records a parcel unlocked in play in the world record and writes the save.</summary>
    public void UnlockParcel(ParcelPosition index)
    {
        // Without a loaded world nothing is recorded, yet the save is still written.
        CurrentWorldSave?.UnlockedParcels.Add(new ParcelPosition(index.x, index.y));
        SaveGame();
    }

    public void RefreshParcelCount() => UIController.Instance?.RefreshParcel(CurrentWorldSave?.LandBalance ?? 0);

    public void CheckSettingsValue()
    {
        var save = Save;
        var sound = SoundManager.Instance;
        // Without a save or a sound manager the current sound state is left untouched.
        if (save == null || sound == null) return;
        if (save.SoundActive) sound.UnmuteSound();
        else sound.MuteSound();
        if (save.MusicActive) sound.UnmuteMusic();
        else
        {
            sound.MuteMusic();
            // Sent each time the settings are applied with music off, start-up included, so it
            // does not count only the moments when a player turns music off.
            TrackDesignEvent("Settings:MusicMuted", 0f);
        }
    }

    private static void TrackDesignEvent(string name, float value)
    {
        // Each event goes to one receiver only: the analytics manager when there is one, otherwise
        // the TessikNubble instance.
        if (AnalyticsManager.Instance is { } analytics) analytics.TrackDesignEvent(name, value);
        else TessikNubble.Instance.TrackDesignEvent(name, value);
    }
}
