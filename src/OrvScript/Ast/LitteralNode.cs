namespace OrvScript;

/// <summary>A literal: its value was made once, when the tree was built.</summary>
public sealed class LitteralNode : ASTNode
{
    public object? value;

    public LitteralNode(int lineNumber, object? value) : base(lineNumber)
    {
        this.value = value;
    }

    public override object? _Evaluate(ExecutionContext context) => value;
}
