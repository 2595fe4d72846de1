namespace OrvScript.Tests.Host;

/// <summary>Tests that run scripts, events or hooks in the one global context run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class GlobalContextCollection
{
    public const string Name = "Global script context";
}
