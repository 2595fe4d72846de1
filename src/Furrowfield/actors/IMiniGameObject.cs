namespace Furrowfield;

/// <summary>A world object a mini-game is played on (a tree, a fishing spot, an animal).</summary>
public interface IMiniGameObject
{
    /// <summary>A mini-game is being played on this object.</summary>
    bool MiniGameOngoing { get; set; }

    /// <summary>The game played on this object ended completed.</summary>
    void OnMiniGameCompleted();
}
