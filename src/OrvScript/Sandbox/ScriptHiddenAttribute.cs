namespace OrvScript;

/// <summary>Hides a type or member from scripts: scripts see it as if it did not exist.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface |
                AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method |
                AttributeTargets.Constructor | AttributeTargets.Event, Inherited = true)]
public sealed class ScriptHiddenAttribute : Attribute
{
}
