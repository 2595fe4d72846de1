using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A farm animal on a parcel. Until animals are built it is never ready to collect.</summary>
public class AnimalController : Behaviour, IDetectable
{
    public virtual void Flee() { }

    public CropData? Loot;
    public int UnlockOrder;
    /// <summary>An animal that never walks away from its spot.</summary>
    public bool IsStatic;
    /// <summary>When the produce was last collected (device local time).</summary>
    [NotCopied] public DateTime LastCollected = DateTime.MinValue;

    public bool ReadyToCollect => false;

    /// <summary>Whether the animal's sign shows.</summary>
    [field: NotCopied] public bool SignIsVisible { get; set; }

    public void Init(bool fromInit) { }

    public virtual void Interact(Component sender) { }

    /// <summary>Throws the animal's produce after <paramref name="delay"/> s, from <paramref name="from"/> or the animal; all of it with <paramref name="forceMax"/>.</summary>
    public void DropLoot(float delay, Transform? from, bool forceMax) { }
}
