using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>Stands in for the player's detection: each frame, the parcel under the object is used.</summary>
public sealed class ParcelContact : Behaviour
{
    public bool Active = true;
    /// <summary>How many of the parcel's colliders the detection touches (each is one call).</summary>
    public int CallsPerFrame = 1;

    protected override void Update()
    {
        if (!Active) return;
        var p = Transform.Position;
        var parcel = WorldController.Instance?.GetParcelAtPosition(p.X, p.Z);
        if (parcel == null) return;
        for (int i = 0; i < CallsPerFrame; i++) parcel.Interact(this);
    }
}
