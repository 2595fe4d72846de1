namespace OrvScript;

/// <summary>A statement that does nothing when run (a using statement took effect at build time).</summary>
public sealed class NoOpNode : ASTNode
{
    public NoOpNode(int lineNumber) : base(lineNumber) { }

    public override object? _Evaluate(ExecutionContext context) => null;
}
