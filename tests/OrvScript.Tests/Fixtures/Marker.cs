using Furrowfield.Engine;

namespace OrvScript.Tests.Fixtures;

/// <summary>A component that scripts find on a scene object by its type name.</summary>
public class Marker : Behaviour
{
    public int Level = 3;
}
