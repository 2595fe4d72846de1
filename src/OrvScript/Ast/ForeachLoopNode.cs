/*
 * Runs the body once per element in a single scope that is created for the loop and holds the loop
 * variable throughout.
 */
using System.Collections;

namespace OrvScript;

/// <summary>foreach: each element is stored, unconverted, in the loop variable.</summary>
public sealed class ForeachLoopNode : ASTNode
{
    public LocalVariableDefinition? localVariable;
    public ASTNode? collection;
    public ASTNode? statements;

    public ForeachLoopNode(int lineNumber, LocalVariableDefinition? localVariable, ASTNode? collection, ASTNode? statements)
        : base(lineNumber)
    {
        this.localVariable = localVariable;
        this.collection = collection;
        this.statements = statements;
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        var loopVar = localVariable ?? throw new ScriptException("Missing loop variable in ForeachLoopNode");
        var scope = context.CreateSubContext(true, false);
        // Declared before the collection is evaluated, so the GetVariable call below finds it and
        // can reuse the same variable for each element.
        loopVar.Evaluate(scope);
        var items = Need(collection, "collection").Evaluate(scope);
        if (items is not IEnumerable sequence || !ScriptTypeRegistry.IsTypeAllowed(items.GetType()))
            throw new ScriptException("Cannot iterate over " + (items?.GetType().FullName ?? "null"));
        var variable = scope.GetVariable(loopVar.identifier)!;
        var sc = scope._parentScriptContext;
        foreach (var item in sequence)
        {
            // Counted before the body, so a loop with no statements still takes a step per
            // element.
            sc.Step();
            variable.SetValue(item);
            statements?.Evaluate(scope);
            bool stop = scope._break;
            // Cleared after each pass; a continue left standing would still be raised when the
            // next element starts.
            scope._continue = false;
            if (stop) break;
        }
        return null;
    }
}
