using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A parcel's tile of the mini-map, shown once the parcel is unlocked.</summary>
public class MiniMapCell : Behaviour
{
}
