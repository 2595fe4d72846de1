namespace Furrowfield.Tests;

/// <summary>Tests that share the game's static singletons and the application's data folder run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public class GameCollection
{
}
