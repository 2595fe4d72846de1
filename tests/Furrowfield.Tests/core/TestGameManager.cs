using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>A game manager that records the start-up steps, and registers its commands at creation as the game's does.</summary>
public sealed class TestGameManager : GameManager<FarmSave>
{
    public readonly List<string> Steps = new();

    public static void ResetInstance() => _instance = null;

    public bool InitializedWithUi;
    public bool InitializedWithCommands;

    protected override void Awake()
    {
        base.Awake();
        DevConsole.Register(this);
    }

    public override void LoadSave()
    {
        Steps.Add("LoadSave");
        OlderSaveConversion.Run(SaveFile);
        base.LoadSave();
    }

    public override void ApplyDefaultSettings() => Steps.Add("ApplyDefaultSettings");

    public override void SaveGame()
    {
        Steps.Add("SaveGame");
        base.SaveGame();
    }

    /// <summary>How often the player was told that saving fails.</summary>
    public int SaveFailedTold;

    protected override void OnSaveFailed() => SaveFailedTold++;

    public override void OnInitialized()
    {
        Steps.Add("OnInitialized");
        InitializedWithUi = UIController.Instance?.IsInitialized ?? false;
        InitializedWithCommands = DevConsole.Registry.Has("SetPanel");
        base.OnInitialized();
    }
}
