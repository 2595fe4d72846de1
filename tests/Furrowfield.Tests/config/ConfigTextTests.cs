/*
 * Exercises ConfigManager from raw text to changed game values. ParseConfig fills the static
 * Panels and GlobalSet; tests then inspect those tables, ask DecidePanel for a name, or call
 * ApplyPanel and read the resulting statics and log lines. Because the tables, the tuning values
 * and the draw hook are static, each test starts on a fresh GameScope and Dispose puts them back
 * before releasing it. A faulty line is expected in the log while the rest goes on, except for an
 * unreadable version, which throws.
 */
using Furrowfield.Engine;
using OrvScript;

namespace Furrowfield.Tests;

/// <summary>The configuration text: lines, sets, panels, aliases, the panel choice, application and the dump.</summary>
[Collection("Game")]
public sealed class ConfigTextTests : IDisposable
{
    private readonly GameScope _scope = new();
    private readonly ConfigManager _config;
    /// <summary>
    /// Initialisers run from top to bottom, so _scope has already reset these statics: the gains
    /// and cost multipliers saved here are 1.0, whatever an earlier test left. Moving these fields
    /// above _scope would save and restore stale values.
    /// </summary>
    private readonly double _gains = GameController.GainsMultiplier, _costs = GameController.ParcelCostMultiplier;
    private readonly float _bonus = GameController.BonusDropMultiplier;
    private readonly bool _amv = DVR.ACTIVATE_ADAPTIVE_MONETIZATION_VALUE;

    public ConfigTextTests()
    {
        _config = _scope.Add<ConfigManager>();
    }

    public void Dispose()
    {
        (GameController.GainsMultiplier, GameController.ParcelCostMultiplier, GameController.BonusDropMultiplier) = (_gains, _costs, _bonus);
        DVR.ACTIVATE_ADAPTIVE_MONETIZATION_VALUE = _amv;
        // The draw hook is static too; with null, DecidePanel draws from the scene's random source
        // again.
        ConfigManager.PanelDraw = null;
        _config.ParseConfig("");
        _scope.Dispose();
    }

    private bool Logged(string fragment) => _scope.Log.Contains(fragment);

    // ---- parsing ----

    public static TheoryData<string, string> LineRows => new()
    {
        // text, then what the tables hold: panels with odds, and the global set's dump
        { "panel A:\nx = 5;", "A 100 |" },
        { "panel A: 50\nx = 5;", "A: 50 |" },
        { "Panel A\nPANEL B", "A 100, B 100 |" },
        { "#script\n#ENDSCRIPT\n$x = 1;\n#endscript", "|<Script>" },
        { "#SCRIPT", "|" },
        { "run", "|" },
        { "set", "|" },
        { "set Later\nconfig Later\nx = 1;", "|" },
        { "panel A 10\npanel A 20", "A 10, A 20 |" },
        { "#script Open\n$x = 1;", "|" },
        { "panel P 1e400", "P 0 |" },
        { "panel P -5", "P 0 |" },
        { "panel P 30 platform-ios", "P 0 |" },
        { "panel P 30 platform-ios,android", "P 30 |" },
    };

    /// <summary>
    /// Odds default to 100, and a colon is dropped only when it ends the line: "panel A:" is named
    /// A, but "panel A: 50" is named "A:" with odds 50. Odds that overflow, are negative or belong
    /// to another platform become 0, yet the panel stays listed. #ENDSCRIPT in capitals does not
    /// close a block, so the $x line stays inside it and one &lt;Script&gt; is dumped. A block left
    /// open adds nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(LineRows))]
    public void LinesAreReadAsTheFormatSays(string text, string expected)
    {
        _config.ParseConfig(text);
        var panels = string.Join(", ", ConfigManager.Panels.Select(p => $"{p.Name} {p.Odds:0.##}"));
        var global = string.Join(",", ConfigManager.GlobalSet.Patches.Select(p => p.Dump(0).Trim()));
        Assert.Equal(expected, (panels + " |" + global).Trim());
    }

    [Fact]
    public void MalformedLinesAreLoggedWithTheirNumberAfterABlockCommentAndTheParseGoesOn()
    {
        _config.ParseConfig("/* one\ntwo\nthree */\nbogus line\nrun\nset\nset Nowhere\npanel A zebra\nx = 1;");
        Assert.True(Logged("CFG> Line 2 : Unrecognized sequence\nbogus line"));
        Assert.True(Logged("CFG> Line 3 : Missing script name"));
        Assert.True(Logged("CFG> Line 4 : Syntax error"));
        Assert.True(Logged("CFG> Line 5 : Invalid Config Set [Nowhere]"));
        Assert.True(Logged("CFG> Unknown tag zebra"));
        Assert.Single(ConfigManager.Panels[0].Patches);
    }

