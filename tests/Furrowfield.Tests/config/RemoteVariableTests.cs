/*
 * Follows remote values along two routes: the table file that DVR reads its defaults over, and the
 * stored "DV_" settings that MoravelConfigMapper puts into bound expressions. Binding tests store
 * a setting, call Bind and then Apply, and read the outcome from a root script variable or from
 * the log. Those variables, the DVR fields and the mapper instance are shared statics, so tests
 * set known values first and Dispose clears up in a fixed order. The last test reaches the mapper
 * through the sample configuration instead of calling it.
 */
using Furrowfield.Engine;
using OrvScript;

namespace Furrowfield.Tests;

/// <summary>The fifteen remote defaults and the bindings of stored remote values to configuration code.</summary>
[Collection("Game")]
public sealed class RemoteVariableTests : IDisposable
{
    private readonly GameScope _scope = new();
    private readonly MoravelConfigMapper _mapper;
    private readonly double _gains = GameController.GainsMultiplier;

    public RemoteVariableTests()
    {
        // Expressions can name game types such as DVR only once these are registered, so this
        // precedes any Apply.
        GameScriptTypes.RegisterAll();
        _mapper = _scope.Add<MoravelConfigMapper>();
    }

    public void Dispose()
    {
        GameController.GainsMultiplier = _gains;
        // back to the defaults, leaving no table behind for the next test
        File.Delete(_scope.FileOf(RemoteVariables.FileName));
        // The order matters: with the file deleted, this Clear forgets the values already read,
        // DVR.Reset then reads again and finds only defaults, and the second Clear drops what that
        // reading kept.
        RemoteVariables.Clear();
        DVR.Reset();
        RemoteVariables.Clear();
        // GameScope.ClearSingletons does not reset the mapper, so without this line the next test
        // could meet this one's bindings.
        MoravelConfigMapper._instance = null;
        new ConfigManager().ParseConfig("");
        _scope.Dispose();
    }

    private static void Store(string name, string value) => Application.Settings.SetString(name, value);

    /// <summary>
    /// Looks only in the root context and gives null for a variable that no script has set.
    /// </summary>
    private static object? Variable(string name) => ScriptContext.GlobalContext.RootContext.GetOwnVariable(name)?.currentValue;

    // ---- the defaults ----

    [Fact]
    public void WithoutRemoteVariablesTheDefaultsHoldAndAFakeTableIsTypedByPrefix()
    {
        DVR.Reset();
        Assert.Equal(
            ("100;100;100;100;100;100;100", "100;100;100;100;100;100;100", false, true, false, true, true),
            (DVR.COSTS_HARMONISATION, DVR.GAINS_HARMONISATION, DVR.ENABLE_IDFA_PREPOPUP, DVR.ACTIVATE_ADAPTIVE_MONETIZATION_INTENSITY,
                DVR.ACTIVATE_ADAPTIVE_MONETIZATION_VALUE, DVR.ENABLE_IDFA, DVR.ENABLE_GDPR));
        Assert.Equal((1.8, 1.3, 2.0, 1.5, 1.0, 1.0, 120L, 100L),
            (DVR.SECOND_IV_MULTIPLIER, DVR.FIRST_IV_MULTIPLIER, DVR.HARD_PUSH_GOLD_RV_MULTIPLIER, DVR.SOFT_PUSH_GOLD_RV_MULTIPLIER,
                DVR.PARCEL_COST_MULTIPLIER, DVR.GAINS_MULTIPLIER, DVR.SECONDS_BETWEEN_IVS, DVR.SECONDS_BEFORE_FIRST_IV));

        // The table is kept once read, so it has to be forgotten before the new file can count.
        RemoteVariables.Clear();
        File.WriteAllText(_scope.FileOf(RemoteVariables.FileName), """
            { "S_COSTS_HARMONISATION": "90;90", "B_ENABLE_GDPR": false, "F_GAINS_MULTIPLIER": 3, "I_SECONDS_BETWEEN_IVS": 45,
              "F_FIRST_IV_MULTIPLIER": "fast", "I_SECONDS_BEFORE_FIRST_IV": 2.5 }
            """);
        DVR.Reset();
        // The prefix decides the type, not the JSON: 3 under F_ arrives as the double 3.0 and 45
        // under I_ as a long.
        Assert.Equal(("90;90", false, 3.0, 45L), (DVR.COSTS_HARMONISATION, DVR.ENABLE_GDPR, DVR.GAINS_MULTIPLIER, DVR.SECONDS_BETWEEN_IVS));
        // a value that does not fit its prefix's type is dropped: the default stays
        Assert.Equal((1.3, 100L), (DVR.FIRST_IV_MULTIPLIER, DVR.SECONDS_BEFORE_FIRST_IV));
    }

