using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// One strip of a world along x, the parent of every object in it. An awake section runs; a sleeping one is
/// inactive and owes its barn the production of the time it slept, caught up in whole minutes.
/// </summary>
public class WorldSection : Behaviour
{
    /// <summary>Catch-ups never cover more than two hours.</summary>
    public const float MaxFastForwardSeconds = 7200f;

    public float LeftMostX;

    [NotCopied] private DateTime _lastAwakeTime = Clock.Now;
    [NotCopied] private Barn? _sectionBarn;
    [NotCopied] private List<Parcel> _unlockedParcels = new();
    [NotCopied] private Dictionary<int, int[]> _pathFindingCache = new();

    public DateTime LastAwakeTime => _lastAwakeTime;

    public List<Parcel> UnlockedParcels => _unlockedParcels;

    /// <summary>The section's barn: the first one among its children, inactive ones included.</summary>
    public Barn? SectionBarn
    {
        get
        {
            if (_sectionBarn == null) _sectionBarn = GetComponentInChildren<Barn>(true);
            return _sectionBarn;
        }
    }

    /// <summary>Whether the section's object is active. Waking first catches up the time asleep.</summary>
    public bool IsAwake
    {
        get => GameObject.ActiveSelf;
        set
        {
            if (value == GameObject.ActiveSelf) return;
            if (value)
            {
                FastForwardAwayTime();
                GameObject.SetActive(true);
            }
            else
            {
                GameObject.SetActive(false);
                _lastAwakeTime = Clock.Now;
            }
        }
    }

    /// <summary>Adds the barn production of <paramref name="totalSeconds"/> (0 to two hours) for every hired worker.</summary>
    public void FastForward(float totalSeconds)
    {
        if (!(totalSeconds > 0f)) totalSeconds = 0f;
        totalSeconds = MathF.Min(totalSeconds, MaxFastForwardSeconds);
        var barn = SectionBarn;
        if (barn == null) return;
        foreach (var worker in barn.Workers)
        {
            if (worker == null || worker.Crop == null || !barn.IsWorkerOfCropTypeUnlocked(worker.Crop)) continue;
            int amount = (int)(totalSeconds / 60f * worker.GetFillPerMinute);
            barn.AddToBarn(worker.Crop, amount);
        }
    }

    /// <summary>A sleeping section catches up the whole minutes since it last was awake; the rest stays owed.</summary>
    public void FastForwardAwayTime()
    {
        if (IsAwake) return;
        var now = Clock.Now;
        long minutes = (long)Math.Floor((now - _lastAwakeTime).TotalMinutes);
        if (minutes < 1) return;
        FastForward(minutes * 60f);
        _lastAwakeTime = _lastAwakeTime.AddMinutes(minutes);
    }

    /// <summary>Moves the owed time forward (the time was caught up another way).</summary>
    public void MoveLastAwakeTime(TimeSpan span) => _lastAwakeTime += span;

    /// <summary>Adds a parcel to the path-finding nodes; its position in the list is its id.</summary>
    public int AddToPathFinding(Parcel parcel)
    {
        int id = _unlockedParcels.Count;
        _unlockedParcels.Add(parcel);
        _pathFindingCache.Clear();
        return id;
    }

    /// <summary>The shortest path from one parcel of this section to another (the source excluded), or null.</summary>
    public List<Parcel>? FindPathTo(Parcel from, Parcel to)
    {
        if (from.PathFindingId < 0 || to.PathFindingId < 0) return null;
        if (!_pathFindingCache.TryGetValue(from.PathFindingId, out var cached))
        {
            int[]? pi = new int[_unlockedParcels.Count];
            Dijkstra.DijkstraAlgorithm.Dijkstra(ref pi, _unlockedParcels, from.PathFindingId);
            cached = pi!;
            _pathFindingCache[from.PathFindingId] = cached;
        }
        return Dijkstra.DijkstraAlgorithm.ResolvePath(to.PathFindingId, _unlockedParcels, cached);
    }
}
