/*
 * Evaluates the switch value once, then walks the sections in order, testing labels until one lets
 * the value in. From there the following sections run without their labels being evaluated, until
 * a break or continue shows on the switch's scope.
 */
namespace OrvScript;

/// <summary>A switch: sections fall through into the following ones until a break, continue or return.</summary>
public sealed class SwitchBlockNode : ASTNode
{
    public ASTNode? conditionExpression;
    public List<SwitchSection> sections;

    public SwitchBlockNode(int lineNumber, ASTNode? conditionExpression, List<SwitchSection>? sections = null)
        : base(lineNumber)
    {
        this.conditionExpression = conditionExpression;
        this.sections = sections ?? new List<SwitchSection>();
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        var scope = context.CreateSubContext(true, false);
        var value = Need(conditionExpression, "switch value").Evaluate(scope);
        bool entered = false;
        foreach (var section in sections)
        {
            if (entered || section.CanEnter(value, scope))
            {
                entered = true;
                if (section.statements == null) throw new ScriptException("Switch section without statements");
                // The statements run in a child of the switch's scope, while the break and
                // continue flags are read from the switch's scope itself.
                section.statements.Evaluate(scope.CreateSubContext(false, false));
                if (scope._break || scope._continue) break;
            }
            else entered = false;
        }
        return null;
    }
}
