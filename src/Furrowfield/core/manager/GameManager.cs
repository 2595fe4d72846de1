using OrvScript;
using System.Collections;
using System.Text.Json;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The game manager over the game's own save record: owns the save envelope, runs the start-up
/// (waits for the configuration, loads the save, chooses and applies the panel, initialises the game)
/// and offers the save-file console commands.
/// </summary>
public abstract class GameManager<T> : GameManagerBase where T : GameSpecificSave, new()
{
    /// <summary>The save envelope, owned for the whole run.</summary>
    public GenericGameSave<T>? Save;

    /// <summary>The game record of the single save envelope.</summary>
    public static T? GameSave => Instance?.GetSave()?.GetSave() as T;

    public override GenericSaveBase? GetSave() => Save;

    public override GameSpecificSave CreateNewGameSave() => new T();

    /// <summary>Reads the envelope from the save file; a new one (sound switches from the sound manager) when there is none.</summary>
    public override void LoadSave()
    {
        Save = ReadSaveFile();
        if (Save != null) return;
        Save = new GenericGameSave<T>();
        var sound = SoundManager.Instance;
        if (sound != null)
        {
            Save.SoundActive = sound.SoundActiveByDefault;
            Save.MusicActive = sound.MusicActiveByDefault;
        }
    }

