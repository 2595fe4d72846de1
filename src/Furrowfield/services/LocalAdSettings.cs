using System.Text.Json;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The pacing of the local ad provider, from content/services/local_ads.json.</summary>
public sealed class LocalAdSettings
{
    public const string ContentPath = "services/local_ads.json";

    /// <summary>Real seconds to load an ad, after the start and after each show.</summary>
    public float LoadSeconds = 2f;
    public float RewardedSeconds = 5f;
    public float InterstitialSeconds = 3f;
    /// <summary>Chance that a load gives an ad.</summary>
    public float FillRate = 1f;
    /// <summary>Chance that a show fails.</summary>
    public float FailureRate;

    /// <summary>The packaged settings; a missing or wrong file, or a wrong value, gives the default with a warning.</summary>
    public static LocalAdSettings FromContent()
    {
        var settings = new LocalAdSettings();
        var path = Content.PathOf(ContentPath);
        if (path == null || !File.Exists(path))
        {
            Log.Warning($"content/{ContentPath} is missing; the local ads use their defaults.");
            return settings;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out var d) || !double.IsFinite(d) || d < 0)
                {
                    Log.Warning($"content/{ContentPath}: {p.Name} needs a number of at least 0; its default is kept.");
                    continue;
                }
                float v = (float)d;
                bool rate = p.Name is nameof(FillRate) or nameof(FailureRate);
                if (rate && v > 1f)
                {
                    Log.Warning($"content/{ContentPath}: {p.Name} is a chance between 0 and 1; its default is kept.");
                    continue;
                }
                switch (p.Name)
                {
                    case nameof(LoadSeconds): settings.LoadSeconds = v; break;
                    case nameof(RewardedSeconds): settings.RewardedSeconds = v; break;
                    case nameof(InterstitialSeconds): settings.InterstitialSeconds = v; break;
                    case nameof(FillRate): settings.FillRate = v; break;
                    case nameof(FailureRate): settings.FailureRate = v; break;
                    default: Log.Warning($"content/{ContentPath}: unknown entry {p.Name}."); break;
                }
            }
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException)
        {
            Log.Warning($"content/{ContentPath} could not be read: {e.Message}; the local ads use their defaults.");
            return new LocalAdSettings();
        }
        return settings;
    }
}
