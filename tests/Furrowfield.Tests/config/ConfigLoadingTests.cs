/*
 * Checks how ConfigManager obtains its configuration: the request address, the download and its
 * refusals, the fallback to an encrypted cache, and the cipher. A test works in its own GameScope,
 * with a fake HTTP client, settings, log and files, while the class pins the static hooks in its
 * constructor and clears them in Dispose. Load is the usual path: it stores the address, adds a
 * ConfigManager and ticks the scene. Start-up cases are rows of the Outcomes table, run by one
 * theory. The static Panels and GlobalSet then show which text is in effect.
 */
using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>Loading the configuration: the download, its refusals, the encrypted cache and the loaded flag.</summary>
[Collection("Game")]
public sealed class ConfigLoadingTests : IDisposable
{
    /// <summary>
    /// The cached text has one global line and no panel, the downloaded one has panel A and no
    /// global line. One global patch therefore points to the cache, a panel named A to the
    /// download.
    /// </summary>
    private const string OldText = "GameController.GainsMultiplier = 7;\n";
    private const string NewText = "panel A:\nGameController.GainsMultiplier = 2;\n";

    /// <summary>
    /// Prefixes of the messages that Lines keeps. A message that starts otherwise is ignored, so a
    /// new load message must be added here before the table can check it.
    /// </summary>
    private static readonly string[] Watched =
    {
        "Error loading config : ", "Failed parsing web config : ", "Loading config from cyphered cache", "No configuration loaded",
        "CFG> Refusing insecure configuration URL",
    };

    private readonly GameScope _scope = new();

    /// <summary>
    /// A fixed number in place of the random draw makes request addresses predictable: they end in
    /// cb=4242.
    /// </summary>
    public ConfigLoadingTests() => ConfigManager.CacheBusterDraw = () => 4242;

    public void Dispose()
    {
        // The hooks and the parsed configuration are static and would otherwise reach the next
        // test. Parsing an empty text clears the panels and global patches.
        ConfigManager.CacheBusterDraw = null;
        AtomicFile.BeforeRename = null;
        new ConfigManager().ParseConfig("");
        _scope.Dispose();
    }

    private string CachePath => _scope.FileOf("config.txtr");

    private void WriteCache(string text) => File.WriteAllBytes(CachePath, ConfigManager.Encrypt(text));

    /// <summary>
    /// Null means that there is no file, while an empty string means a file that holds an encrypted
    /// empty text; the table relies on the difference.
    /// </summary>
    private string? CacheText() => File.Exists(CachePath) ? ConfigManager.Decrypt(File.ReadAllBytes(CachePath)) : null;

    private static Dictionary<string, string> Html => new(StringComparer.OrdinalIgnoreCase) { ["Content-Type"] = "text/html; charset=utf-8" };

    /// <summary>
    /// Keeps the log's order. An entry of exception level is kept whatever it says and reduced to
    /// one word, so rows need not repeat the wording of exceptions.
    /// </summary>
    private IEnumerable<string> Lines() =>
        _scope.Log.Entries.Where(e => e.Level == LogLevel.Exception || Watched.Any(w => e.Message.StartsWith(w, StringComparison.Ordinal)))
            .Select(e => e.Level == LogLevel.Exception ? "exception" : e.Message);

    // ---- the address ----

    [Theory]
    [InlineData("https://cfg.test/a.txt", 0, "https://cfg.test/a.txt?cb=0")]
    [InlineData("https://cfg.test/a.txt?v=2", 99998, "https://cfg.test/a.txt?v=2&cb=99998")]
    [InlineData("https://cfg.test/a.bin?", 17, "https://cfg.test/a.bin?&cb=17")]
    public void TheCacheBusterFollowsAQuestionMarkOrAnAmpersand(string url, int number, string expected)
    {
        // Only the presence of a question mark decides the separator. An address that ends in one
        // therefore gets an ampersand right after it, as the third case shows.
        Assert.Equal(expected, ConfigManager.BuildRequestUrl(url, number));
    }

