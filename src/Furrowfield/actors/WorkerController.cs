using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A farmhand of a barn, tied to the crop of its first field. Until workers are built it does not walk.</summary>
public class WorkerController : Behaviour
{
    /// <summary>The fields the worker tends; the first one gives its crop.</summary>
    public List<Field> Fields = new();
    /// <summary>The worker's level, copied from the barn record; -1 = not hired.</summary>
    [NotCopied] public int Level = -1;

    public CropData? Crop => Fields.Count > 0 ? Fields[0]?.Crop : null;

    /// <summary>Units per minute the worker adds to its barn while away.</summary>
    public float GetFillPerMinute
    {
        get
        {
            var gc = GameController.Instance;
            float min = gc?.WorkerFillSpeedMin ?? 20f, max = gc?.WorkerFillSpeedMax ?? 50f, steps = gc?.WorkersNbUpgrades ?? 20;
            float t = Math.Clamp(Level / steps, 0f, 1f);
            return min + (max - min) * t;
        }
    }
}
