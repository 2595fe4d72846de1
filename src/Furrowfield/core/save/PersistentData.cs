/*
 * Loads the consent answers into Data when the object awakes, and each answer method then changes
 * one field and rewrites the whole file through Write.
 */
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Keeps the consent answers: read at creation, written after each answer.</summary>
public class PersistentData : Behaviour
{
    public const string FileName = "GDPRSettings.json";

    public PlayerData Data = new();

    protected override void Awake()
    {
        var path = JSONUtils.PathOf(FileName);
        if (!File.Exists(path)) return;
        Log.Info("Load " + path);
        var text = AtomicFile.TryReadAllText(path);
        // Text that is missing or does not parse gives a fresh PlayerData: not accepted, with both
        // choices on.
        Data = (text == null ? null : JSONUtils.FromJson<PlayerData>(text)) ?? new PlayerData();
    }

    public void Accept()
    {
        Data.hasAccepted = true;
        Write();
    }

    public void PersonalisedAds()
    {
        Data.personalisedAds = true;
        Write();
    }

    public void NonPersonalisedAds()
    {
        Data.personalisedAds = false;
        Write();
    }

    public void AnalyticsOn()
    {
        Data.analyticsOn = true;
        Write();
    }

    public void AnalyticsOff()
    {
        Data.analyticsOn = false;
        Write();
    }

    private void Write()
    {
        // A failed write is only logged, so the answer holds in Data for this run but the file
        // does not have it.
        try { JSONUtils.SaveJson(Data, FileName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write {FileName}: {e.Message}");
        }
    }
}
