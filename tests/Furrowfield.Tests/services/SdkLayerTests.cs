/*
 * Checks the remote variables, their copy in the stored settings and the analytics file against
 * real files in the test's own data folder. Adding TessikNubble loads the remote file, so a test
 * writes its JSON first and reads typed values afterwards. The analytics test works the other way
 * round: it sends events through the component and reads back the lines written.
 */
using Furrowfield.Engine;
using TessikGames.GDPR;

namespace Furrowfield.Tests;

/// <summary>The SDK layer's remote variables, their stored mirror and the analytics file.</summary>
[Collection("Game")]
public class SdkLayerTests : IDisposable
{
    private readonly GameScope _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Must be called before TessikNubble is added, since the table is loaded then.
    /// </summary>
    private void WriteRemote(string json) => File.WriteAllText(_game.FileOf(RemoteVariables.FileName), json);

    [Fact]
    public void RemoteVariablesAreTypedByPrefixAndAWrongTypeGivesTheDefault()
    {
        WriteRemote("""
            { "VariantId": "B12", "I_SECONDS_BETWEEN_IVS": 90, "F_GAINS_MULTIPLIER": 1.5, "B_ENABLE_IDFA": false,
              "S_COSTS_HARMONISATION": "90;100", "I_SECONDS_BEFORE_FIRST_IV": 2.5, "F_FIRST_IV_MULTIPLIER": "2", "ENABLE_GDPR": "false" }
            """);
        _game.Add<TessikNubble>();
        Assert.Equal("B12", Moravel.Config.VariantId);
        // The fallback passed to each Get differs from the value in the file, so a lookup that
        // failed would show up here.
        Assert.Equal(90L, DynamicVariable<long>.Get("I_SECONDS_BETWEEN_IVS", 7L));
        Assert.Equal(1.5, DynamicVariable<double>.Get("F_GAINS_MULTIPLIER", 1.0));
        Assert.False(DynamicVariable<bool>.Get("B_ENABLE_IDFA", true));
        Assert.Equal("90;100", DynamicVariable<string>.Get("S_COSTS_HARMONISATION", ""));
        // A key without a type prefix is kept as text, so "false" stays a string.
        Assert.Equal("false", DynamicVariable<string>.Get("ENABLE_GDPR", null!));
        // an integer key holding a fraction and a double key holding text were dropped at load
        Assert.Equal(100L, DynamicVariable<long>.Get("I_SECONDS_BEFORE_FIRST_IV", 100L));
        Assert.Equal(1.3, DynamicVariable<double>.Get("F_FIRST_IV_MULTIPLIER", 1.3));
        // asked with another type
        Assert.Equal(3.0, DynamicVariable<double>.Get("S_COSTS_HARMONISATION", 3.0));
        // One warning for each of the three keys: two dropped at load and one asked for as a
        // double although it holds text.
        Assert.Equal(3, _game.Log.OfLevel(LogLevel.Warning).Count(e => e.Message.Contains("I_SECONDS_BEFORE_FIRST_IV") ||
            e.Message.Contains("F_FIRST_IV_MULTIPLIER") || e.Message.Contains("S_COSTS_HARMONISATION")));
    }

    [Fact]
    public void TheTableIsMirroredIntoStoredSettingsAndStaleKeysGo()
    {
        // The DV_ prefix marks settings that belong to the mirror. This key is not in the new
        // table, so it must be removed, while "Other" has no prefix and must survive.
        Application.Settings.SetString("DV_I_OLD", "5");
        Application.Settings.SetString("Other", "kept");
        WriteRemote("""{ "i_seconds_between_ivs": 90, "B_ENABLE_IDFA": true, "S_TITLE": "Hi" }""");
        _game.Add<TessikNubble>();
        var settings = Application.Settings;
        Assert.False(settings.HasKey("DV_I_OLD"));
        Assert.Equal("kept", settings.GetString("Other"));
        // Mirrored values are stored as text, and a lower-case key in the file is stored under its
        // upper-case name.
        Assert.Equal(("90", "true", "Hi"),
            (settings.GetString("DV_I_SECONDS_BETWEEN_IVS"), settings.GetString("DV_B_ENABLE_IDFA"), settings.GetString("DV_S_TITLE")));
    }

    [Fact]
    public void NoFileOrABrokenFileGivesAnEmptyTable()
    {
        // JSON that can't be parsed must not stop the start: the table stays empty, the variant
        // falls back to "000" and a warning names the file.
        WriteRemote("{ not json");
        _game.Add<TessikNubble>();
        Assert.Empty(RemoteVariables.Values);
        Assert.Equal("000", Moravel.Config.VariantId);
        Assert.Contains(_game.Log.OfLevel(LogLevel.Warning), e => e.Message.Contains(RemoteVariables.FileName));
    }

    [Fact]
    public void TheAnalyticsFileIsWrittenOnlyWhileAnalyticsIsGrantedAndKeepsThreeFiles()
    {
        var sdk = _game.Add<TessikNubble>();
        sdk.TrackDesignEvent("Before", 1f);
        // With no consent stored, the event must not even create the file.
        Assert.False(File.Exists(AnalyticsFile.PathOf(0)));

        Application.Settings.SetInt(Manager.AnalyticsKey, 1);
        sdk.TrackAttributionEvent("Parcel:Unlock", new Dictionary<string, object> { ["index"] = 3, ["world"] = "Greenhollow" });
        // Each event is one line of JSON; Single also proves that the event sent before consent
        // was not kept back and written later.
        var line = File.ReadAllLines(AnalyticsFile.PathOf(0)).Single();
        using (var doc = System.Text.Json.JsonDocument.Parse(line))
        {
            var e = doc.RootElement;
            Assert.Equal(("attribution", "Parcel:Unlock", 3), (e.GetProperty("backend").GetString(), e.GetProperty("name").GetString(),
                e.GetProperty("parameters").GetProperty("index").GetInt32()));
            Assert.Equal(_game.Clock.UtcNow, e.GetProperty("time").GetDateTime().ToUniversalTime());
        }

        // The limit is static and shared with other tests, so it is put back in the finally block
        // even if a write throws.
        var previous = AnalyticsFile.MaxBytes;
        AnalyticsFile.MaxBytes = 1000;
        try
        {
            // A hundred events need more room than three files of 1000 bytes give, so the oldest
            // lines have to go.
            for (int i = 0; i < 100; i++) sdk.TrackDesignEvent("Filler:" + i, i);
        }
        finally { AnalyticsFile.MaxBytes = previous; }
        var files = Directory.GetFiles(_game.DataPath, "analytics*.jsonl");
        Assert.Equal(3, files.Length);
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= 1000));
        // Index 0 is the file being written, so the newest event is there.
        Assert.Contains("Filler:99", File.ReadAllText(AnalyticsFile.PathOf(0)));

        // Consent is looked at for each event: after it is withdrawn, the file must stay exactly
        // as it was.
        Application.Settings.SetInt(Manager.AnalyticsKey, 0);
        var before = File.ReadAllText(AnalyticsFile.PathOf(0));
        sdk.TrackDesignEvent("After", 1f);
        Assert.Equal(before, File.ReadAllText(AnalyticsFile.PathOf(0)));
    }
}
