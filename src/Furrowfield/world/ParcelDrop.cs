using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The parcel token thrown when a parcel unlocks. Until drops are built it simply goes away.</summary>
public class ParcelDrop : Behaviour
{
    public void Collect(HugeNumber value, float delay) => Destroy(GameObject, delay);
}
