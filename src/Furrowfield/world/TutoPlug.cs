using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A world's tutorial data, on the world's root: the chain of parcels the new player buys in order, the parcels
/// worked for produce, the tutorial tree and barn, the merchant's parcel and the crop of the barn's first hire.
/// </summary>
public class TutoPlug : Behaviour
{
    /// <summary>The chain, in the order the player unlocks it.</summary>
    public List<Parcel> TutoParcels = new();
    /// <summary>Parcels whose fields and trees the player is sent to; the order breaks ties.</summary>
    public List<Parcel> ResourceParcels = new();
    public Tree? TutoTree;
    public Barn? TutoBarn;
    public Parcel? MerchantParcel;
    /// <summary>The crop whose worker the player hires in the tutorial barn.</summary>
    public CropData? CornData;
}
