using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// One 1 by 1 square of a field. A character standing on it for the crop's time moves it on to the next
/// state (seed, water, harvest, then seed again) while it is in its field's state. Its soil shows dry or wet
/// through a property block, so every cell keeps sharing one material; a harvest on screen throws the produce.
/// </summary>
public class FieldCell : Behaviour, IDetectable
{
    public const string ColorProperty = "_Color";
    public const float HapticsInterval = 0.1f;
    public const float WettingDuration = 1f;
    public const float DryingDelay = 1f;
    public const int RareDropTries = 15;

    public MeshRenderer? FieldRoot;
    public Transform? PlantRoot;
    public GameObject? ChangeStateParticles;
    public float DryingDuration = 5f;
    public List<Parcel> OriginParcels = new();

    [NotCopied] private Field.State _state = Field.State.Seed;
    [NotCopied] private Field? _field;
    [NotCopied] private Vector3 _lastPlantRotation;
    [NotCopied] private MaterialPropertyBlock? _propertyBlock;
    [NotCopied] private Tween? _cellColorTween;
    [NotCopied] private GameObject? _currentCropObject;
    [NotCopied] private float _timer;
    [NotCopied] private List<Grower> _currentGrowers = new();

    internal static float _lastHaptics;
    internal static DateTime _lastRareDrop = DateTime.MinValue;

    public Field? ParentField => _field;

    public Field.State CurrentState => _state;

    /// <summary>Seconds of work done in the current state.</summary>
    public float Timer => _timer;

    /// <summary>The plant model shown, if any.</summary>
    public GameObject? CurrentCropObject => _currentCropObject != null ? _currentCropObject : null;

    private static World? CurrentWorld => WorldController.Instance?.CurrentWorld;

    private static Color DryColor => CurrentWorld?.FieldCellDryColor ?? Color.FromBytes(158, 117, 74);

    private static Color WetColor => CurrentWorld?.FieldCellWetColor ?? Color.FromBytes(92, 61, 38);

    // ---- set-up ----

    /// <summary>Bare soil: seed state, no work done, dry colour.</summary>
    public void Init()
    {
        _state = Field.State.Seed;
        _timer = 0f;
        SetColorViaMaterialPropertyBlock(DryColor);
    }

    /// <summary>Binds the cell to a field (once), names it after the field's crop and adds it to the field's cells.</summary>
    public void BindToField(Field field)
    {
        if (ReferenceEquals(_field, field)) return;
        _field = field;
        field.FieldCells.Add(this);
        GameObject.Name = "FieldCell" + field.Crop?.cropName;
    }

    /// <summary>Writes the soil colour into the renderer's property block.</summary>
    public void SetColorViaMaterialPropertyBlock(Color color)
    {
        if (FieldRoot == null) return;
        _propertyBlock ??= new MaterialPropertyBlock();
        FieldRoot.GetPropertyBlock(_propertyBlock);
        _propertyBlock.SetColor(ColorProperty, color);
        FieldRoot.SetPropertyBlock(_propertyBlock);
    }

    private Color SoilColor => FieldRoot != null ? FieldRoot.GetDrawnColor(ColorProperty) : DryColor;

    // ---- work ----

    /// <summary>Every frame of contact: the work is done once the character stood here long enough while the cell is in its field's state.</summary>
    public void Interact(Component sender)
    {
        var field = _field;
        if (field != null && _state == field.FieldState && _timer >= field.GetWorkTime(field.FieldState))
            Upgrade(sender as HumanController);
        _timer += Time.DeltaTime;
    }

    /// <summary>
    /// Moves to the next state. Off screen the change is instant and throws nothing; a harvest that throws
    /// nothing goes to a farmhand's bag, else straight into the inventory.
    /// </summary>
    public void Upgrade(HumanController? entity)
    {
        bool visible = FieldRoot != null && FieldRoot.IsVisible;
        bool inMiniGame = GameController.Instance?.IsInMiniGame ?? false;
        bool spawn = visible && !inMiniGame;
        var next = (Field.State)(((int)_state + 1) % Field.STATE_COUNT);
        ChangeState(next, true, spawn, entity, !visible, false);
        if (next == Field.State.Seed && !spawn && entity is not WorkerController) CreditHarvest();
    }

