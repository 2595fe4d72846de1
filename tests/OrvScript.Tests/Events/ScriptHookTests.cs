using Furrowfield.Engine;
using OrvScript.Tests.Host;

namespace OrvScript.Tests.Events;

[Collection(GlobalContextCollection.Name)]
public class ScriptHookTests
{
    /// <summary>
    /// Field initializers run in textual order, so the scene exists before the player, which is
    /// given no scene and yet is driven by this one.
    /// </summary>
    private readonly Scene _scene = new("hooks");
    private readonly GameObject _player = new("Player");

    public ScriptHookTests() => FixtureTypes.Register();

    private static object? Global(string name) => ScriptContext.GlobalContext.RootContext.GetVariable(name)?.currentValue;

    private static void Run(string text) => new Script(text).Run();

    [Fact]
    public void A_per_frame_hook_runs_each_frame_with_its_scene_object()
    {
        // The callback takes the hooked object as its argument, which is how $who becomes
        // "Player"; the parameterless lambdas in other tests show that the argument may be left
        // out.
        Run("$frames = 0; $who = \"\"; ScriptHook.AddHook(@Player, \"Update\", (GameObject go) => { $frames = $frames + 1; $who = go.Name; });");
        _scene.Run(3);
        Assert.Equal(3L, Global("$frames"));
        Assert.Equal("Player", Global("$who"));
    }

    [Fact]
    public void Set_keeps_only_the_last_callback_and_add_keeps_both_in_order()
    {
        Run("""
            $log = "";
            ScriptHook.SetHook(@Player, "Update", () => $log = $log + "1");
            ScriptHook.SetHook(@Player, "Update", () => $log = $log + "2");
            ScriptHook.AddHook(@Player, "FixedUpdate", () => $log = $log + "a");
            ScriptHook.AddHook(@Player, "FixedUpdate", () => $log = $log + "b");
            """);
        // A tick of exactly one fixed step runs FixedUpdate once and then Update once, hence "ab"
        // before "2". The "1" callback was replaced by the second SetHook.
        _scene.Tick(_scene.Time.FixedDeltaTime);
        Assert.Equal("ab2", Global("$log"));
        // Update and FixedUpdate are both hooked, yet they share one component on the player.
        Assert.Single(_player.GetComponents<ScriptHookEachFrame>());
    }

    [Fact]
    public void Removing_a_hook_that_does_not_exist_adds_nothing()
    {
        // Removing and clearing must not create the component they look for.
        Run("function $f = () => 1; ScriptHook.RemoveHook(@Player, \"OnDisable\", $f); ScriptHook.ClearHook(@Player, \"OnEnable\");");
        Assert.Empty(_player.GetComponents<ScriptHook>());
    }

    [Fact]
    public void A_removed_callback_is_no_longer_called()
    {
        // The callable is kept in $count so that the later RemoveHook is handed the same one that
        // was added.
        Run("$n = 0; function $count = () => $n = $n + 1; ScriptHook.AddHook(@Player, \"Update\", $count);");
        _scene.Run(2);
        Run("ScriptHook.RemoveHook(@Player, \"Update\", $count);");
        _scene.Run(2);
        // Two frames before the removal count and the two after it do not.
        Assert.Equal(2L, Global("$n"));
    }

    [Fact]
    public void A_failing_per_frame_hook_logs_every_frame_and_keeps_running()
    {
        // The counter goes up before the failing assignment, so it counts the attempts even though
        // each one ends in an error.
        Run("$tries = 0; ScriptHook.AddHook(@Player, \"Update\", () => { $tries = $tries + 1; missing = 1; });");
        using var cap = Log.Capture();
        _scene.Run(3);
        Assert.Equal(3L, Global("$tries"));
        Assert.Equal(3, cap.OfLevel(LogLevel.Exception).Count(e => e.Exception!.Message == "Cannot set missing"));
    }

