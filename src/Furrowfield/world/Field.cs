using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A field of 5 by 5 cells of one crop on a parcel. Every cell keeps its own state and work timer; the field
/// keeps the shared state that all its cells wait for and moves on once every cell has done that work. Fields
/// of the same crop on touching unlocked parcels join: all their cells end in one master field, which holds
/// the group's state and its one sign.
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

    public const int STATE_COUNT = 3;
    public const int NB_FIELD_CELLS_SIDE = 5;
    public const float FIELD_CELLS_SIZE = 1f;
    public const float STATE_TOLERANCE = 3f;
    public const string FieldCellTemplate = "FieldCell";
    /// <summary>The player shows a field's sign when nearer than this (squared distance).</summary>
    public const float SignDistanceSquared = 80f;

    public CropData? Crop;
    public int UnlockOrder = 1;
    public FieldCell? FieldCellPrefab;
    [NotCopied] public List<FieldCell> FieldCells = new();
    [NotCopied] public List<Field> ConnectedFields = new();
    [NotCopied] private State _fieldState = State.Seed;
    [NotCopied] private Parcel? _parentParcel;
    [NotCopied] private FieldSign? _sign;
    [NotCopied] private FieldSave? _thisFieldSave;
    [NotCopied] private List<Field> _connectedTo = new();
    [NotCopied] private bool _warnedTimer;

    public State FieldState => _fieldState;

    public Parcel? ParentParcel => _parentParcel;

    /// <summary>The sign shown over the field, if any.</summary>
    public FieldSign? Sign => _sign != null ? _sign : null;

    /// <summary>The field's record in the current world, found by the field object's name or created with the field's state.</summary>
    public FieldSave ThisFieldSave
    {
        get
        {
            if (_thisFieldSave != null) return _thisFieldSave;
            var name = GameObject.Name;
            var fields = GameController.CurrentWorldSave?.Fields;
            _thisFieldSave = fields?.FirstOrDefault(f => f != null && f.Name == name);
            if (_thisFieldSave == null)
            {
                _thisFieldSave = new FieldSave(name, (int)_fieldState);
                fields?.Add(_thisFieldSave);
            }
            return _thisFieldSave;
        }
    }

    private bool IsOnUnlockedParcel => _parentParcel == null || !_parentParcel.IsLocked;

    // ---- world load ----

    /// <summary>At world load, before any parcel initialises: finds the parcel and the fields of the same crop around it.</summary>
    public void AwakeInit()
    {
        _parentParcel = GetComponentInParent<Parcel>(true);
        var world = WorldController.Instance;
        if (_parentParcel == null || world == null) return;
        var index = _parentParcel.Index;
        ConnectField(world.GetParcelAtIndex(index.x + 1, index.y));
        ConnectField(world.GetParcelAtIndex(index.x, index.y + 1));
        ConnectField(world.GetParcelAtIndex(index.x - 1, index.y));
        ConnectField(world.GetParcelAtIndex(index.x, index.y - 1));
    }

    private void ConnectField(Parcel? parcel)
    {
        var other = parcel?.Field;
        if (other == null || other == this || !ReferenceEquals(other.Crop, Crop) || ConnectedFields.Contains(other)) return;
        ConnectedFields.Add(other);
        if (!other.ConnectedFields.Contains(this)) other.ConnectedFields.Add(this);
    }

    /// <summary>The fields of the group that own cells, in depth-first order from this field over unlocked parcels.</summary>
    public List<Field> FindMasterFields()
    {
        var result = new List<Field>();
        foreach (var field in WalkGroup())
            if (field.FieldCells.Count > 0) result.Add(field);
        return result;
    }

    /// <summary>Every field joined to this one over unlocked parcels, this one first, depth first.</summary>
    private List<Field> WalkGroup()
    {
        var visited = new HashSet<Field>();
        var order = new List<Field>();
        Visit(this);
        return order;

        void Visit(Field field)
        {
            if (field == null || !field.IsOnUnlockedParcel || !visited.Add(field)) return;
            order.Add(field);
            foreach (var next in field.ConnectedFields.ToArray()) Visit(next);
        }
    }

    /// <summary>
    /// Builds this field's cells when its parcel initialises (world load, or unlock). Without a master the field
    /// owns them in its saved state; with one master they join it; with several, the masters merge into this field.
    /// </summary>
    public void InitCells(bool fromInit)
    {
        var masters = FindMasterFields();
        Field owner;
        if (masters.Count == 0)
        {
            owner = this;
            _fieldState = StateOf(ThisFieldSave.State);
        }
        else if (masters.Count == 1) owner = masters[0];
        else
        {
            var state = masters[0]._fieldState;
            foreach (var master in masters)
            {
                foreach (var cell in master.FieldCells.ToArray())
                {
                    cell.BindToField(this);
                    cell.Init();
                    if (state == State.Water) cell.ChangeState(State.Water, false, false, null, false, true);
                }
                master.FieldCells.Clear();
                master.HideFieldSign();
            }
            _fieldState = state;
            owner = this;
        }

        var origin = Transform.Position;
        for (int i = 0; i < NB_FIELD_CELLS_SIDE; i++)
            for (int j = 0; j < NB_FIELD_CELLS_SIDE; j++)
                SpawnCell(owner, new Vector3(origin.X - 2 + i, 0f, origin.Z - 2 + j), fromInit);

        foreach (var other in ConnectedFields.ToArray())
        {
            if (other == null || !other.IsOnUnlockedParcel || other._connectedTo.Contains(this)) continue;
            other._connectedTo.Add(this);
            _connectedTo.Add(other);
            var d = Vector3.Normalize(Transform.Position - other.Transform.Position);
            var side = new Vector3(-d.Z, d.Y, d.X);
            for (int k = 0; k < NB_FIELD_CELLS_SIDE; k++)
                SpawnCell(owner, other.Transform.Position + 3f * d + (k - 2) * side, fromInit);
        }
        owner.SaveGroupState();
    }

    private void SpawnCell(Field owner, Vector3 pos, bool fromInit)
    {
        var prefab = FieldCellPrefab ??= FarmTemplates.Prototype<FieldCell>(FieldCellTemplate);
        if (prefab == null)
        {
            Log.Error($"Field '{GameObject.Name}' has no cell template");
            return;
        }
        var cell = Instantiate(prefab, owner.Transform);
        cell.Transform.Position = pos;
        if (!fromInit)
        {
            var player = GameController.Instance?.Player;
            float delay = player != null ? Vector3.Distance(player.Transform.Position, pos) * 0.125f : 0f;
            cell.Transform.Position = pos + new Vector3(0f, 2f, 0f);
            cell.Transform.LocalScale = new Vector3(0.01f);
            Tween.Move(cell.Transform, pos, 0.3f).SetDelay(delay).SetLink(cell.GameObject);
            Tween.Scale(cell.Transform, 1f, 0.25f).SetEase(Ease.OutQuad).SetDelay(delay).SetLink(cell.GameObject);
        }
        cell.BindToField(owner);
        cell.ChangeState(owner._fieldState, false, false, null, true, true);
    }

    private static State StateOf(int saved) =>
        saved is >= (int)State.Seed and <= (int)State.Harvest ? (State)saved : State.Seed;

    /// <summary>
    /// Writes the owner's state into the record of every field of its group, so a reload finds the same
    /// state whichever field of the group builds its cells first.
    /// </summary>
    private void SaveGroupState()
    {
        foreach (var field in WalkGroup())
        {
            field._fieldState = _fieldState;
            field.ThisFieldSave.State = (int)_fieldState;
        }
    }

    // ---- progress ----

    /// <summary>Seconds of work a cell needs in a state; a missing or non-positive time counts as the smallest positive one.</summary>
    public float GetWorkTime(State state)
    {
        var timers = Crop?.Timers;
        int i = (int)state;
        float time = timers != null && i >= 0 && i < timers.Length ? timers[i] : float.NaN;
        if (time > 0f) return time;
        if (!_warnedTimer)
        {
            _warnedTimer = true;
            Log.Warning($"Crop '{Crop?.cropName}' has no positive work time for {state}; the smallest time is used");
        }
        return float.Epsilon;
    }

    /// <summary>After a cell's state change: the field moves on when no cell is left in its state; the last three of a seed or water state finish together.</summary>
    public void OnCellStateChanged(FieldCell cell, bool isPlayer)
    {
        int n = GetIncompleteCells();
        if (n == 0)
        {
            _fieldState = (State)(((int)_fieldState + 1) % STATE_COUNT);
            SaveGroupState();
            if (isPlayer && _fieldState != State.Harvest) GameController.Instance?.CheckAdEvents();
        }
        else if (n <= STATE_TOLERANCE && _fieldState != State.Harvest) CompleteState(_fieldState, false);
    }

    /// <summary>Upgrades, without a character, every cell in <paramref name="state"/> (every cell with <paramref name="force"/>).</summary>
    public void CompleteState(State state, bool force)
    {
        for (int i = 0; i < FieldCells.Count; i++)
        {
            var cell = FieldCells[i];
            if (force || (cell.ParentField != null && cell.CurrentState == state)) cell.Upgrade(null);
        }
    }

    /// <summary>The number of cells still waiting for the field's state.</summary>
    public int GetIncompleteCells()
    {
        int n = 0;
        foreach (var cell in FieldCells)
            if (cell.CurrentState == _fieldState) n++;
        return n;
    }

    // ---- queries ----

    /// <summary>The cell nearest to <paramref name="pos"/> on the ground within √2, optionally only those still waiting for the field's state.</summary>
    public FieldCell? GetClosestFieldCellToPos(Vector3 pos, bool searchForNotCultivated)
    {
        FieldCell? best = null;
        float bestDistance = 2f;
        foreach (var cell in FieldCells)
        {
            if (searchForNotCultivated && cell.CurrentState != _fieldState) continue;
            var p = cell.Transform.Position;
            float dx = p.X - pos.X, dz = p.Z - pos.Z;
            float d = dx * dx + dz * dz;
            if (d < bestDistance)
            {
                best = cell;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The mean position of the field's cells; the field's own position, with a warning, when it has none.</summary>
    public Vector3 GetSignPosition()
    {
        if (FieldCells.Count == 0)
        {
            Log.Warning($"Field '{GameObject.Name}' has no cells; its own position stands for them");
            return Transform.Position;
        }
        var sum = Vector3.Zero;
        foreach (var cell in FieldCells) sum += cell.Transform.Position;
        return sum / FieldCells.Count;
    }

    // ---- sign ----

    protected override void Update() => UpdateSign();

    /// <summary>The sign shows while the player is near the field and not on it.</summary>
    public void UpdateSign()
    {
        if (!IsOnUnlockedParcel) return;
        var player = GameController.Instance?.Player;
        bool near = false;
        if (player != null)
        {
            var d = player.Transform.Position - Transform.Position;
            near = d.LengthSquared() < SignDistanceSquared && player.CurrentField != this;
        }
        if (near) ShowFieldSign();
        else HideFieldSign();
    }

    public void ShowFieldSign()
    {
        if (_sign != null || FieldCells.Count == 0 || (TutoManager.Instance?.IsInTutorial ?? false)) return;
        var sign = UIController.Instance?.ShowSign(this);
        _sign = sign != null ? sign : null;
    }

    public void HideFieldSign()
    {
        if (_sign == null) return;
        if (!_sign.IsFading) _sign.Destroy();
    }
}
