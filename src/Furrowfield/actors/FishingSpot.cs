using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A fishing spot. Until fishing is built it is never ready.</summary>
public class FishingSpot : Behaviour, IDetectable
{
    public Sprite? FishingPicto;

    public bool IsReady => false;

    public void Interact(Component sender) { }
}
