using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>
/// A headless game over a world of fields with the packaged templates. Frames are 1/16 s, so work times add up
/// exactly. A camera above the world sees every cell; <see cref="LookAway"/> turns it to the sky.
/// </summary>
public sealed class FieldWorld : IDisposable
{
    public const float Frame = 1f / 16f;

    public FieldWorld(params string[] grid) : this(new[] { FieldCrops.Build(grid) }) { }

    public FieldWorld(World[] worlds, Action<GameController>? setup = null)
    {
        Layers.Load(Content.PathOf("physics/layers.json")!);
        FarmTemplates.RegisterReaders();
        AndroidTriggerHaptics.ClearRequests();
        Game = new GameWorld(worlds, setup, FieldCrops.Registry);
        var cameraObject = new GameObject("GameCamera");
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FarClipPlane = 500f;
        LookDown();
        Game.Game.GameCamera = Camera;
        Ads = Game.Scope.Add<AdsManager>();
        Worker = new GameObject("Worker").AddComponent<TestWorker>();
        PlayerHands = Game.Player.GameObject.AddComponent<CellWorker>();
        PlayerHands.Sender = Game.Player;
        WorkerHands = Worker.GameObject.AddComponent<CellWorker>();
        WorkerHands.Sender = Worker;
    }

    public GameWorld Game { get; }
    public Camera Camera { get; }
    public AdsManager Ads { get; }
    public TestWorker Worker { get; }
    public CellWorker PlayerHands { get; }
    public CellWorker WorkerHands { get; }
    public Scene Scene => Game.Scene;
    public GameController Controller => Game.Game;
    public PlayerController Player => Game.Player;
    public WorldSave Record => Game.Record;

    public FieldWorld Start() => Start(_ => { });

    /// <summary>Starts on a save written by <paramref name="fill"/>. Rare drops are off until a test turns them on.</summary>
    public FieldWorld Start(Action<FarmSave> fill)
    {
        Game.WriteSave(fill);
        Scene.Tick(Frame);
        Controller.DropBonusMultiplier = 0f;
        return this;
    }

    /// <summary>Starts on a save file's text, as written by an earlier run.</summary>
    public FieldWorld StartFromFile(string saveText)
    {
        File.WriteAllText(Game.Scope.FileOf("save.json"), saveText);
        Scene.Tick(Frame);
        Controller.DropBonusMultiplier = 0f;
        return this;
    }

    /// <summary>Writes the save and returns the file's text.</summary>
    public string SaveText()
    {
        Controller.SaveGame();
        return File.ReadAllText(Game.Scope.FileOf("save.json"));
    }

    /// <summary>Lets the player's super-farmer intro end: until then the player is frozen and the signs hidden.</summary>
    public void WaitForIntro()
    {
        Run(2.75f);
        Assert.False(Player.IsFreeze);
    }

    public void Tick(int frames = 1) => Scene.Run(frames, Frame);

    public void Run(float seconds) => Scene.RunFor(seconds, Frame);

    public void LookDown() => Place(new Vector3(9f, 60f, 9f), MathUtil.Euler(90f, 0f, 0f));

    public void LookAway() => Place(new Vector3(9f, 60f, 9f), MathUtil.Euler(-90f, 0f, 0f));

    private void Place(Vector3 position, Quaternion rotation)
    {
        Camera.Transform.Position = position;
        Camera.Transform.Rotation = rotation;
    }

    /// <summary>The field on the parcel at grid index (x, y).</summary>
    public Field FieldAt(int x, int y) => Game.World.GetParcelAtIndex(x, y)!.Field!;

    public Parcel ParcelAt(int x, int y) => Game.World.GetParcelAtIndex(x, y)!;

    public CropData Crop(string name) => FieldCrops.Registry.Get(name)!;

    public int Inventory(string crop) => Controller.Inventory.GetValueOrDefault(Crop(crop));

    /// <summary>Stands <paramref name="hands"/> on the cells, stepping off each once it has left <paramref name="state"/>.</summary>
    public void Work(CellWorker hands, IEnumerable<FieldCell> cells, Field.State state, int maxFrames = 200)
    {
        hands.Cells.Clear();
        hands.Cells.AddRange(cells.Where(c => c.CurrentState == state));
        for (int i = 0; i < maxFrames && hands.Cells.Count > 0; i++)
        {
            Tick();
            hands.Cells.RemoveAll(c => ((FieldCell)c).CurrentState != state);
        }
        hands.Cells.Clear();
    }

    /// <summary>Works every cell of the field's master until the field has moved on from its state.</summary>
    public void Advance(Field master, CellWorker? hands = null)
    {
        var state = master.FieldState;
        Work(hands ?? PlayerHands, master.FieldCells.ToList(), state);
        Assert.NotEqual(state, master.FieldState);
    }

    public void Dispose() => Game.Dispose();
}
