using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>
/// A headless game over given world templates: the game controller with its player, the world controller, the
/// heads-up display and the camera stand-in. <see cref="Start"/> runs the start-up, which loads the last world reached.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public GameWorld(World[] worlds, Action<GameController>? setup = null, CropRegistry? crops = null, Func<PlayerController>? player = null)
    {
        Scope = new GameScope();
        CropRegistry.Default = crops ?? TestCrops.Shared;
        Ui = HudBuilder.Build(Scene);
        Scope.Add<TessikNubble>();
        Scope.Add<CameraRig>();
        Player = player?.Invoke() ?? new GameObject("Player").AddComponent<PlayerController>();
        World = Scope.Add<WorldController>();
        World.Worlds = worlds;
        var gameObject = new GameObject("GameController");
        Game = gameObject.AddComponent<GameController>();
        Game.Player = Player;
        AdIntensityTables.ApplyTo(Game);
        setup?.Invoke(Game);
    }

    public GameScope Scope { get; }
    public Scene Scene => Scope.Scene;
    public FakeClock Clock => Scope.Clock;
    public GameController Game { get; }
    public WorldController World { get; }
    public PlayerController Player { get; }
    public UIController Ui { get; }
    public FarmSave Save => GameManager<FarmSave>.GameSave!;
    public WorldSave Record => Save.CurrentWorld!;

    /// <summary>Writes a save file for the start-up to read.</summary>
    public void WriteSave(Action<FarmSave> fill)
    {
        var envelope = new GenericGameSave<FarmSave>();
        fill(envelope.GameSave);
        JSONUtils.SaveJson(envelope, "save.json");
    }

    /// <summary>Runs the start-up (one frame): the save is read and the last world reached is loaded.</summary>
    public GameWorld Start()
    {
        Scene.Tick(Frame);
        return this;
    }

    public void Run(float seconds) => Scene.RunFor(seconds, Frame);

    /// <summary>Puts the player at a world x and runs one frame, so the wake pass sees it.</summary>
    public void MovePlayerTo(float x)
    {
        Player.Transform.Position = new System.Numerics.Vector3(x, 0f, 3f);
        Scene.Tick(Frame);
    }

    public CropData Crop(string name) => CropRegistry.Default.Get(name)!;

    public void Dispose() => Scope.Dispose();
}
