/*
 * Runs short script texts against a fixture object bound to $w and checks which of its members a
 * script can read, call or assign. The constructor registers the fixture types and fills a context
 * that xUnit creates anew for each test case; Fails returns the message of the expected script
 * error, and Result returns what a script left in $r. Changes to the registry go through static
 * methods and not through that context, and the two members whose access is changed, Opted and
 * Later, are used by one test each.
 */
using OrvScript.Tests.Fixtures;
using OrvScript.Tests.Unregistered;

namespace OrvScript.Tests.Safety;

/// <summary>The registry's rules for members of registered types: delegates, unregistered base classes and
/// read-only members.</summary>
public class RegistryRuleTests
{
    private readonly ScriptContext _ctx = new();

    public RegistryRuleTests()
    {
        FixtureTypes.Register();
        _ctx.RootContext.DeclareVariable(new LocalVariable("$w", typeof(object), new Wired()));
    }

    private string Fails(string text) =>
        Assert.Throws<ScriptException>(() => new Script(text).Run(_ctx)).Message;

    /// <summary>
    /// Gives null both when $r was never declared and when it holds null. The context is kept
    /// between calls within a test, so a text that does not assign $r yields the earlier value.
    /// </summary>
    private object? Result(string text)
    {
        new Script(text).Run(_ctx);
        return _ctx.RootContext.GetVariable("$r")?.currentValue;
    }

    [Theory]
    [InlineData("$r = $w.Hook;", "Invalid Member Hook on OrvScript.Tests.Fixtures.Wired")]
    [InlineData("$w.Done = null;", "Cannot set member Done of OrvScript.Tests.Fixtures.Wired")]
    [InlineData("$w.Hook = Wired.Instance.Hook;", "Invalid Member Hook on OrvScript.Tests.Fixtures.Wired")]
    [InlineData("$r = Wired.TakesHook(null);", "Invalid Member TakesHook on OrvScript.Tests.Fixtures.Wired")]
    public void Delegate_members_are_out_of_reach(string text, string message)
    {
        // Taken before the run, so that the comparison afterwards shows that a refused text left
        // the delegate in place.
        var hook = ((Wired)_ctx.RootContext.GetVariable("$w")!.currentValue!).Hook;
        // Reads and calls are refused with "Invalid Member", assignments with "Cannot set member".
        // The row that assigns one hook to another reports the read on its right side.
        Assert.Equal(message, Fails(text));
        Assert.Same(hook, ((Wired)_ctx.RootContext.GetVariable("$w")!.currentValue!).Hook);
    }

    [Fact]
    public void A_delegate_type_is_reachable_only_once_opted_in()
    {
        // The ordinary registration rejects a delegate type outright, and the next check shows
        // that the attempt did not open the member.
        Assert.Throws<ArgumentException>(() => ScriptTypeRegistry.Register(typeof(Wired.Notice)));
        Assert.Equal("Invalid Member Opted on OrvScript.Tests.Fixtures.Wired", Fails("$r = $w.Opted;"));
        ScriptTypeRegistry.RegisterDelegate(typeof(Wired.Notice));
        Assert.Null(Result("$r = $w.Opted;"));
    }

    [Theory]
    [InlineData("$r = Wired.Secret();", "Invalid Member Secret on OrvScript.Tests.Fixtures.Wired")]
    [InlineData("$r = $w.Leak();", "Invalid Member Leak on OrvScript.Tests.Fixtures.Wired")]
    [InlineData("$r = $w.BaseField;", "Invalid Member BaseField on OrvScript.Tests.Fixtures.Wired")]
    [InlineData("$w.BaseField = 1;", "Cannot set member BaseField of OrvScript.Tests.Fixtures.Wired")]
    public void Members_of_an_unregistered_base_class_are_out_of_reach(string text, string message)
    {
        // An unchanged count shows that the refusal came before any counted base class code ran,
        // not merely that its result was withheld.
        var before = HiddenBase.Calls;
        Assert.Equal(message, Fails(text));
        Assert.Equal(before, HiddenBase.Calls);
        // the type's own members stay reachable
        Assert.Equal(3L, Result("$r = $w.Own();"));
    }

    [Theory]
    [InlineData("$w.Fixed = 5;", "Cannot set member Fixed of OrvScript.Tests.Fixtures.Wired")]
    [InlineData("$w.Init = 5;", "Cannot set member Init of OrvScript.Tests.Fixtures.Wired")]
    public void Readonly_fields_and_init_only_properties_are_read_never_written(string text, string message)
    {
        Assert.Equal(message, Fails(text));
        // The conversion makes the comparison independent of which integer type the field's value
        // arrives in.
        Assert.Equal(1L, Convert.ToInt64(Result("$r = $w.Fixed;")));
        Assert.Equal(2L, Result("$r = $w.Init;"));
        Assert.Equal(7L, Convert.ToInt64(Result("$w.Plain = 7; $r = $w.Plain;")));
    }

    [Fact]
    public void A_struct_in_a_readonly_field_is_not_written_back()
    {
        // No error is expected here, unlike a direct assignment to a read-only member: the text
        // runs, and the field still holds 1 afterwards.
        Result("$w.FixedStruct.a = 5;");
        Assert.Equal(1, ((Wired)_ctx.RootContext.GetVariable("$w")!.currentValue!).FixedStruct.a);
    }

    [Fact]
    public void A_member_hidden_after_a_tree_ran_is_out_of_reach_for_that_tree_too()
    {
        // The same Script object has to run twice. A new one after HideMember would only test a
        // first lookup, not a tree that had already resolved the member.
        var script = new Script("$r = $w.Later;");
        script.Run(_ctx);
        Assert.Equal(4L, _ctx.RootContext.GetVariable("$r")!.currentValue);
        ScriptTypeRegistry.HideMember(typeof(Wired), "Later");
        Assert.Equal("Invalid Member Later on OrvScript.Tests.Fixtures.Wired",
            Assert.Throws<ScriptException>(() => script.Run(_ctx)).Message);
    }
}
