using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The owl that guides the player to cheaper land. Until it is built it only knows its parcel.</summary>
public class OwlGuide : Behaviour
{
    /// <summary>The parcel the owl was summoned for.</summary>
    public Parcel? Parcel;
}
