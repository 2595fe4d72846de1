namespace Furrowfield.Engine;

/// <summary>Marks a method as a developer console command (named after the method unless a name is given).</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class ConsoleCommandAttribute(string? name = null, string? help = null) : Attribute
{
    public string? Name { get; } = name;
    public string? Help { get; } = help;
}
