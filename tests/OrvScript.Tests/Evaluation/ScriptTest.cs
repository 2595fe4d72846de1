namespace OrvScript.Tests.Evaluation;

/// <summary>Base of evaluator tests: a context of their own and the fixture types registered.</summary>
public abstract class ScriptTest
{
    protected readonly ScriptContext Ctx = new();

    protected ScriptTest() => FixtureTypes.Register();

    protected object? Run(params ASTNode[] statements) => Ctx.Run(N.Block(statements));

    protected object? Eval(ASTNode expression) => Ctx.Run(expression);

    /// <summary>The value of a root variable after a run.</summary>
    protected object? Value(string name) => Ctx.RootContext.GetVariable(name)?.currentValue;

    protected Exception Fails(params ASTNode[] statements) =>
        Assert.ThrowsAny<Exception>(() => Run(statements));
}