    // ---- bindings ----

    public static TheoryData<string, string, string, string> BindingRows => new()
    {
        // key as bound, expression, stored value, the root variable $v afterwards (or "rejected", "not found")
        { "s_title", "$v = $val", "Hello", "Hello" },
        { "S_TITLE", "$v", "Hello", "Hello" },
        { "b_flag", "$v = $val", "  True ", "True" },
        { "B_FLAG", "$v", "FALSE", "False" },
        { "b_flag", "$v = $val", "yes", "rejected" },
        { "i_count", "$v = $val + $val", "21", "42" },
        { "I_COUNT", "$v", "-7", "-7" },
        { "i_count", "$v = $val", "9223372036854775808", "rejected" },
        { "i_count", "$v = $val", "1.5", "rejected" },
        { "f_rate", "$v = $val * 2", "1.25", "2.5" },
        { "F_RATE", "$v", "1e3", "1000" },
        { "F_RATE", "$v = 1 - $val", "-0.5", "1.5" },
        { "f_rate", "$v = $val", "1,5", "rejected" },
        { "f_rate", "$v = $val", "NaN", "rejected" },
        { "f_rate", "$v = $val", "Infinity", "rejected" },
        { "LEVEL", "$v = $val", "12", "12" },
        { "LEVEL", "$v = $val", "true", "True" },
        { "LEVEL", "$v = $val", "0.5", "0.5" },
        { "LEVEL", "$v = $val", "high", "rejected" },
        { "missing", "$v = $val", "", "not found" },
        // injections: rejected, or assigned as they stand with nothing else run
        { "s_name", "$v = $val", "x\"; DVR.ENABLE_IDFA = false; \"", "x\"; DVR.ENABLE_IDFA = false; \"" },
        { "S_NAME", "$v", "x\"; DVR.ENABLE_IDFA = false; \"", "x\"; DVR.ENABLE_IDFA = false; \"" },
        { "i_count", "$v = $val", "1; DVR.ENABLE_IDFA = false", "rejected" },
        { "i_count", "$v = $val", "1; System.IO.File.Delete(\"x\")", "rejected" },
        { "LEVEL", "$v = $val", "1; DVR.ENABLE_IDFA = false", "rejected" },
        { "b_flag", "$v = $val", "true; DVR.ENABLE_IDFA = false", "rejected" },
        { "s_name", "$v = $val", "two\nlines\r\u2028", "two\nlines\r\u2028" },
        { "s_name", "$v = $val", "back\\slash\\", "back\\slash\\" },
        { "s_name", "$v = $val", "\\u0041\\n", "\\u0041\\n" },
        { "s_name", "$v = $val", "$val", "$val" },
    };