    public void ChangeState(Field.State newState, bool playParticles, bool spawn, HumanController? entity, bool instant, bool init)
    {
        _timer = 0f;
        _state = newState;
        bool isPlayer = entity is PlayerController;
        if (newState == Field.State.Water && init) SetColorViaMaterialPropertyBlock(DryColor);
        if (!init && _field != null) _field.OnCellStateChanged(this, isPlayer);
        if (_currentCropObject != null) Destroy(_currentCropObject);
        _currentCropObject = null;
        _currentGrowers.Clear();
        ChangeStateParticles?.SetActive(playParticles && !instant);

        if (newState is Field.State.Water or Field.State.Harvest)
        {
            if (isPlayer) TryHaptics(HapticFeedbackType.SelectionChange);
            if (newState == Field.State.Harvest)
            {
                StopSoilTween();
                if (instant) SetColorViaMaterialPropertyBlock(WetColor);
                else TweenSoil(WetColor, WettingDuration, 0f);
            }
            ShowPlant(newState, instant);
            return;
        }
        if (newState != Field.State.Seed) return;

        StopSoilTween();
        if (instant) SetColorViaMaterialPropertyBlock(DryColor);
        else TweenSoil(DryColor, DryingDuration, DryingDelay);
        if (playParticles) PlayHarvestBurst();
        if (spawn) SpawnDrops(entity);
        else if (entity is WorkerController worker)
        {
            worker.IncreasePurseQuantity(PickAmount());
            worker.OnDropAddedToPurse();
        }
    }

    private void ShowPlant(Field.State state, bool instant)
    {
        var crop = (_field ?? GetComponentInParent<Field>())?.Crop;
        int index = (int)state - 1;
        if (crop == null || index >= crop.Prefabs.Length) return;
        var plant = FarmTemplates.Instantiate(crop.Prefabs[index], PlantRoot ?? Transform, Vector3.Zero);
        if (plant == null) return;
        float yaw;
        if (GameController.Instance?.RandomRotEachStateOfPlant ?? true) yaw = Rng.Range(0f, 360f);
        else
        {
            if (_lastPlantRotation == Vector3.Zero) _lastPlantRotation = new Vector3(0f, Rng.Range(0f, 360f), 0f);
            yaw = _lastPlantRotation.Y;
        }
        plant.Transform.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        _currentCropObject = plant;
        _currentGrowers.AddRange(plant.GetComponentsInChildren<Grower>(true));
        foreach (var grower in _currentGrowers) grower.Grow(instant);
    }

    private void PlayHarvestBurst()
    {
        var fx = FarmTemplates.Instantiate(_field?.Crop?.DestroyFX, PlantRoot ?? Transform, Vector3.Zero);
        if (fx == null) return;
        float life = 0f;
        foreach (var system in fx.GetComponentsInChildren<ParticleSystem>(true))
            life = MathF.Max(life, system.Duration + system.StartLifetime.Max);
        Destroy(fx, MathF.Max(life, 0.1f));
    }

    private void StopSoilTween()
    {
        _cellColorTween?.Kill();
        _cellColorTween = null;
    }

    private void TweenSoil(Color to, float duration, float delay)
    {
        if (FieldRoot == null) return;
        _cellColorTween = Tween.To(() => SoilColor, SetColorViaMaterialPropertyBlock, to, duration)
            .SetEase(Ease.Linear).SetDelay(delay).SetLink(FieldRoot.GameObject);
    }

    private static void TryHaptics(HapticFeedbackType type)
    {
        float now = Time.Elapsed;
        if (now <= _lastHaptics + HapticsInterval) return;
        _lastHaptics = now;
        GameController.Instance?.TriggerHaptics(type);
    }

    private int PickAmount() => _field?.Crop?.DropAmount?.GetRandom() ?? 0;

    /// <summary>A harvest that throws nothing (off screen or during a mini-game) goes straight into the inventory.</summary>
    private void CreditHarvest()
    {
        var crop = _field?.Crop;
        var gc = GameController.Instance;
        int amount = PickAmount();
        if (crop == null || gc == null || amount <= 0) return;
        gc.AddToInventory(crop, amount, false);
        gc.UpdateCropsSave();
    }