    [Fact]
    public void TheCacheBusterIsDrawnBelow99999()
    {
        // Removes the number pinned by the constructor, so that the real draw is tested.
        ConfigManager.CacheBusterDraw = null;
        _scope.Http.Route("https://cfg.test/", 200, "");
        Application.Settings.SetString(ConfigManager.UrlSetting, "https://cfg.test/c.txt");
        for (int i = 0; i < 200; i++)
        {
            // A fresh scene with its own seed gives a separate but repeatable draw, and a single
            // frame is enough for the request to go out.
            var scene = new Scene("Draw" + i);
            scene.Random.Reseed(i);
            new GameObject("C", scene).AddComponent<ConfigManager>();
            scene.Run(1);
        }
        var numbers = _scope.Http.Requests.Select(r => int.Parse(r.Url.Split("cb=")[1])).ToList();
        Assert.Equal(200, numbers.Count);
        // InRange includes both ends, so 99998 is the highest number allowed.
        Assert.All(numbers, n => Assert.InRange(n, 0, 99998));
        // Guards against a draw that ignores the seed: a constant would pass the range check but
        // give a single distinct number.
        Assert.True(numbers.Distinct().Count() > 150);
    }

    [Theory]
    [InlineData("https://cfg.test/a.bin", true)]
    [InlineData("https://cfg.test/a.bin?x", false)]
    [InlineData("https://cfg.test/a.BIN", false)]
    [InlineData("https://cfg.test/a.txt", false)]
    public void OnlyAnAddressEndingInBinIsCiphered(string url, bool ciphered)
    {
        // The match is on the exact ending and its case. It has to be made on the address as
        // stored: the request for c.bin goes out with cb=4242 at its end and would no longer count
        // as ciphered.
        Assert.Equal(ciphered, ConfigManager.IsCipheredUrl(url));
    }

    [Fact]
    public void ATextFromBinWithAQueryIsParsedAsPlainText()
    {
        // An older text in the cache makes the last assert meaningful: finding the new text there
        // shows that the download replaced it.
        WriteCache(OldText);
        _scope.Http.Route("https://cfg.test/a.bin?x", 200, NewText);
        var config = Load("https://cfg.test/a.bin?x");
        Assert.True(config.IsLoaded);
        Assert.Equal(new[] { "A" }, ConfigManager.Panels.Select(p => p.Name));
        // CacheText decrypts the file, so this also shows that a text received in plain form is
        // stored encrypted.
        Assert.Equal(NewText, CacheText());
    }

    // ---- outcomes ----

    /// <summary>One start-up: the address, the network's answer, the frame steps, and what follows.</summary>
    public sealed record Outcome(
        string? Url, Action<FakeHttpClient>? Answer, float[] Steps, string[] Logs, string? CacheAfter,
        bool Reachable = true, bool HasCache = true, bool Requested = true, bool BreakCacheWrite = false, string? Panel = null);

    private static readonly byte[] NewCipher = ConfigManager.Encrypt(NewText);

