using Furrowfield.Engine;

namespace Furrowfield.Play;

/// <summary>Saves to start a built scene from, written before its first frame.</summary>
public static class BoughtSave
{
    /// <summary>
    /// A save of the first island with every parcel left of <paramref name="columns"/> bought and the tutorial done;
    /// <paramref name="fill"/> adds to the island's record.
    /// </summary>
    public static void Write(int columns, Action<WorldSave>? fill = null)
    {
        var template = WorldController.Instance!.Worlds[0];
        var envelope = new GenericGameSave<FarmSave>();
        envelope.GameSave.TutoFinished = true;
        var world = envelope.GameSave.GetWorldSave(0, true)!;
        world.UnlockedParcels.AddRange(template.Parcels.Where(p => p.IsLocked && p.Index.x < columns).Select(p => new ParcelPosition(p.Index.x, p.Index.y)));
        fill?.Invoke(world);
        JSONUtils.SaveJson(envelope, "save.json");
    }
}