    // ---- produce ----

    /// <summary>
    /// Throws the harvest around the plant: into a farmhand's bag, or one unit per drop into the inventory,
    /// where one drop may be a bonus item instead.
    /// </summary>
    public void SpawnDrops(EntityController? entity)
    {
        var crop = _field?.Crop;
        var gc = GameController.Instance;
        if (crop == null) return;
        int amount = PickAmount();
        var worker = entity as WorkerController;
        if (worker != null) worker.IncreasePurseQuantity(amount);
        else TryHaptics(HapticFeedbackType.SelectionChange);
        if (amount <= 0) return;

        var plant = (PlantRoot ?? Transform).Position;
        for (int i = 0; i < amount; i++)
        {
            var rare = worker == null ? TryRareDrop(gc) : null;
            Drop? drop = rare ?? MakeDrop(crop, gc);
            if (drop == null) continue;
            drop.Transform.Position = plant;
            drop.Init(crop, false);
            Vector3 landing;
            if (rare != null)
            {
                gc?.TriggerHaptics(HapticFeedbackType.ImpactMedium);
                landing = FindRareLanding(plant);
            }
            else
            {
                float distance = Rng.Range(1.75f, 3.25f);
                float yaw = Rng.Range(0f, 360f);
                landing = plant + Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, yaw, 0f)) * distance + new Vector3(0f, 0.25f, 0f);
                drop.Transform.LocalScale = new Vector3(crop.DropSpriteScale);
            }

            Action? onLanded = null;
            if (rare == null && worker != null)
            {
                var target = worker.CollectRoot ?? worker.Transform;
                onLanded = () => drop.Attract(target, worker.OnDropAddedToPurse);
            }
            else if (rare == null)
            {
                if (gc != null) drop.HoldCredit(gc.AddPendingProduce(crop, 1));
                onLanded = () => drop.Collect(0.2f, 1);
            }
            var throwing = GameController.ThrowSequence(drop.Transform, landing).SetDelay(Rng.Range(0f, 0.2f));
            if (onLanded != null) throwing.OnComplete(onLanded);
        }
    }

    private Drop? MakeDrop(CropData crop, GameController? gc)
    {
        bool sprite = gc != null && !gc.Use3DDrops && crop.HasSpriteVersion;
        if (sprite && gc!.SpriteDropsPool?.Grab() is { } pooled) return pooled;
        var prototype = FarmTemplates.Prototype<Drop>(crop.Drop);
        if (prototype == null) return null;
        return Instantiate(prototype, gc != null ? gc.Transform : null);
    }

    /// <summary>A bonus item instead of a unit: 1 in 30 at the normal multiplier, at most one per interval, never in the tutorial.</summary>
    private Drop? TryRareDrop(GameController? gc)
    {
        if (gc == null || !gc.ShouldMonetize) return null;
        float r = Rng.Value;
        if (!(r < gc.DropBonusMultiplier / 30f)) return null;
        var now = Clock.Now;
        if (!((now - _lastRareDrop).TotalMinutes > gc.RareDropIntervalMinutes)) return null;
        var list = gc.RareDrops;
        if (list == null || list.Length == 0)
        {
            Log.Warning("No bonus items to throw: the rare-drop list is empty");
            return null;
        }
        _lastRareDrop = now;
        float q = Rng.Value;
        int index = (int)Math.Round(q * q * (list.Length - 1), MidpointRounding.ToEven);
        var template = list[Math.Clamp(index, 0, list.Length - 1)];
        if (template == null) return null;
        return Instantiate(template, gc.Transform);
    }

    private static Vector3 FindRareLanding(Vector3 plant)
    {
        int ground = Layers.Mask("Ground");
        var candidate = plant;
        for (int i = 0; i < RareDropTries; i++)
        {
            float distance = Rng.Range(3f, 4f);
            float yaw = Rng.Range(0f, 360f);
            candidate = plant + Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, yaw, 0f)) * distance + new Vector3(0f, 0.4f, 0f);
            if (Physics.Raycast(candidate, -Vector3.UnitY, 1000f, ground)) return candidate;
        }
        return candidate;
    }
}
