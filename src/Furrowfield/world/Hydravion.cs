using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The seaplane at the end of a world's bridge. Travel comes with the travel between worlds.</summary>
public class Hydravion : Behaviour, IDetectable
{
    /// <summary>The tool box's picture of the seaplane.</summary>
    public Sprite? Sprite;

    public void Interact(Component sender) { }

    /// <summary>Flies to the next world; until travel is built it only says so.</summary>
    public void Travel() => Log.Info($"Seaplane '{GameObject.Name}': travel between worlds is not built yet.");
}