    /// <summary>
    /// Steps are the seconds of each tick. Logs must match in number and order, and a trailing *
    /// compares only the beginning. CacheAfter is null for no file, and one marker value stands for
    /// a file that cannot be decrypted. The limit counts from the request, sent in the first tick:
    /// 8.0 s later an answer still counts, 8.1 s later it is aborted and the cache is used. An
    /// empty body is a success, so it replaces the cache without a message.
    /// </summary>
    private static readonly Dictionary<string, Outcome> Outcomes = new()
    {
        ["plain success"] = new("https://cfg.test/c.txt", h => h.Route("https://cfg.test/", 200, NewText),
            new[] { 0.5f }, Array.Empty<string>(), NewText, Panel: "A"),
        ["ciphered success"] = new("https://cfg.test/c.bin", h => h.Route("https://cfg.test/", 200, NewCipher),
            new[] { 0.5f }, Array.Empty<string>(), NewText, Panel: "A"),
        ["http error"] = new("https://cfg.test/c.txt", h => h.Route("https://cfg.test/", 404, "gone"),
            new[] { 0.5f }, new[] { "Error loading config : HTTP status 404", "Loading config from cyphered cache" }, OldText),
        ["request time-out"] = new("https://cfg.test/c.txt", h => h.Route("https://cfg.test/", _ => HttpResponse.Failure("timed out")),
            new[] { 0.5f }, new[] { "Error loading config : timed out", "Loading config from cyphered cache" }, OldText),
        ["network error without text"] = new("https://cfg.test/c.txt", h => h.Route("https://cfg.test/", _ => HttpResponse.Failure("")),
            new[] { 0.5f }, new[] { "Error loading config : Error unknown", "Loading config from cyphered cache" }, OldText),
        ["8.0 s then the answer"] = new("https://cfg.test/c.txt", h => { h.HoldRequests = true; h.Route("https://cfg.test/", 200, NewText); },
            new[] { 0.5f, 8.0f }, Array.Empty<string>(), NewText, Panel: "A"),
        ["8.1 s aborted"] = new("https://cfg.test/c.txt", h => { h.HoldRequests = true; h.Route("https://cfg.test/", 200, NewText); },
            new[] { 0.5f, 8.0f, 0.1f }, new[] { "Error loading config : Timeout Abortion", "Loading config from cyphered cache" }, OldText),
        ["not decrypting"] = new("https://cfg.test/c.bin", h => h.Route("https://cfg.test/", 200, new byte[] { 1, 2, 3 }),
            new[] { 0.5f }, new[] { "Failed parsing web config : *", "Loading config from cyphered cache" }, OldText),
        ["html typed"] = new("https://cfg.test/c.txt", h => h.Route("https://cfg.test/", 200, "a = 1;", Html),
            new[] { 0.5f }, new[] { "Error loading config : the answer is an HTML page", "Loading config from cyphered cache" }, OldText),
        ["html page"] = new("https://cfg.test/c.txt", h => h.Route("https://cfg.test/", 200, "\n  <html><body><form action=\"x\"></form>"),
            new[] { 0.5f }, new[] { "Error loading config : the answer is an HTML page", "Loading config from cyphered cache" }, OldText),
        ["html deciphered"] = new("https://cfg.test/c.bin", h => h.Route("https://cfg.test/", 200, ConfigManager.Encrypt("<p a=\"1\">")),
            new[] { 0.5f }, new[] { "Error loading config : the answer is an HTML page", "Loading config from cyphered cache" }, OldText),
        ["over the cap"] = new("https://cfg.test/c.txt", h => h.Route("https://cfg.test/", 200, new string(' ', 1024 * 1024 + 1)),
            new[] { 0.5f }, new[] { "Error loading config : the body is larger than 1048576 bytes", "Loading config from cyphered cache" }, OldText),
        ["insecure address"] = new("http://cfg.test/c.txt", h => h.Route("http://cfg.test/", 200, NewText),
            new[] { 0.5f }, new[] { "CFG> Refusing insecure configuration URL", "Loading config from cyphered cache" }, OldText, Requested: false),
        ["empty body"] = new("https://cfg.test/c.txt", h => h.Route("https://cfg.test/", 200, ""),
            new[] { 0.5f }, Array.Empty<string>(), ""),
        ["no address"] = new(null, null,
            new[] { 0.5f }, new[] { "Loading config from cyphered cache" }, OldText, Requested: false),
        ["offline"] = new("https://cfg.test/c.txt", h => h.Route("https://cfg.test/", 200, NewText),
            new[] { 0.5f }, new[] { "Loading config from cyphered cache" }, OldText, Reachable: false, Requested: false),
        ["no cache"] = new(null, null,
            new[] { 0.5f }, new[] { "No configuration loaded" }, null, HasCache: false, Requested: false),
        ["broken cache"] = new("https://cfg.test/c.txt", h => h.Route("https://cfg.test/", 500, ""),
            new[] { 0.5f }, new[] { "Error loading config : HTTP status 500", "Loading config from cyphered cache", "exception" }, "\u0001broken", Requested: true),
        ["cache write cut before the rename"] = new("https://cfg.test/c.txt", h => h.Route("https://cfg.test/", 200, NewText),
            new[] { 0.5f }, new[] { "exception" }, OldText, BreakCacheWrite: true, Panel: "A"),
    };

    /// <summary>
    /// Hands only the names to xUnit: strings can be serialised, so the cases are listed one by
    /// one, while the delegates in a row could not be. The test looks the row up again by name.
    /// </summary>
    public static TheoryData<string> OutcomeNames => new(Outcomes.Keys);

