using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A boat dock on a parcel: standing on it opens the map from this dock; stepping off closes it.</summary>
public class Dock : Behaviour
{
    /// <summary>Set and cleared by the dock's parcel; a dock without it ignores the player.</summary>
    public bool Initialized;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Initialized || other == null || other.GameObject.Tag != Parcel.PlayerTag) return;
        var map = MiniMapController.Instance;
        if (map == null) return;
        var parcel = GetComponentInParent<Parcel>();
        map.FocusOnSection = true;
        map.SetVisible(true, parcel != null ? parcel.TrackingIndex : "");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Initialized || other == null || other.GameObject.Tag != Parcel.PlayerTag) return;
        MiniMapController.Instance?.SetVisible(false, "");
    }
}
