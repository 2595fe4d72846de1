namespace Furrowfield.Engine.Raylib.Tests;

/// <summary>Window tests run one at a time: the window library holds one window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HostWindowCollection
{
    public const string Name = "Host window";
}
