using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A farm animal on a parcel. Until animals are built it is never ready to collect.</summary>
public class AnimalController : Behaviour
{
    public void Flee() { }

    public CropData? Loot;
    public int UnlockOrder;

    public bool ReadyToCollect => false;

    public void Init(bool fromInit) { }
}