    [Theory]
    [MemberData(nameof(OutcomeNames))]
    public void EveryOutcomeEndsLoadedWithItsMessagesAndItsCache(string name)
    {
        var row = Outcomes[name];
        // The cache, the answers and the reachability must be set before Load, because adding the
        // manager and ticking starts the loading.
        if (row.HasCache) WriteCache(OldText);
        if (row.CacheAfter == "\u0001broken") File.WriteAllBytes(CachePath, new byte[] { 9, 9, 9 });
        row.Answer?.Invoke(_scope.Http);
        Application.IsInternetReachable = row.Reachable;
        // Throws once the temporary file is written but before it replaces the cache, and only for
        // this file. The old cache must survive, the temporary file must be gone, and the
        // downloaded panel must still take effect.
        if (row.BreakCacheWrite)
            AtomicFile.BeforeRename = p => { if (p.EndsWith("config.txtr", StringComparison.Ordinal)) throw new IOException("power cut"); };

        var config = Load(row.Url, row.Steps);
        // Held requests are answered only after the ticks. In the 8.0 s row this answer is used;
        // in the 8.1 s row it comes after the abort and must change nothing.
        if (_scope.Http.HoldRequests) _scope.Http.ReleasePending();
        // Two more frames let the loading finish after a late answer before anything is checked.
        _scope.Scene.Run(2);

        Assert.True(config.IsLoaded);
        var lines = Lines().ToList();
        // Compared first, so that a missing or extra message fails here and the loop cannot run
        // past the expected ones.
        Assert.Equal(row.Logs.Length, lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            if (row.Logs[i].EndsWith('*')) Assert.StartsWith(row.Logs[i].TrimEnd('*'), lines[i]);
            else Assert.Equal(row.Logs[i], lines[i]);
        }
        Assert.Equal(row.Requested ? 1 : 0, _scope.Http.Requests.Count);
        if (row.Requested)
        {
            Assert.EndsWith("cb=4242", _scope.Http.Requests[0].Url);
            // The client is handed the same limits that the table tests: 8 seconds and the size
            // cap.
            Assert.Equal((TimeSpan.FromSeconds(8), ConfigManager.ConfigMaxBytes), _scope.Http.GetLimits[0]);
        }
        // A cache that cannot be decrypted stays on disk byte for byte; it is neither deleted nor
        // rewritten.
        if (row.CacheAfter == "\u0001broken") Assert.Equal(new byte[] { 9, 9, 9 }, File.ReadAllBytes(CachePath));
        else Assert.Equal(row.CacheAfter, CacheText());
        // the configuration in effect: the download's panel, else the cache's global line, else nothing
        Assert.Equal(row.Panel, ConfigManager.Panels.Select(p => p.Name).SingleOrDefault());
        // The old text is in effect only if it is still cached and no panel was downloaded. The
        // row with the cut cache write keeps the old cache but runs on panel A, so it expects 0.
        Assert.Equal(row.CacheAfter == OldText && row.Panel == null ? 1 : 0, ConfigManager.GlobalSet.Patches.Count);
        Assert.False(File.Exists(CachePath + AtomicFile.TempSuffix));
    }

    [Fact]
    public void ATextThatFailsToParseKeepsWhatItReadUntilTheCacheParses()
    {
        // The first panel is well formed and the version on the last line is not a number, so
        // parsing fails after Early has been read.
        _scope.Http.Route("https://cfg.test/", 200, "panel Early\nx = 1;\npanel Late minversion-x.y\n");
        var config = Load("https://cfg.test/c.txt");
        Assert.True(config.IsLoaded);
        Assert.StartsWith("Failed parsing web config : ", Lines().Single());
        Assert.Equal(new[] { "Early" }, ConfigManager.Panels.Select(p => p.Name));
        // A text that failed to parse must not reach the cache, or it would fail again on the next
        // start.
        Assert.False(File.Exists(CachePath));

        WriteCache("panel Cached\n");
        // The address is still stored, so this second manager receives the same failing text first
        // and then turns to the cache, whose panels replace Early.
        var next = _scope.Add<ConfigManager>();
        _scope.Scene.Run(2);
        Assert.True(next.IsLoaded);
        Assert.Equal(new[] { "Cached" }, ConfigManager.Panels.Select(p => p.Name));
    }

    [Fact]
    public void TheStoredAddressWinsOverTheScenesAndTheCacheNameIsConfined()
    {
        var manager = _scope.Add<TestGameManager>("GameController");
        manager.ConfigUrl = "https://scene.test/c.txt";
        // A name that climbs out of the data folder is refused with a log message and the default
        // name is used instead.
        manager.ConfigCacheFile = "../outside.txt";
        Application.Settings.SetString(ConfigManager.UrlSetting, "https://stored.test/c.txt");
        _scope.Http.Route("https://", 200, NewText);
        var config = _scope.Add<ConfigManager>();
        _scope.Scene.Run(2);
        Assert.StartsWith("https://stored.test/c.txt?cb=", _scope.Http.Requests.Single().Url);
        // CacheFile reports the name ending in txt, while the encrypted text is found in the file
        // ending in txtr, the one CachePath reads.
        Assert.Equal(_scope.FileOf("config.txt"), config.CacheFile);
        Assert.True(_scope.Log.Contains("The configuration cache name is refused"));
        Assert.Equal(NewText, CacheText());

        // The property follows the manager's value on each read, so a change made after loading
        // shows at once.
        manager.ConfigCacheFile = "tuning.cfg";
        Assert.Equal(_scope.FileOf("tuning.cfg"), config.CacheFile);
    }

