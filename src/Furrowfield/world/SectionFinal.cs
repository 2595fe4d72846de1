using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A world's last section: the bridge of locked parcels that leads to the seaplane.</summary>
public class SectionFinal : Behaviour
{
    /// <summary>The bridge, in the order its parcels are unlocked.</summary>
    public Parcel[] LockedParcels = Array.Empty<Parcel>();

    [NotCopied] private int _unlockedParcelCount;
    [NotCopied] private float _triggerZPos;

    public int UnlockedParcelCount => _unlockedParcelCount;

    public bool BridgeCompleted => _unlockedParcelCount >= LockedParcels.Length;

    /// <summary>Counts the unlocked parcels at the start of the bridge.</summary>
    public void RefreshEndSection()
    {
        int count = 0;
        while (count < LockedParcels.Length && LockedParcels[count] != null && !LockedParcels[count].IsLocked) count++;
        _unlockedParcelCount = count;
        _triggerZPos = Transform.Position.Z + count * 6f - 6f;
    }
}
