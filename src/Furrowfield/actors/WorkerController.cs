using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A farmhand of a barn, tied to the crop of its first field. Until workers are built it does not walk.</summary>
public class WorkerController : HumanController
{
    public enum StateMachine
    {
        None = 0,
        Idle = 1,
        JoiningField = 2,
        Cultivating = 3,
        JoiningBarn = 4,
        WaitingForInput = 5,
    }

    [NotCopied] public StateMachine State = StateMachine.None;
    [NotCopied] protected Barn? _associatedBarn;
    [NotCopied] protected bool _hasBeenInitialized;

    /// <summary>The fields the worker tends; the first one gives its crop.</summary>
    public List<Field> Fields = new();
    /// <summary>The worker's level, copied from the barn record; -1 = not hired.</summary>
    [NotCopied] public int Level = -1;
    /// <summary>Where harvest drops fly to.</summary>
    public Transform? CollectRoot;
    [NotCopied] protected int _purse;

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

    public override float GetRunningSpeed() => 1f;

    /// <summary>Until workers walk, their stick stays at rest.</summary>
    protected override Vector2 UpdateJoystick() => Vector2.Zero;

    /// <summary>Binds the worker to its barn; acts once.</summary>
    public virtual void Init(Barn barn)
    {
        if (_hasBeenInitialized) return;
        _associatedBarn = barn;
        State = StateMachine.Idle;
        _hasBeenInitialized = true;
    }

    /// <summary>The player emptied the full barn: back to work.</summary>
    public virtual void ContinueWorking() => State = StateMachine.Idle;

    /// <summary>Units in the worker's bag.</summary>
    public int Purse => _purse;

    /// <summary>A harvested cell credits the bag.</summary>
    public virtual void IncreasePurseQuantity(int amount) => _purse += amount;

    /// <summary>A harvest drop reached the bag, or an off-screen harvest was credited.</summary>
    public virtual void OnDropAddedToPurse() { }
}
