namespace Furrowfield.Engine.Raylib.Tests.Ui;

/// <summary>Window tests run alone: the window library holds one window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "UI window";
}