    /// <summary>
    /// A null address leaves the setting untouched. With no steps given, one tick of 0.5 s is run,
    /// which is enough when the fake client answers immediately.
    /// </summary>
    private ConfigManager Load(string? url, params float[] steps)
    {
        if (url != null) Application.Settings.SetString(ConfigManager.UrlSetting, url);
        var config = _scope.Add<ConfigManager>();
        foreach (var dt in steps.Length == 0 ? new[] { 0.5f } : steps) _scope.Scene.Tick(dt);
        return config;
    }

    // ---- the cipher ----

    [Fact]
    public void TheDefaultKeyAndIVGiveTheKnownAnswersBothWays()
    {
        // Fixed results pin the cipher: a changed default key, IV, mode or padding would leave
        // existing caches unreadable. Both directions are compared with constants, so errors that
        // cancel out in a round trip still show.
        Assert.Equal("a7100b5ecad6ddd635869f49cb0e5147", Convert.ToHexStringLower(ConfigManager.Encrypt("")));
        Assert.Equal("", ConfigManager.Decrypt(Convert.FromHexString("a7100b5ecad6ddd635869f49cb0e5147")));
        // The text is 45 bytes long, padded to 48, which makes 64 Base64 characters.
        const string cipher = "/Sn81kK2wSZxM5vALdHx6Tlvv2/q5nvRZOAAjlH3i97aIJaMpITx94fsBKBO0xEE";
        Assert.Equal(cipher, Convert.ToBase64String(ConfigManager.Encrypt(NewText)));
        Assert.Equal(NewText, ConfigManager.Decrypt(Convert.FromBase64String(cipher)));
    }

    /// <summary>
    /// The rejected values break one rule at a time: 5 characters, 17 characters, and 16 characters
    /// of which the last is not ASCII.
    /// </summary>
    [Theory]
    [InlineData("Zq8rTn3vWx6yBc1d", true)]
    [InlineData("short", false)]
    [InlineData("Zq8rTn3vWx6yBc1dE", false)]
    [InlineData("Zq8rTn3vWx6yBc1é", false)]
    public void AStoredKeyOfSixteenAsciiCharactersReplacesTheDefaultAndIsNeverLogged(string value, bool used)
    {
        // Taken before the settings are stored, because Encrypt reads them on each use and would
        // otherwise already apply them.
        var standard = ConfigManager.Encrypt(NewText);
        Application.Settings.SetString(ConfigManager.CacheKeySetting, value);
        Application.Settings.SetString(ConfigManager.CacheIVSetting, value);
        var cipher = ConfigManager.Encrypt(NewText);
        Assert.Equal(!used, standard.SequenceEqual(cipher));
        // The round trip holds in both cases, since a rejected value falls back to the default for
        // encrypting and decrypting alike.
        Assert.Equal(NewText, ConfigManager.Decrypt(cipher));
        // each use reads both settings: two uses, two warnings each
        Assert.Equal(used ? 0 : 4, _scope.Log.OfLevel(LogLevel.Warning).Count(e => e.Message.Contains("is not 16 ASCII characters")));
        Assert.DoesNotContain(_scope.Log.Messages, m => m.Contains(value, StringComparison.Ordinal));
    }

    [Fact]
    public void ABadCipherTextRaisesAndAReadCacheIsNeverWrittenBack()
    {
        // 15 bytes are not a whole number of 16-byte blocks, so decryption must raise and not
        // return a partial text.
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => ConfigManager.Decrypt(new byte[15]));
        WriteCache(OldText);
        var before = File.GetLastWriteTimeUtc(CachePath);
        // Without an address only the cache is read. The single global patch proves that it was
        // parsed, and the unchanged write time that it was not saved again.
        var config = Load(null);
        Assert.True(config.IsLoaded);
        Assert.Single(ConfigManager.GlobalSet.Patches);
        Assert.Equal(before, File.GetLastWriteTimeUtc(CachePath));
    }
}
