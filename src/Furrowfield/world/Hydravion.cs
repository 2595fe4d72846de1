using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The seaplane at the end of a world's bridge. Travel comes with the travel between worlds.</summary>
public class Hydravion : Behaviour, IDetectable
{
    public void Interact(Component sender) { }
}
