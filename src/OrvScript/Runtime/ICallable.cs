namespace OrvScript;

/// <summary>A callable script value: a script function or a lambda.</summary>
public interface ICallable
{
    object? Call(ScriptContext context, object?[] paramsValues);
}