    [Fact]
    public void CommentMarksInsideStringsSurvive()
    {
        Assert.Equal("a = \"x // y\"; \nb = 1; \n\n", ConfigManager.RemoveComments("a = \"x // y\"; // gone\nb = 1; /* gone */\n// gone\n"));
        Assert.Equal("s = @\"a \"\"/*\"\" b\";", ConfigManager.RemoveComments("s = @\"a \"\"/*\"\" b\";"));
    }

    /// <summary>
    /// Each part after the first weighs a hundredth of the one before: 1.2.3 is 1 + 2/100 + 3/10000
    /// = 1.0203. That places 1.9 (1.09) below 1.10 (1.10). A comma separates like a dot, and a part
    /// above 99 counts as 99, so 2,150 gives 2.99.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 1.0203)]
    [InlineData("1.10", 1.1)]
    [InlineData("1.9", 1.09)]
    [InlineData("2,150", 2.99)]
    public void VersionsCountHundredths(string version, double value) => Assert.Equal(value, ConfigManager.ParseVersion(version), 9);

    [Fact]
    public void AMinimumVersionAboveTheAppsExcludesThePanelAndABadVersionEndsTheParse()
    {
        // A panel ruled out by version keeps its place in the list with odds 0, which is why three
        // odds are compared.
        _config.ParseConfig("panel Old 40 maxversion-0.1\npanel New 40 minversion-99.99\npanel Now 40 minversion-0.0.1");
        Assert.Equal(new[] { 0f, 0f, 40f }, ConfigManager.Panels.Select(p => p.Odds));
        var e = Assert.Throws<ConfigParseException>(() => _config.ParseConfig("x = 1;\npanel P minversion-1.x\ny = 2;"));
        Assert.Contains("line 2", e.Message);
        Assert.Single(ConfigManager.GlobalSet.Patches); // what was read before the line stays
    }

    // ---- panel choice ----

    public static TheoryData<string, string, float, string> DecideRows => new()
    {
        { "panel A 100\npanel B 0\npanel C 100", "NotSet", 200f, "C" },
        { "panel A 100\npanel B 0\npanel C 100", "NotSet", 99.9f, "A" },
        { "panel A 100\npanel B 0\npanel C 100", "NotSet", 100f, "C" },
        { "panel A 0\npanel B 0", "NotSet", 0f, "B" },
        { "panel A 0\npanel B 50", "Gone", 10f, "A" },
        { "", "NotSet", 0f, "NotSet" },
        { "panel A 50\npanel X 40 platform-ios", "X", 0f, "X" },
        { "panel A 10\npanel A 20", "A", 0f, "A" },
    };

    /// <summary>
    /// With no panel stored, the draw walks the odds in order. For 100, 0, 100, a draw of 99.9
    /// falls in A, while 100 passes A and the empty B and lands in C; a draw equal to the total
    /// gives the last panel. A stored name is kept even when its odds are 0. A stored name no
    /// longer listed gives the first panel without drawing, here A at odds 0. With no panels the
    /// stored name comes back.
    /// </summary>
    [Theory]
    [MemberData(nameof(DecideRows))]
    public void ThePanelChoiceKeepsFallsBackOrDraws(string text, string stored, float draw, string chosen)
    {
        _config.ParseConfig(text);
        ConfigManager.PanelDraw = _ => draw;
        Assert.Equal(chosen, _config.DecidePanel(stored));
    }

    [Fact]
    public void TheDrawFromTheScenesSourceStaysWithinTheOdds()
    {
        _config.ParseConfig("panel A 10\npanel B 90");
        // A holds 10 of 100, so about 20 of the 200 picks are expected. The range is wide, and the
        // scope seeds the scene's random source, so the count repeats from run to run.
        var picks = Enumerable.Range(0, 200).Select(_ => _config.DecidePanel("NotSet")).ToList();
        Assert.InRange(picks.Count(p => p == "A"), 5, 50);
    }

    // ---- aliases ----

