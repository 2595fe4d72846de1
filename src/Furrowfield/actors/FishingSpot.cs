using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// A fishing spot on a bridge. The game controller's rotation gives at most one spot a fish school at a time; a
/// spot with a school is ready and offers fishing. It hosts the fishing game and throws its catch out as drops
/// around the player.
/// </summary>
public class FishingSpot : Behaviour, IDetectable, IMiniGameObject
{
    public enum SpotSide
    {
        none = -1,
        right = 0,
        left = 1,
        both = 2,
    }

    /// <summary>One unit of a catch to throw out: its drops, each carrying one item already in the ledger.</summary>
    public sealed class LootUnit
    {
        public required CropData Crop { get; init; }
        public required float Delay { get; init; }
        public required bool Bonus { get; init; }
        public required List<PendingProduce> Credits { get; init; }
    }

    public const float UnitDelay = 0.2f;
    public const float KindDelay = 0.5f;

    public Sprite? FishingPicto;
    public MiniGame? MiniGame;
    public SpotSide SpotSides = SpotSide.none;
    public GameObject? FishSchoolPrefab;
    /// <summary>The water point of each side: first the right, then the left.</summary>
    public Transform?[] Spots = new Transform?[2];
    /// <summary>Where the player stands to fish each side, same order.</summary>
    public Transform?[] PlayerSpots = new Transform?[2];
    /// <summary>A school is present; only a ready spot offers fishing.</summary>
    [NotCopied] public bool IsReady;
    [NotCopied] private MiniGame? _minigameInstance;
    [NotCopied] private GameObject? _school;
    [NotCopied] public Parcel? p1, p2;

    [field: NotCopied] public bool MiniGameOngoing { get; set; }

    public GameObject? School => _school;
    public MiniGame? MiniGameInstance => _minigameInstance;
    public PlayerController? Player => GameController.Instance?.Player;
    public FarmSave? Save => GameController.GameSave;

    /// <summary>The spot's world yaw is not 0.</summary>
    public bool Horizontal => MathF.Abs(MathUtil.DeltaAngle(0f, Transform.EulerAngles.Y)) > 0.1f;

    /// <summary>The parcels at both ends of the spot's bridge exist and are unlocked.</summary>
    public bool BothEndsUnlocked
    {
        get
        {
            var world = WorldController.Instance;
            if (world == null) return false;
            var p = Transform.Position;
            if (Horizontal)
            {
                p1 = world.GetParcelAtPosition(p.X + 3.5f, p.Z);
                p2 = world.GetParcelAtPosition(p.X - 3.5f, p.Z);
            }
            else
            {
                p1 = world.GetParcelAtPosition(p.X, p.Z + 3.5f);
                p2 = world.GetParcelAtPosition(p.X, p.Z - 3.5f);
            }
            return p1 != null && p2 != null && !p1.IsLocked && !p2.IsLocked;
        }
    }

    protected override void Awake() => DevConsole.Register(this);

    protected override void OnDisable() => DevConsole.Unregister(this);

    // ---- the school ----

    public void SpawnSchool()
    {
        IsReady = true;
        if (FishSchoolPrefab == null || SpotSides == SpotSide.none) return;
        int side = SpotSides == SpotSide.both ? Rng.Range(0, 2) : (int)SpotSides;
        var point = side < Spots.Length ? Spots[side] : null;
        if (point == null) return;
        if (_school != null && _school.IsAlive) Destroy(_school);
        _school = Instantiate(FishSchoolPrefab, point);
        var spot = Transform.Position;
        var sidePoint = point.Position;
        var toward = MathUtil.SafeNormalize(spot - new Vector3(sidePoint.X, spot.Y, sidePoint.Z));
        _school.Transform.Position = sidePoint + 2f * toward + new Vector3(0f, 1f, 0f);
        _school.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
    }

    /// <summary>Not ready at once; the school shrinks away and goes after 1 s.</summary>
    public void DespawnSchool()
    {
        IsReady = false;
        var school = _school;
        if (school == null || !school.IsAlive) return;
        var animator = school.GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
        foreach (var child in school.Transform.Children.ToArray())
        {
            var go = child.GameObject;
            Tween.Scale(child, new Vector3(0.2f), 0.5f).SetLink(go).OnComplete(() => Destroy(go));
        }
        Tween.DelayedCall(1f, () =>
        {
            if (ReferenceEquals(_school, school)) _school = null;
            Destroy(school);
        }).SetUpdate(true).SetLink(school);
    }

    // ---- the game ----

    public void Interact(Component sender) { }

    /// <summary>The fishing button's action: the game starts on this spot, and the game is saved.</summary>
    public void StartMiniGame()
    {
        if (MiniGame == null || MiniGameOngoing) return;
        _minigameInstance = Instantiate(MiniGame, Transform);
        _minigameInstance.StartMiniGame(this, false);
        GameController.Instance?.SaveGame();
    }