    /// <summary>
    /// The envelope of the save file, or null when there is none. A file that does not read as a save (damaged,
    /// truncated, holding none of the save's fields, not a regular file, above the size cap) is moved aside and
    /// the backup of an earlier write is read instead.
    /// </summary>
    private GenericGameSave<T>? ReadSaveFile()
    {
        string path;
        try { path = JSONUtils.PathOf(SaveFile); }
        catch (ArgumentException) { return null; }
        try
        {
            var save = ReadSave(SaveFile);
            if (save != null || !FileKinds.Exists(path)) return save;
            throw new JsonException("the file holds no save");
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            string? aside = null;
            try { aside = AtomicFile.MoveAside(path, Clock.UtcNow); }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
                Log.Error($"JSON> Could not move '{path}' aside: {m.Message}");
                TellSaveFailed();
            }
            Log.Error($"JSON> The save file {SaveFile} does not read ({e.Message}); kept as '{aside}'.");
            return ReadBackup(path);
        }
    }

    /// <summary>The envelope of a data-folder file; null when it does not exist. A file without save fields is an error.</summary>
    private static GenericGameSave<T>? ReadSave(string file) => JSONUtils.LoadRecord<GenericGameSave<T>>(file);

    private static GenericGameSave<T>? ReadBackup(string path)
    {
        var backup = AtomicFile.BackupPathOf(path);
        var read = AtomicFile.Read(backup);
        if (!read.Ok)
        {
            if (read.Status == FileReadStatus.Missing) Log.Warning("JSON> No backup of the save file; starting a new save.");
            else Log.Error($"JSON> The backup '{backup}' cannot be read ({read.Reason}); starting a new save.");
            return null;
        }
        try
        {
            var save = JSONUtils.Parse<GenericGameSave<T>>(read.Text!);
            if (save == null || !IsSaveText(read.Text!)) throw new JsonException("the backup holds no save");
            Log.Warning($"JSON> Save read from the backup '{backup}'.");
            return save;
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            Log.Error($"JSON> The backup '{backup}' does not read either ({e.Message}); starting a new save.");
            return null;
        }
    }

    /// <summary>Whether a text reads as a save envelope; only such a file may become the backup.</summary>
    private static bool IsSaveText(string text)
    {
        if (!JSONUtils.HoldsFieldsOf(text, typeof(GenericGameSave<T>))) return false;
        try { return JSONUtils.Parse<GenericGameSave<T>>(text) != null; }
        catch (Exception e) when (IsReadFailure(e)) { return false; }
    }

    private static bool IsReadFailure(Exception e) =>
        e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InvalidOperationException;

    /// <summary>Whether the last write of the save failed; the envelope stays in memory and the next save event tries again.</summary>
    public bool SaveFailed { get; private set; }

    private bool _toldSaveFailed;

    /// <summary>
    /// Writes the envelope to the save file. A failed write keeps the previous file and its backup, is logged,
    /// and the player is told once that saving fails.
    /// </summary>
    public override void SaveGame()
    {
        if (Save == null) return;
        try
        {
            JSONUtils.SaveJson(Save, SaveFile, IsSaveText);
            SaveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            SaveFailed = true;
            Log.Error($"JSON> Could not write the save file {SaveFile}: {e.Message}");
            TellSaveFailed();
        }
    }

    private void TellSaveFailed()
    {
        if (_toldSaveFailed) return;
        _toldSaveFailed = true;
        Log.Warning("JSON> The game cannot save; the player is told once.");
        OnSaveFailed();
    }

    /// <summary>Tells the player that the game cannot save; the game shows a message.</summary>
    protected virtual void OnSaveFailed() { }

    // ---- start-up ----

    protected override void Start()
    {
        Screen.KeepAwake = true;
        DeviceInfo.TargetFrameRate = 60;
        var ui = UIController.Instance;
        if (ui != null)
        {
            if (ui.LoadingBGImage != null) ui.LoadingBGImage.Color = LoadingBGColor;
            if (LoadingSplashImage != null && ui.LoadingSplashImage != null) ui.LoadingSplashImage.Sprite = LoadingSplashImage;
            ui.LoadingBGImage?.GameObject.SetActive(true);
            ui.LoadingText?.GameObject.SetActive(true);
        }
        StartRoutine(WaitForConfigAndInit());
    }

    private IEnumerator WaitForConfigAndInit()
    {
        while (!IsConfigLoaded()) yield return new WaitForEndOfFrame();
        // a bad value never stops the start-up: each step's failure is logged and the loading screen still ends
        Step(LoadSave, "loading the save");
        if (Save == null) Step(() => Save = new GenericGameSave<T>(), "making a new save");
        Step(ApplyDefaultSettings, "applying the default settings");
        Step(InitConfig, "applying the configuration");
        if (!Step(GDPRPopupAccepted, "initialising the game")) StartRoutine(IHideLoadingScreen());
        Step(() => DevConsole.Register(this), "registering the console commands");
        Step(() => UIController.Instance?.Initialize(), "initialising the interface");
    }

    private static bool Step(Action step, string what)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Start-up failed " + what);
            return false;
        }
    }

    private static bool IsConfigLoaded()
    {
        var config = ConfigManager.Instance;
        return config == null || config.IsLoaded;
    }

    /// <summary>The remote default values; the game overrides it.</summary>
    public virtual void ApplyDefaultSettings() { }

    /// <summary>Chooses the configuration panel, writes the save when it changed, applies the panel.</summary>
    protected void InitConfig()
    {
        if (Save == null) return;
        var previous = Save.ABTestPanel ?? GenericSaveBase.DEFAULT_PANEL;
        var config = ConfigManager.Instance;
        var panel = config != null ? config.DecidePanel(previous) : previous;
        Save.ABTestPanel = panel;
        if (!string.Equals(panel, previous, StringComparison.Ordinal)) SaveGame();
        config?.ApplyPanel(panel);
        TrackPanel();
    }

    private void GDPRPopupAccepted()
    {
        GiveConsent();
        _isInitialized = true;
        OnInitialized();
    }

    /// <summary>Builds the interstitial placement pattern and hides the loading screen at the end of the frame.</summary>
    [ScriptHidden]
    public virtual void OnInitialized()
    {
        _ISRegex = BuildPlacementPattern();
        StartRoutine(IHideLoadingScreen());
    }

    protected IEnumerator IHideLoadingScreen()
    {
        yield return new WaitForEndOfFrame();
        UIController.Instance?.LoadingBGImage?.GameObject.SetActive(false);
        TessikNubble.Instance.TrackDesignEvent("Session:GameInitialized", 0f);
    }

    protected override void OnDestroy() => DevConsole.Unregister(this);

    // ---- console commands of the save file ----

    [ConsoleCommand]
    [ScriptHidden]
    public void SetPanel(string panel)
    {
        if (Save == null) return;
        Save.ABTestPanel = panel;
        SaveGame();
        Scene.Active.Reload();
    }

    [ConsoleCommand]
    [ScriptHidden]
    public void DumpConfig(bool allPanels) => ConfigManager.Instance?.DumpConfig(allPanels);

    [ConsoleCommand]
    [ScriptHidden]
    public virtual void ResetSave()
    {
        Save = new GenericGameSave<T>();
        SaveGame();
        Scene.Active.Reload();
    }

    [ConsoleCommand]
    [ScriptHidden]
    public void DumpSave(string file)
    {
        if (Save == null) return;
        Log.Info(JSONUtils.ToJson(Save));
        if (string.IsNullOrEmpty(file)) return;
        SaveAs(file);
    }

    private void SaveAs(string file)
    {
        try
        {
            JSONUtils.SaveJson(Save!, file);
            Log.Info("Saved to " + JSONUtils.PathOf(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write {file}: {e.Message}");
        }
        catch (ArgumentException) { }
    }

    [ConsoleCommand]
    [ScriptHidden]
    public void LoadSave(string file)
    {
        if (string.IsNullOrEmpty(file))
        {
            Log.Warning("File must be a file name under " + Application.DataPath);
            return;
        }
        string path;
        try { path = JSONUtils.PathOf(file); }
        catch (ArgumentException) { return; }
        if (!FileKinds.Exists(path))
        {
            Log.Warning(path + " does not exists.");
            return;
        }
        GenericGameSave<T>? loaded;
        try { loaded = ReadSave(file); }
        catch (Exception e) when (IsReadFailure(e))
        {
            Log.Warning($"{path} does not read as a save: {e.Message}");
            return;
        }
        if (loaded == null)
        {
            Log.Warning($"{path} holds no save.");
            return;
        }
        Save = loaded;
        SaveGame();
        Scene.Active.Reload();
    }
}
