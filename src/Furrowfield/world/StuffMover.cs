using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A decoration that bends when characters walk through it. Until movers are built it stays as it is.</summary>
public class StuffMover : Behaviour
{
    /// <summary>Makes the decoration bendable; returns the object that now holds it.</summary>
    public GameObject Init() => GameObject;
}
