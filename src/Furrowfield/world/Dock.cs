using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A boat dock on a parcel.</summary>
public class Dock : Behaviour
{
    public bool Initialized;
}
