using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A place on the farm where a character may rest, with the animation to play there.</summary>
public class RestSpot : Component
{
    public Transform? Spot;
    public string AnimName = "";
    public bool Occupied;
}