    [Fact]
    public void Enable_disable_and_destroy_hooks_follow_the_object()
    {
        Run("""
            $events = "";
            ScriptHook.AddHook(@Player, "OnDisable", (GameObject go) => $events = $events + "disabled ");
            ScriptHook.AddHook(@Player, "OnEnable", (GameObject go) => $events = $events + "enabled ");
            ScriptHook.AddHook(@Player, "OnDestroy", (GameObject go) => $events = $events + "destroyed " + go.Name);
            """);
        _player.SetActive(false);
        _player.SetActive(true);
        EngineObject.Destroy(_player);
        // The destroy callback is checked only after this tick, which gives the scene a frame to
        // carry out the destruction.
        _scene.Tick(0.01f);
        // Only the start and the end of the text are fixed, so anything destruction adds between
        // them, such as another "disabled ", does not fail the test.
        Assert.StartsWith("disabled enabled ", (string)Global("$events")!);
        Assert.EndsWith("destroyed Player", (string)Global("$events")!);
    }

    [Fact]
    public void Clearing_hooks_destroys_them_at_once_and_recursively_only_when_asked()
    {
        // Pet is a child of the player, which lets the last two clears show the difference between
        // false and true.
        var child = new GameObject("Pet", _scene, _player.Transform);
        Run("""
            function $f = () => 1;
            ScriptHook.AddHook(@Player, "Update", $f);
            ScriptHook.AddHook(@Player, "OnDestroy", $f);
            ScriptHook.AddHook(@Pet, "Update", $f);
            ScriptHook.ClearHook(@Player, "OnDestroy");
            """);
        // Of the two hooks on the player only the Update one is left. No tick lies between the
        // script and the check, so the component must be gone as soon as ClearHook returns.
        Assert.Single(_player.GetComponents<ScriptHook>());
        Run("ScriptHook.ClearHooks(@Player, false);");
        Assert.Empty(_player.GetComponents<ScriptHook>());
        // Without recursion the child keeps its hook.
        Assert.Single(child.GetComponents<ScriptHook>());
        Run("ScriptHook.AddHook(@Player, \"Update\", $f); ScriptHook.ClearHooks(@Player, true);");
        Assert.Empty(_player.GetComponents<ScriptHook>());
        Assert.Empty(child.GetComponents<ScriptHook>());
    }

    [Fact]
    public void An_unknown_hook_name_is_an_error_of_the_calling_script()
    {
        // The script error wraps the host's exception, so the hook's own message is found one
        // level down.
        var e = Assert.Throws<ScriptException>(() => Run("ScriptHook.AddHook(@Player, \"Tick\", () => 1);"));
        Assert.Equal("Invalid Hook eventName Tick", e.InnerException!.Message);
        // The rejected name must not leave an empty hook component behind.
        Assert.Empty(_player.GetComponents<ScriptHook>());
    }

    [Fact]
    public void A_runaway_hook_ends_in_a_logged_error_and_the_frame_goes_on()
    {
        // The limits are shared through the global context; the budget is lowered so the endless
        // loop ends soon, and the finally block puts it back.
        var limits = ScriptContext.GlobalContext.Limits;
        var budget = limits.MaxEvaluations;
        limits.MaxEvaluations = 5_000;
        try
        {
            Run("$after = 0; ScriptHook.AddHook(@Player, \"Update\", () => { while (true) { } }); ScriptHook.AddHook(@Player, \"Update\", () => $after = $after + 1);");
            using var cap = Log.Capture();
            _scene.Run(2);
            // One count per frame shows that the runaway callback neither stops the callback after
            // it nor ends the frame loop, and the two log entries show that it stays hooked.
            Assert.Equal(2L, Global("$after"));
            Assert.Equal(2, cap.OfLevel(LogLevel.Exception).Count(e => e.Exception!.Message.StartsWith("Script evaluation budget")));
        }
        finally { limits.MaxEvaluations = budget; }
    }
}
