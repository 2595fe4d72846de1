/*
 * Holds a parameter's type, name and optional default; FunctionNode evaluates the default in the
 * call's scope when the argument is missing.
 */
namespace OrvScript;

/// <summary>One declared parameter of a script function.</summary>
public sealed class FunctionParam
{
    public Type? paramType;
    public string? identifier;
    public ASTNode? defaultValue;

    public FunctionParam(Type? paramType, string? identifier, ASTNode? defaultValue = null)
    {
        this.paramType = paramType;
        this.identifier = identifier;
        this.defaultValue = defaultValue;
    }
}