    /// <summary>
    /// The value is turned into a literal before the code runs, so i_count with 21 adds to 42 and
    /// not 2121, and 1 - $val with -0.5 gives 1.5. An expression without an assignment, such as
    /// "$v", is assigned the value. 9223372036854775808 is one above the largest long and is
    /// rejected. A key without a known prefix takes its type from the value, and a bare word like
    /// "high" has none. Strings come out character for character, and a "$val" inside one is not
    /// replaced again.
    /// </summary>
    [Theory]
    [MemberData(nameof(BindingRows))]
    public void AStoredValueEntersTheCodeOnlyAsALiteralOfItsKeysType(string key, string expression, string stored, string expected)
    {
        if (key != "missing") Store("DV_" + key.ToUpperInvariant(), stored);
        // Root variables outlive a row, so $v gets a known value first; a rejected or missing
        // binding must leave it at "unset".
        new Script("$v = \"unset\";").Run();
        // The injection rows try to switch this flag off; comparing it afterwards shows whether
        // any of their extra code ran.
        bool idfa = DVR.ENABLE_IDFA;

        _mapper.Bind(key, expression);
        _mapper.Apply();

        var name = "DV_" + key.ToUpperInvariant();
        var got = expected switch
        {
            "rejected" => _scope.Log.Contains("Moravel binding > " + name + " rejected") ? "rejected" : "ran",
            "not found" => _scope.Log.Contains("Moravel binding > " + name + " not found") ? "not found" : "ran",
            _ => Convert.ToString(Variable("$v"), System.Globalization.CultureInfo.InvariantCulture),
        };
        Assert.Equal(expected, got);
        if (expected is "rejected" or "not found") Assert.Equal("unset", Variable("$v"));
        Assert.Equal(idfa, DVR.ENABLE_IDFA);
        // A rejected or missing value is reported below error level, so both lists must be empty
        // for those rows too.
        Assert.Empty(_scope.Log.OfLevel(LogLevel.Exception));
        Assert.Empty(_scope.Log.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void BindingsRunInFirstBoundOrderAndOneFailureDoesNotStopTheOthers()
    {
        // Binding a key again replaces its expression but not its place. s_a gives "again first"
        // and s_b adds " then second"; had the replaced expressions run, the log would hold
        // "first,second".
        Store("DV_S_A", "first");
        Store("DV_S_B", "second");
        Store("DV_I_C", "3");
        _mapper.Bind("s_a", "$log = $val");
        _mapper.Bind("s_b", "$log = $log + \",\" + $val");
        _mapper.Bind("i_c", "NoSuchType.Field = $val");
        _mapper.Bind("i_d", "$log = \"never\"");
        _mapper.Bind("s_a", "$log = \"again \" + $val"); // keeps the first place
        _mapper.Bind("s_b", "$log = $log + \" then \" + $val");
        _mapper.Apply();

        Assert.Equal("again first then second", Variable("$log"));
        // The one exception comes from i_c, whose type does not exist. i_d has no stored value, so
        // its expression is skipped without an exception.
        Assert.Single(_scope.Log.OfLevel(LogLevel.Exception));
        Assert.True(_scope.Log.Contains("Moravel binding > DV_I_D not found"));
        var order = _scope.Log.Messages.Where(m => m.StartsWith("Moravel binding > ", StringComparison.Ordinal) || m == "Applying Moravel Config").ToList();
        Assert.Equal(new[]
        {
            "Applying Moravel Config", "Moravel binding > DV_S_A = first", "Moravel binding > DV_S_B = second",
            "Moravel binding > DV_I_C = 3", "Moravel binding > DV_I_D not found",
        }, order);
    }

    /// <summary>
    /// Takes the place of a script function as the event's callback and only counts its calls.
    /// </summary>
    private sealed class Counter : ICallable
    {
        public int Calls;

        public object? Call(ScriptContext context, object?[] paramsValues)
        {
            Calls++;
            return null;
        }
    }

    [Fact]
    public void TheEventIsRaisedAfterEveryApplyEvenWithoutBindingsAndAStoredValueIsReadAfresh()
    {
        var counter = new Counter();
        _mapper.AfterApplyEvent.AddCallback(counter);
        _mapper.Apply();
        Assert.Equal(1, counter.Calls);

        _mapper.Bind("i_x", "$v = $val");
        // "oops" is no integer, so this binding is rejected, yet the event still follows. Storing
        // 5 next needs no new Bind, because Apply looks the setting up each time.
        Store("DV_I_X", "oops");
        _mapper.Apply();
        Assert.Equal(2, counter.Calls);
        Store("DV_I_X", "5");
        _mapper.Apply();
        Assert.Equal(3, counter.Calls);
        Assert.Equal(5L, Variable("$v"));
    }

    [Fact]
    public void TheSamplesPanelBindsThroughTheInstanceAndAliasesApplyToTheExpressionOnly()
    {
        Store("DV_F_GAINS_MULTIPLIER", "2.5");
        Store("DV_S_GAINS_HARMONISATION", "GC");
        var config = _scope.Add<ConfigManager>();
        config.ParseConfig(File.ReadAllText(Content.PathOf("config/sample.txt")!));
        // Panel D changes these three as well, and Dispose does not save them; the finally block
        // restores them even when an assertion fails.
        var (harmonisation, costs, bonus) = (DVR.GAINS_HARMONISATION, GameController.ParcelCostMultiplier, GameController.BonusDropMultiplier);
        try
        {
            config.ApplyPanel("D");
            Assert.Equal(2.5, GameController.GainsMultiplier); // over the global set's 1.25
            Assert.Equal("GC", DVR.GAINS_HARMONISATION); // the alias is not applied inside the value
            Assert.True(_scope.Log.Contains("Moravel binding > DV_F_GAINS_MULTIPLIER = 2.5"));
        }
        finally
        {
            (DVR.GAINS_HARMONISATION, GameController.ParcelCostMultiplier, GameController.BonusDropMultiplier) = (harmonisation, costs, bonus);
            config.ParseConfig("");
        }
    }
}
