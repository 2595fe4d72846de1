/*
 * Runs scripts shaped like game settings and checks what they leave behind for the host. The
 * constructor registers the fixture types, resets ConfigTuning and builds the objects that the
 * scripts address by path. Each test then runs its scripts without passing a context, so
 * variables, functions and callbacks land in ScriptContext.GlobalContext, where Global and
 * CallGlobal pick them up. That context outlives a test, so scripts set their own starting values.
 */
using Furrowfield.Engine;
using OrvScript.Tests.Fixtures;

namespace OrvScript.Tests.Host;

/// <summary>Configuration-shaped texts compiled once and run in the global context.</summary>
[Collection(GlobalContextCollection.Name)]
public class ConfigurationScriptTests
{
    private readonly Scene _scene = new("configuration");
    private readonly GameObject _player, _barn, _field1;

    public ConfigurationScriptTests()
    {
        FixtureTypes.Register();
        // Must come before a script runs, as the panel computes from the current values: Workers
        // goes from 2 to 5 by adding 3.
        ConfigTuning.Reset();
        _player = new GameObject("Player");
        _player.AddComponent<FieldPlot>();
        _barn = new GameObject("Barn");
        _barn.AddComponent<FieldPlot>();
        var farm = new GameObject("Farm");
        _field1 = new GameObject("Field1", _scene, farm.Transform);
        _field1.AddComponent<FieldPlot>();
    }

    /// <summary>
    /// Gives null for a variable that does not exist as well as for one that holds null.
    /// </summary>
    private static object? Global(string name) => ScriptContext.GlobalContext.RootContext.GetVariable(name)?.currentValue;

    /// <summary>
    /// Asserts the type first, so a missing or non-callable global fails as a clear assertion.
    /// </summary>
    private static object? CallGlobal(string name, params object?[] args) =>
        Assert.IsAssignableFrom<ICallable>(Global(name)).Call(ScriptContext.GlobalContext, args);

    private const string Panel = """
        // panel B
        ConfigTuning.Speed = 1.25;
        ConfigTuning.Workers = ConfigTuning.Workers + 3;
        ConfigTuning.Title = "Panel " + "B";
        ConfigTuning.StartCoins = HugeAmount.FromString("2500");
        ConfigTuning.Enabled = true;
        @Barn.FieldPlot.growTime = 40;
        Farm/Field1.FieldPlot.growTime = 12;
        Farm/Field1.FieldPlot.price = HugeAmount.FromString("1.5");
        List<long> times = new List<long>() { 5, 10, 15 };
        long total = 0;
        foreach (long t in times) total += t;
        ConfigTuning.TotalTime = total;
        for (int i = 0; i < ConfigTuning.Prices.Count; i++)
            ConfigTuning.Prices[i] = ConfigTuning.Prices[i] * 2;
        function $bonus = (long coins) => coins * ConfigTuning.Workers;
        long $twice(long x) { return x * 2; }
        """;

    [Fact]
    public void A_panel_sets_tuning_fields_scene_objects_and_leaves_functions_for_the_host()
    {
        // Opened before the script is built, so the final check for an empty log covers compiling
        // as well as running.
        using var cap = Log.Capture();
        var script = new Script(Panel);
        script.Run();

        Assert.Equal(1.25f, ConfigTuning.Speed);
        Assert.Equal(5, ConfigTuning.Workers);
        Assert.Equal("Panel B", ConfigTuning.Title);
        Assert.True(ConfigTuning.Enabled);
        Assert.Equal(2500.0, ConfigTuning.StartCoins.ToDouble());
        Assert.Equal(40, _barn.GetComponent<FieldPlot>()!.growTime);
        Assert.Equal(12, _field1.GetComponent<FieldPlot>()!.growTime);
        Assert.Equal(1.5, _field1.GetComponent<FieldPlot>()!.price.ToDouble());
        Assert.Equal(30L, ConfigTuning.TotalTime);
        Assert.Equal(new long[] { 20, 40, 60 }, ConfigTuning.Prices);
        Assert.Empty(cap.Entries);

        // The lambda multiplies by Workers, which the panel has set to 5: 10 * 5 = 50.
        Assert.Equal(50L, CallGlobal("$bonus", 10L));
        Assert.Equal(14L, CallGlobal("$twice", 7L));
        // top-level variables stay for later scripts
        new Script("ConfigTuning.TotalTime = total + times.Count;").Run();
        // total is still 30 (5 + 10 + 15) and times still has 3 items, which makes 33.
        Assert.Equal(33L, ConfigTuning.TotalTime);
    }

    [Fact]
    public void A_script_subscribes_to_a_host_event_and_a_per_frame_hook()
    {
        new Script("""
            $applied = 0;
            ConfigTuning.AfterApply.AddCallback((long n) => $applied = $applied + n);
            $frames = 0;
            ScriptHook.AddHook(@Player, "Update", (GameObject go) => {
                $frames = $frames + 1;
                go.FieldPlot.growTime = $frames;
            });
            """).Run();

        ConfigTuning.AfterApply.Call(new object?[] { 2L });
        ConfigTuning.AfterApply.Call(new object?[] { 3L });
        // Each of the three frames calls the Update hook once, so $frames and the player's
        // growTime both end at 3.
        _scene.Run(3);

        Assert.Equal(5L, Global("$applied"));
        Assert.Equal(3L, Global("$frames"));
        Assert.Equal(3, _player.GetComponent<FieldPlot>()!.growTime);
    }

    [Fact]
    public void Each_item_fails_on_its_own_and_the_later_ones_still_apply()
    {
        using var cap = Log.Capture();
        var items = new[] { "ConfigTuning.Workers = 7;", "@Nowhere.FieldPlot.growTime = 1;", "ConfigTuning.Title = \"after\";" };
        var errors = new List<string>();
        foreach (var item in items)
        {
            // Compiling and running sit in one try per item, so the bad second path stops neither
            // neighbour. An exception of another type would still fail the test.
            try { new Script(item).Run(); }
            catch (ScriptException e) { errors.Add(e.Message); }
        }
        Assert.Equal(new[] { "Invalid scene path @Nowhere" }, errors);
        Assert.Equal(7, ConfigTuning.Workers);
        Assert.Equal("after", ConfigTuning.Title);
        // One failure logs a line for each level it leaves, from the inside out: the path, the
        // member read from it, the member being set, the assignment.
        Assert.Equal(new[]
        {
            "Script error at line 1 Evaluating IdentifierNode : Identifier: @Nowhere",
            "Script error at line 1 Evaluating MemberAccessNode : FieldPlot",
            "Script error at line 1 Setting MemberAccessNode : growTime",
            "Script error at line 1 Evaluating AssignmentNode : Operator: =",
        }, cap.OfLevel(LogLevel.Error).Select(e => e.Message));
    }
}
