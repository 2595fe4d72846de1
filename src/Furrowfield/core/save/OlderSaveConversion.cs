using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// The one-time conversion of the older bare save "save2.json" (a single-world record) into "save.json".
/// The older file is left in place; once "save.json" exists it is not read again.
/// </summary>
public static class OlderSaveConversion
{
    public const string OlderSaveFile = "save2.json";

    /// <summary>Converts when only the older file exists; true when "save.json" was written.</summary>
    public static bool Run(string saveFile = "save.json", string olderFile = OlderSaveFile)
    {
        string savePath, olderPath;
        try
        {
            savePath = JSONUtils.PathOf(saveFile);
            olderPath = JSONUtils.PathOf(olderFile);
        }
        catch (ArgumentException) { return false; }
        if (FileKinds.Exists(savePath) || !FileKinds.Exists(olderPath)) return false;
        FarmSave? older;
        try { older = JSONUtils.LoadRecord<FarmSave>(olderFile); }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"JSON> The older save {olderFile} does not read ({e.Message}); not converted.");
            return false;
        }
        if (older == null) return false;
        var envelope = new GenericGameSave<FarmSave> { GameSave = older };
        try { JSONUtils.SaveJson(envelope, saveFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"JSON> Could not write {saveFile} from {olderFile}: {e.Message}");
            return false;
        }
        Log.Info($"JSON> Converted {olderFile} into {saveFile}");
        return true;
    }
}
