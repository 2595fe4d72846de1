using System.Reflection;

namespace Furrowfield.Engine;

/// <summary>One registered command: a method on a target (null for static methods).</summary>
public sealed class ConsoleCommand
{
    internal ConsoleCommand(string name, string help, MethodInfo method, object? target)
    {
        Name = name;
        Help = help;
        Method = method;
        Target = target;
        Parameters = method.GetParameters();
    }

    public string Name { get; }
    public string Help { get; }
    public MethodInfo Method { get; }
    public object? Target { get; }
    public ParameterInfo[] Parameters { get; }

    /// <summary>"name arg:type ..." for help and completion.</summary>
    public string Signature =>
        Parameters.Length == 0 ? Name : Name + " " + string.Join(" ", Parameters.Select(p => $"{p.Name}:{p.ParameterType.Name}{(p.HasDefaultValue ? "?" : "")}"));
}
