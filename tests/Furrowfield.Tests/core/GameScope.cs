using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>
/// A fresh scene with a fake clock, a temporary data folder, a fake HTTP client and cleared singletons.
/// Game tests share these statics, so every class that uses one is in the "Game" collection.
/// </summary>
public sealed class GameScope : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc);

    private readonly IHttpClient _previousHttp;
    private readonly bool _previousReachable;

    public GameScope(int seed = 1)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "ff-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        _previousHttp = Application.Http;
        _previousReachable = Application.IsInternetReachable;
        Application.DataPath = DataPath;
        Application.Http = Http;
        Application.IsInternetReachable = true;
        // the remote defaults are read once per run: read them here, where no test has written remote variables
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(DVR).TypeHandle);
        ClearSingletons();
        Layers.Load(Content.PathOf("physics/layers.json")!);
        TessikNubble.Provider = Ads;
        Scene = new Scene("Test") { Clock = Clock };
        Scene.Random.Reseed(seed);
        Scene.Time.MaximumDeltaTime = 100f;
        Log = Engine.Log.Capture();
    }

    public string DataPath { get; }
    public FakeClock Clock { get; } = new(Start, TimeSpan.FromHours(2));
    public FakeHttpClient Http { get; } = new();
    public Scene Scene { get; }
    public LogCapture Log { get; }

    /// <summary>The ad network of the test (set as the SDK's provider at creation).</summary>
    public ScriptedAdProvider Ads { get; } = new();

    public string FileOf(string name) => Path.Combine(DataPath, name);

    public T Add<T>(string? name = null) where T : Component, new() => new GameObject(name ?? typeof(T).Name).AddComponent<T>();

    public static void ClearSingletons()
    {
        TestGameManager.ResetInstance();
        ConfigManager._instance = null;
        UIController._instance = null;
        IdleUI._instance = null;
        SoundManager._instance = null;
        InternetTime._instance = null;
        AdsManager._instance = null;
        AdOverlay.ResetState();
        AnalyticsManager._instance = null;
        TessikNubble.ResetState();
        TessikGames.GDPR.Manager.ResetState();
        NotificationManager._instance = null;
        NotificationManager.ResetState();
        TrackingManager.ResetState();
        SocialSdk.ResetState();
        AnalyticsClient.ResetState();
        LocalNotifications.Current = new MemoryNotifications();
        AndroidTriggerHaptics.ClearRequests();
        // tuning statics that configuration code and the ad-watching state rewrite
        DVR.Reset();
        RemoteVariables.Clear();
        MiniGameFishing.FishIndex = (int[])MiniGameFishing.DefaultFishIndex.Clone();
        GameController.BonusDropMultiplier = 1f;
        AnimalController.ResetStatics();
        TutoManager._instance = null;
        MiniMapController._instance = null;
        GameController._instance = null;
        GameController.GainsMultiplier = 1.0;
        GameController.ParcelCostMultiplier = 1.0;
        WorldController._instance = null;
        ColorPickerScript._instance = null;
        WorldController.WorldIsInitialized = false;
        CameraRig._instance = null;
        CreativeCameraManager.ResetState();
        ToolBox._instance = null;
        CropRegistry.ResetDefault();
        FieldCell._lastHaptics = 0f;
        FieldCell._lastRareDrop = DateTime.MinValue;
    }

    public void Dispose()
    {
        Log.Dispose();
        ClearSingletons();
        Application.Http = _previousHttp;
        Application.IsInternetReachable = _previousReachable;
        try { Directory.Delete(DataPath, true); }
        catch (IOException) { }
    }
}
