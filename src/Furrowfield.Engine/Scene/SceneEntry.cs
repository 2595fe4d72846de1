namespace Furrowfield.Engine;

/// <summary>One scene of a game's build order: its name and the builder of its content.</summary>
public sealed record SceneEntry(string Name, Action<Scene> Builder);