    public static TheoryData<string, string, bool, string> AliasRows => new()
    {
        { "#alias a Repl", "a = 1", false, "Repl = 1" },
        { "#alias a Repl", "x.a = 1; ab = 1; s = \"a\"", false, "x.a = 1; ab = 1; s = \"a\"" },
        { "#alias a b\n#alias b c", "a = 1", false, "c = 1" },
        { "#alias a a", "a = 1", false, "a = 1" },
        { "#alias m /Farm/Meadow", "m.x = 1", false, "@Farm/Meadow.x = 1" },
        { "", "x = 1.5#3", true, "x = HugeNumber.FromString(\"1.5#3\")" },
        { "", "x = 1.5#3", false, "x = 1.5#3" },
        { "#alias a+b Sum\n#alias x.y XY", "v = a+b + x.y + aab", false, "v = Sum + XY + aab" },
    };

    /// <summary>
    /// A name after a dot, inside a string or within a longer word is left alone, so x.a, "a" and
    /// ab survive. Replacements are followed further (a to b to c), but an alias to itself stops. A
    /// target starting with a slash turns into an @ path. Literals such as 1.5#3 are wrapped only
    /// when the hugeNumbers argument is true.
    /// </summary>
    [Theory]
    [MemberData(nameof(AliasRows))]
    public void AliasesReplaceWholeWordsOutsideStrings(string text, string code, bool hugeNumbers, string expected)
    {
        _config.ParseConfig(text);
        Assert.Equal(expected, ReflectionPatcher.SubstitutesAliases(code, hugeNumbers));
    }

    // ---- application ----

    /// <summary>A game with the parcels the sample reaches by path, as the active scene.</summary>
    private static GameWorld SampleGame()
    {
        var game = new GameWorld(new[] { StripWorld.Build(1) });
        var farm = new GameObject("Farm");
        var meadow = new GameObject("Meadow", null, farm.Transform);
        for (int i = 1; i < 24; i++) new GameObject("Parcel_0_" + i, null, meadow.Transform).AddComponent<Parcel>();
        return game;
    }

    private static string Sample() => File.ReadAllText(Content.PathOf("config/sample.txt")!);

    /// <summary>
    /// Follows the Farm/Meadow path that SampleGame builds, where the parcels are numbered 1 to 23;
    /// an index with no such object throws here.
    /// </summary>
    private static Parcel ParcelAt(GameWorld game, int i) => game.Scene.Find("Farm/Meadow/Parcel_0_" + i)!.GetComponent<Parcel>()!;

    [Fact]
    public void TheSampleAppliedSetsItsTuningValuesForItsPanel()
    {
        using var game = SampleGame();
        _config.ParseConfig(Sample());
        Assert.Equal(new[] { "A", "B", "C", "D" }, ConfigManager.Panels.Select(p => p.Name));
        Assert.Equal(0f, ConfigManager.Panels[2].Odds); // offered on another platform only
        // A known start value, so that the 1.5 asserted below can come only from applying the
        // panel.
        GameController.BonusDropMultiplier = 1f;

        _config.ApplyPanel("A");

        Assert.False(Logged("CFG> Failed patching"), string.Join("\n", _scope.Log.Messages));
        Assert.Equal(2.5, GameController.GainsMultiplier, 9);
        Assert.Equal(1.1, GameController.ParcelCostMultiplier, 9);
        Assert.True(DVR.ACTIVATE_ADAPTIVE_MONETIZATION_VALUE);
        Assert.Equal(HugeNumber.FromString("1.5#3"), ParcelAt(game, 1).UnlockPrice);
        Assert.Equal(HugeNumber.FromString("2.25#3"), ParcelAt(game, 2).UnlockPrice);
        Assert.Equal(2, ParcelAt(game, 3).LandUnlockPrice);
        Assert.Equal(1.5f, GameController.BonusDropMultiplier); // the global set's named block, run from the panel
        Assert.Equal(7, game.Game.MiniGameCooldownSec);
        Assert.Equal(2L, ScriptContext.GlobalContext.RootContext.GetOwnVariable("$seasons")?.currentValue); // Seasons, directly and through Tuning

    }

    [Fact]
    public void AFailingLineIsLoggedAndTheNextOneApplies()
    {
        _config.ParseConfig("GameController.NoSuchField = 1;\nGameController.GainsMultiplier = 3;");
        // No panel is called NotSet, so the global set alone is applied.
        _config.ApplyPanel("NotSet");
        Assert.True(Logged("CFG> Failed patching GameController.NoSuchField = 1"));
        Assert.Equal(3.0, GameController.GainsMultiplier);
    }

