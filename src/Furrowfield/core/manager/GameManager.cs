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
    /// The envelope of the save file, or null when there is none. A file that does not read is moved aside
    /// and the backup of the previous write is read instead.
    /// </summary>
    private GenericGameSave<T>? ReadSaveFile()
    {
        try
        {
            var save = JSONUtils.LoadJson<GenericGameSave<T>>(SaveFile);
            if (save != null || !File.Exists(JSONUtils.PathOf(SaveFile))) return save;
            throw new JsonException("the file holds no save");
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            var path = JSONUtils.PathOf(SaveFile);
            string? aside = null;
            try { aside = AtomicFile.MoveAside(path, Clock.UtcNow); }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException) { Log.Error($"JSON> Could not move '{path}' aside: {m.Message}"); }
            Log.Error($"JSON> The save file {SaveFile} does not read ({e.Message}); kept as '{aside}'.");
            return ReadBackup(path);
        }
    }

    private static GenericGameSave<T>? ReadBackup(string path)
    {
        var backup = AtomicFile.BackupPathOf(path);
        var text = AtomicFile.TryReadAllText(backup);
        if (text == null)
        {
            Log.Warning("JSON> No backup of the save file; starting a new save.");
            return null;
        }
        try
        {
            var save = JSONUtils.Parse<GenericGameSave<T>>(text);
            if (save == null) throw new JsonException("the backup holds no save");
            Log.Warning($"JSON> Save read from the backup '{backup}'.");
            return save;
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            Log.Error($"JSON> The backup '{backup}' does not read either ({e.Message}); starting a new save.");
            return null;
        }
    }

    private static bool IsReadFailure(Exception e) =>
        e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InvalidOperationException;

    /// <summary>Writes the envelope to the save file. A failed write keeps the previous file and is logged.</summary>
    public override void SaveGame()
    {
        if (Save == null) return;
        try { JSONUtils.SaveJson(Save, SaveFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"JSON> Could not write the save file {SaveFile}: {e.Message}");
        }
    }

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
        LoadSave();
        ApplyDefaultSettings();
        InitConfig();
        GDPRPopupAccepted();
        DevConsole.Register(this);
        UIController.Instance?.Initialize();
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
    public void SetPanel(string panel)
    {
        if (Save == null) return;
        Save.ABTestPanel = panel;
        SaveGame();
        Scene.Active.Reload();
    }

    [ConsoleCommand]
    public void DumpConfig(bool allPanels) => ConfigManager.Instance?.DumpConfig(allPanels);

    [ConsoleCommand]
    public virtual void ResetSave()
    {
        Save = new GenericGameSave<T>();
        SaveGame();
        Scene.Active.Reload();
    }

    [ConsoleCommand]
    public void DumpSave(string file)
    {
        if (Save == null) return;
        Log.Info(JSONUtils.ToJson(Save));
        if (string.IsNullOrEmpty(file)) return;
        if (!IsPlainFileName(file)) return;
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
            Log.Error($"Could not write {JSONUtils.PathOf(file)}: {e.Message}");
        }
    }

    [ConsoleCommand]
    public void LoadSave(string file)
    {
        if (string.IsNullOrEmpty(file))
        {
            Log.Warning("File must be a file name under " + Application.DataPath);
            return;
        }
        if (!IsPlainFileName(file)) return;
        var path = JSONUtils.PathOf(file);
        if (!File.Exists(path))
        {
            Log.Warning(path + " does not exists.");
            return;
        }
        GenericGameSave<T>? loaded;
        try { loaded = JSONUtils.LoadJson<GenericGameSave<T>>(file); }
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

    /// <summary>Console file arguments are plain names inside the data folder.</summary>
    private static bool IsPlainFileName(string file)
    {
        bool plain = !Path.IsPathRooted(file) && file.IndexOfAny(new[] { '/', '\\' }) < 0 && file != "." && file != ".."
                     && !file.Contains("..", StringComparison.Ordinal) && file.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
        if (!plain) Log.Warning($"'{file}' is not a plain file name under {Application.DataPath}; refused.");
        return plain;
    }
}
