using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A fishing spot. Until fishing is built it only carries its picture.</summary>
public class FishingSpot : Behaviour, IDetectable
{
    public Sprite? FishingPicto;

    public void Interact(Component sender) { }
}
