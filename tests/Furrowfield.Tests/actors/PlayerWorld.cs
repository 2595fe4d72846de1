using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>
/// A headless game over a world of fields with the packaged player, its tool box and a floor on "Ground";
/// frames of 1/60 s. A camera above the world sees every cell.
/// </summary>
public sealed class PlayerWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public PlayerWorld(params string[] grid)
    {
        Layers.Load(Content.PathOf("physics/layers.json")!);
        FarmTemplates.RegisterReaders();
        Game = new GameWorld(new[] { FieldCrops.Build(grid) }, CameraPresets.ApplyTo, FieldCrops.Registry,
            () => TemplateLibrary.Default.Instantiate("Player").GetComponent<PlayerController>()!);
        var camera = new GameObject("GameCamera").AddComponent<Camera>();
        camera.FarClipPlane = 500f;
        camera.Transform.Position = new Vector3(9f, 60f, 9f);
        camera.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
        Game.Game.GameCamera = camera;
        var floor = new GameObject("Floor") { Layer = Layers.IndexOf("Ground") };
        floor.Transform.Position = new Vector3(12f, -0.5f, 12f);
        Floor = floor.AddComponent<BoxCollider>();
        Floor.Size = new Vector3(60f, 1f, 60f);
        var box = new GameObject("ToolBox");
        Box = box.AddComponent<ToolBox>();
        Box.InteractionButtonPrefab = new GameObject("Action", (Scene?)null).AddComponent<InteractionButton>();
        Box.InteractionButtonRVPrefab = new GameObject("Offer", (Scene?)null).AddComponent<InteractionButtonRV>();
        Game.Ui.ToolBox = Box;
    }

    public GameWorld Game { get; }
    public ToolBox Box { get; }
    public BoxCollider Floor { get; }
    public Scene Scene => Game.Scene;
    public PlayerController Player => Game.Player;
    public GameController Controller => Game.Game;
    public InputState Input => InputState.For(Scene);

    /// <summary>Starts the game and plays past the start's intro; the interface hides the tool box at its start.</summary>
    public PlayerWorld Start()
    {
        Game.Start();
        Run(3f);
        Box.HideTools();
        return this;
    }

    public void Tick(int frames = 1) => Scene.Run(frames, Frame);

    public void Run(float seconds) => Scene.RunFor(seconds, Frame);

    /// <summary>Puts the player at a point of the ground, facing +z, and lets one frame pass.</summary>
    public void Place(float x, float z)
    {
        Player.Rigidbody!.Position = new Vector3(x, 0f, z);
        Player.VisualRoot!.Rotation = Quaternion.Identity;
        Tick();
    }

    public Field FieldAt(int x, int y) => Game.World.GetParcelAtIndex(x, y)!.Field!;

    public FieldCell CellAt(Field field, float x, float z) =>
        field.FieldCells.Single(c => MathF.Abs(c.Transform.Position.X - x) < 0.01f && MathF.Abs(c.Transform.Position.Z - z) < 0.01f);

    public void Dispose() => Game.Dispose();
}
