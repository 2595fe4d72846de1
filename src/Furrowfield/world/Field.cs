using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A field of 5 by 5 cells of one crop on a parcel. Until fields are built the cells are not made and the
/// field only knows its crop and state.
/// </summary>
public class Field : Behaviour
{
    public enum State
    {
        Null = -1,
        Seed = 0,
        Water = 1,
        Harvest = 2,
    }

    public CropData? Crop;
    public int UnlockOrder = 1;
    [NotCopied] public List<FieldCell> FieldCells = new();
    [NotCopied] private State _fieldState = State.Seed;
    [NotCopied] private Parcel? _parentParcel;

    public State FieldState => _fieldState;

    public Parcel? ParentParcel => _parentParcel;

    public void AwakeInit() => _parentParcel = GetComponentInParent<Parcel>(true);

    public void InitCells(bool fromInit) { }

    public void CompleteState(State state, bool force) { }

    public void HideFieldSign() { }
}
