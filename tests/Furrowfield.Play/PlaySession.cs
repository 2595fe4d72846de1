using Furrowfield.Engine;

namespace Furrowfield.Play;

/// <summary>
/// Plays the game scene headless at a fixed step with the automated farmer: before each frame the farmer feeds
/// the pointer, the fake clock moves with the game, then the scene ticks. It records the lowest balance seen
/// and the game time of every parcel unlocked.
/// </summary>
public sealed class PlaySession
{
    public const float Frame = 1f / 60f;

    private int _unlocked;
    private WorldSave? _record;
    private CropMover[] _movers = Array.Empty<CropMover>();
    private readonly HashSet<CropMover> _bent = new();

    /// <summary>Plays a scene already built (see <see cref="GameEntry.Build"/>) whose clock is <paramref name="clock"/>.</summary>
    public PlaySession(Scene scene, FakeClock clock)
    {
        Scene = scene;
        Clock = clock;
        Farmer = new AutoFarmer(scene);
    }

    public Scene Scene { get; }
    public FakeClock Clock { get; }
    public AutoFarmer Farmer { get; }

    /// <summary>Game seconds played.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The lowest balance seen at the end of a frame since the current world loaded.</summary>
    public HugeNumber? LowestBalance { get; private set; }

    /// <summary>Game time and grid index of each parcel unlocked in the current world during the play, in order.</summary>
    public List<(float Time, ParcelPosition Parcel)> Unlocks { get; } = new();

    public static WorldSave? Record => GameController.CurrentWorldSave;

    /// <summary>Game time and distance of each pet seen more than 10 units from a farmer moving for 2 s or more.</summary>
    public List<(float Time, string Pet, float Distance)> PetStrays { get; } = new();

    /// <summary>Frames in which the pets were checked beside a farmer moving for 2 s or more.</summary>
    public int PetChecks { get; private set; }

    private float _movingFor;

    /// <summary>How many decorations a character has bent during the play.</summary>
    public int DecorationsBent => _bent.Count;

    /// <summary>A new scene of the game over <paramref name="dataPath"/>, with a fake clock (for tools and benchmarks).</summary>
    public static PlaySession CreateFresh(string dataPath, int seed = 1) => CreateFresh(dataPath, seed, null);

    /// <summary>As above, on the play layout <paramref name="layout"/> (see <see cref="PlayLayout"/>) when one is named.</summary>
    public static PlaySession CreateFresh(string dataPath, int seed, string? layout)
    {
        Application.DataPath = dataPath;
        Application.Http = new FakeHttpClient();
        var clock = new FakeClock(new DateTime(2026, 3, 10, 9, 30, 0, DateTimeKind.Utc), TimeSpan.FromHours(2));
        GameEntry.LoadTables();
        var scene = new Scene("Game") { Clock = clock };
        scene.Random.Reseed(seed);
        if (layout != null) PlayLayout.Build(scene, layout);
        else GameEntry.Build(scene);
        return new PlaySession(scene, clock);
    }

    /// <summary>One frame: the farmer's input, the clock, the tick, then the record is read.</summary>
    public void Step(bool withFarmer = true)
    {
        if (withFarmer) Farmer.BeforeFrame();
        Clock.Advance(Frame);
        Scene.Tick(Frame);
        Elapsed += Frame;
        Observe();
    }

    public void Play(float seconds, bool withFarmer = true)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames && !Scene.QuitRequested; i++) Step(withFarmer);
    }

    /// <summary>
    /// Plays on in the window host's loop instead of the fixed step: before each frame the farmer feeds the pointer
    /// and the clock moves by the real time since the last frame; <paramref name="frame"/> is then told the frame's
    /// number. Returns the host's exit code; the frame times are in <see cref="Furrowfield.Engine.Raylib.WindowHost.LastStatistics"/>.
    /// </summary>
    public int PlayInWindow(Furrowfield.Engine.Raylib.WindowOptions options, Action<int>? frame = null, bool withFarmer = true)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        options.BeforeFrame = (_, n) =>
        {
            double now = watch.Elapsed.TotalSeconds;
            float dt = (float)Math.Clamp(now - last, 0.0, options.MaxFrameStep);
            last = now;
            if (withFarmer) Farmer.BeforeFrame();
            Clock.Advance(dt);
            Elapsed += dt;
            Observe();
            frame?.Invoke(n);
        };
        return Furrowfield.Engine.Raylib.WindowHost.Run(Scene, options);
    }

    /// <summary>Quits as a player would (the game saves).</summary>
    public void Quit() => Scene.Quit();

    private void Observe()
    {
        var record = Record;
        if (record == null || !WorldController.WorldIsInitialized) return;
        if (!ReferenceEquals(record, _record))
        {
            // a travel: the figures start again with the other island's record
            if (_record != null)
            {
                Unlocks.Clear();
                LowestBalance = null;
                _unlocked = record.UnlockedParcels.Count;
            }
            _record = record;
        }
        var balance = record.Balance;
        if (LowestBalance == null || balance < LowestBalance.Value) LowestBalance = balance;
        var unlocked = record.UnlockedParcels;
        for (int i = _unlocked; i < unlocked.Count; i++) Unlocks.Add((Elapsed, unlocked[i]));
        _unlocked = unlocked.Count;
        WatchDecorations();
        WatchPets();
    }

    private void WatchPets()
    {
        var game = GameController.Instance;
        var player = game?.Player;
        if (game == null || player == null) return;
        _movingFor = player.IsMoving ? _movingFor + Frame : 0f;
        if (_movingFor < 2f) return;
        PetChecks++;
        foreach (var pet in new PetController?[] { game.Pet1, game.Pet2, game.FlyingPet })
        {
            if (pet == null || !pet.IsAlive) continue;
            var d = pet.Transform.Position - player.Transform.Position;
            float distance = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            if (distance > pet.TPDistThreshold + 0.01f) PetStrays.Add((Elapsed, pet.ID, distance));
        }
    }

    /// <summary>Notes the decorations leaning under a character; the list is read again twice a second, as parcels unlock.</summary>
    private void WatchDecorations()
    {
        if (Scene.Time.FrameCount % 30 == 0)
            _movers = WorldController.Instance?.CurrentWorld?.GetComponentsInChildren<CropMover>(true).ToArray() ?? Array.Empty<CropMover>();
        foreach (var mover in _movers)
            if (mover != null && mover._oldIntensity != 0f) _bent.Add(mover);
    }
}
