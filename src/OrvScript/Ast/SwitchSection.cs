namespace OrvScript;

/// <summary>One section of a switch: its label (none for the default section) and its statements.</summary>
public sealed class SwitchSection
{
    public ASTNode? label;
    public bool isDefault;
    public ASTNode? statements;

    public SwitchSection(ASTNode? label, bool isDefault, ASTNode? statements)
    {
        this.label = label;
        this.isDefault = isDefault;
        this.statements = statements;
    }

    /// <summary>Whether the switch value enters this section: always for the default one, else when it
    /// equals the label.</summary>
    public bool CanEnter(object? expr, ExecutionContext context)
    {
        if (isDefault) return true;
        if (label == null) throw new ScriptException("Missing label in switch section");
        return TypeConversions.Operation(expr, label.Evaluate(context), "==") is true;
    }
}