    [Fact]
    public void ARunBeforeItsBlockIsMissingAndBlocksLastOneApplication()
    {
        // Patches apply in text order and a named block is known only from its own place on. The
        // first run therefore logs the missing script and the second one sets $ran.
        _config.ParseConfig("run Later\n#script Later\n$ran = 1;\n#endscript\nrun Later");
        _config.ApplyPanel("NotSet");
        Assert.Single(_scope.Log.Messages, m => m == "CFG> Missing script Later");
        Assert.Equal(1L, ScriptContext.GlobalContext.RootContext.GetOwnVariable("$ran")?.currentValue);
        // the block is gone once the application ends
        _config.ParseConfig("run Later");
        _config.ApplyPanel("NotSet");
        Assert.Equal(2, _scope.Log.Messages.Count(m => m == "CFG> Missing script Later"));
    }

    [Fact]
    public void ARunawayBlockEndsOnTheBudgetAndTheRestApplies()
    {
        // The loop never ends by itself: the test returns only because the interpreter cuts the
        // block off. The cut is confined to that patch, so the next line still sets 4.
        _config.ParseConfig("#script\nwhile (true) { }\n#endscript\nGameController.GainsMultiplier = 4;");
        _config.ApplyPanel("NotSet");
        Assert.Equal(4.0, GameController.GainsMultiplier);
    }

    [Fact]
    public void ASetThatIncludesItselfLogsAndReturns()
    {
        // The set is already known while its own lines are read, so it can name itself. On
        // application the inner inclusion is logged and skipped, and the outer one carries on to
        // set 6.
        _config.ParseConfig("config Loop\nset Loop\nGameController.GainsMultiplier = 6;\npanel A\nset Loop");
        _config.ApplyPanel("A");
        Assert.True(Logged("CFG> Recursive config set Loop"));
        Assert.Equal(6.0, GameController.GainsMultiplier);
    }

    [Fact]
    public void TheDumpListsTheGlobalSetAndThePanels()
    {
        _config.ParseConfig("#script\n$x = 1;\n#endscript\nx = 1;\npanel P\nrun Named\n#script Named\n#endscript");
        _config.DumpConfig(true);
        // The whole dump is one log message, compared exactly. Blocks show only their tag and
        // name, never their code, and code lines lose the closing semicolon.
        Assert.Contains("config global:\n  <Script>\n  x = 1\npanel P:\n  run Named\n  <Script Named>\n", _scope.Log.Messages);
    }

    // ---- what code lines cannot reach ----

    [Theory]
    [InlineData("System.IO.File.Delete(\"save.json\");")]
    [InlineData("GameController.Instance.LoadSave(\"save.json\");")]
    [InlineData("GameController.Instance.SetPanel(\"B\");")]
    [InlineData("ConfigManager.Instance.ApplyPanel(\"A\");")]
    [InlineData("GameController.Instance.SaveGame();")]
    [InlineData("GameController.Instance.SaveFile = \"../elsewhere.json\";")]
    [InlineData("GameController.Instance.ConfigUrl = \"http://example.invalid/\";")]
    [InlineData("GameController.Instance.ConfigCacheFile = \"x\";")]
    [InlineData("GameController.Instance.AndroidPlayStoreURL = \"x\";")]
    [InlineData("GameController.Instance.HitURL(\"x\", 1);")]
    [InlineData("GameController.Instance.DumpSave(\"x\");")]
    [InlineData("GameController.Instance.ResetSave();")]
    [InlineData("GameController.Instance.OnInitialized();")]
    [InlineData("GameController.Instance.Review.Ask();")]
    [InlineData("GameController.Instance.DumpConfig(true);")]
    public void LinesThatReachFilesSavesOrTheConfigurationFailAsUnresolved(string line)
    {
        // A running game is built first, so that a line fails because of the member it names and
        // not for want of a game.
        using var game = new GameWorld(new[] { StripWorld.Build(1) });
        var file = game.Game.SaveFile;
        _config.ParseConfig("");
        // Applying the patch directly skips parsing; the empty parse before it ensures that no
        // alias rewrites the line.
        new ConfigPatch(line).Apply();
        Assert.Contains(_scope.Log.Messages, m => m.StartsWith("CFG> Failed patching " + line, StringComparison.Ordinal));
        Assert.Equal(file, game.Game.SaveFile);
        // The file name "x" is the one the DumpSave row passes, and the comparison above covers
        // the row that assigns SaveFile.
        Assert.False(File.Exists(Path.Combine(game.Scope.DataPath, "x")));
    }
}