    public void OnMiniGameCompleted()
    {
        UIController.Instance?.Hidetool();
        IsReady = false;
        if (_school != null && _school.IsAlive) Destroy(_school);
        _school = null;
    }

    // ---- loot ----

    /// <summary>
    /// Draws the drops of a catch now, in the order each kind was first caught: each kind 0.5 s after the
    /// previous one, its units 0.2 s apart; with bonus drops, of every three units the first is plain. Every
    /// drop's item goes into the ledger at once, so the catch is kept whatever happens before it lands.
    /// </summary>
    public List<LootUnit> PlanLoot(IEnumerable<KeyValuePair<CropData, int>> fishCatch, bool hasBonusDrops)
    {
        var gc = GameController.Instance;
        int multiplier = Math.Max(1, Save?.AnimalLootMultiplier ?? 3);
        var plan = new List<LootUnit>();
        float delay = 0f;
        foreach (var (crop, count) in fishCatch)
        {
            if (crop == null) continue;
            delay += KindDelay;
            for (int i = 0; i < count; i++)
            {
                int n = Math.Max(0, crop.DropAmount?.GetRandom() ?? 1);
                var credits = new List<PendingProduce>(n);
                if (gc != null)
                    for (int k = 0; k < n; k++) credits.Add(gc.AddPendingProduce(crop, 1));
                plan.Add(new LootUnit { Crop = crop, Delay = delay, Bonus = hasBonusDrops && i % multiplier != 0, Credits = credits });
                delay += UnitDelay;
            }
        }
        return plan;
    }

    public void SpawnLoot(IEnumerable<KeyValuePair<CropData, int>> fishCatch, bool hasBonusDrops) => SpawnLoot(PlanLoot(fishCatch, hasBonusDrops));

    /// <summary>Throws a planned catch out around the player; the inventory first gets an entry for a new kind.</summary>
    public void SpawnLoot(IReadOnlyList<LootUnit> plan)
    {
        var gc = GameController.Instance;
        foreach (var unit in plan)
        {
            if (gc != null && !gc.Inventory.ContainsKey(unit.Crop)) gc.AddToInventory(unit.Crop, 0, false);
            DropLoot(unit, Player != null ? Player.Transform : null);
        }
    }

    /// <summary>After <paramref name="delay"/> s of real time, the crop's drops (its most with <paramref name="forceMax"/>) thrown from the origin.</summary>
    public void DropLoot(float delay, CropData loot, Transform? fromTransform, bool forceMax, bool bonusDrop)
    {
        var gc = GameController.Instance;
        int n = forceMax ? loot.DropAmount?.Max ?? 1 : loot.DropAmount?.GetRandom() ?? 1;
        var credits = new List<PendingProduce>();
        if (gc != null)
            for (int k = 0; k < n; k++) credits.Add(gc.AddPendingProduce(loot, 1));
        DropLoot(new LootUnit { Crop = loot, Delay = delay, Bonus = bonusDrop, Credits = credits }, fromTransform);
    }

    private void DropLoot(LootUnit unit, Transform? fromTransform)
    {
        var origin = fromTransform ?? Transform;
        Invoke(() =>
        {
            var gc = GameController.Instance;
            var from = origin != null && origin.GameObject.IsAlive ? origin.Position : Transform.Position;
            foreach (var credit in unit.Credits)
            {
                var drop = MakeDrop(unit.Crop, gc);
                if (drop == null || gc == null)
                {
                    gc?.Credit(credit);
                    continue;
                }
                drop.Transform.Position = from;
                drop.Init(unit.Crop, unit.Bonus);
                drop.HoldCredit(credit);
                gc.SpawnDrop(drop.Transform, () => drop.Collect(0.2f, 1), from);
            }
        }, unit.Delay, realTime: true);
    }

    private Drop? MakeDrop(CropData crop, GameController? gc)
    {
        if (gc != null && !gc.Use3DDrops && crop.HasSpriteVersion && gc.SpriteDropsPool?.Grab() is { } pooled) return pooled;
        var prototype = FarmTemplates.Prototype<Drop>(crop.Drop);
        if (prototype == null) return null;
        return Instantiate(prototype, gc != null ? gc.Transform : null);
    }

    /// <summary>Throws a test catch: three small fish, two medium and one rare, none of them bonus units.</summary>
    [ConsoleCommand]
    public void TestSpawnFish()
    {
        var small = GameController.GetCropDataByName("SmallFish");
        var medium = GameController.GetCropDataByName("MediumFish");
        var rare = GameController.GetCropDataByName("RareFish");
        var fishCatch = new List<KeyValuePair<CropData, int>>();
        if (small != null) fishCatch.Add(new(small, 3));
        if (medium != null) fishCatch.Add(new(medium, 2));
        if (rare != null) fishCatch.Add(new(rare, 1));
        SpawnLoot(fishCatch, false);
    }
}
