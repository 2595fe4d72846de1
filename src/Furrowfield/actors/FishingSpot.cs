using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A fishing spot on a bridge. Until fishing is built no spot has a side, so none ever holds a school.</summary>
public class FishingSpot : Behaviour, IDetectable
{
    public enum SpotSide
    {
        none = -1,
        right = 0,
        left = 1,
        both = 2,
    }

    public Sprite? FishingPicto;
    public SpotSide SpotSides = SpotSide.none;
    /// <summary>A school is present; only a ready spot offers fishing.</summary>
    [NotCopied] public bool IsReady;
    [NotCopied] public Parcel? p1, p2;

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

    public void SpawnSchool() => IsReady = true;

    public void DespawnSchool() => IsReady = false;

    public void Interact(Component sender) { }

    /// <summary>Starts the fishing mini-game; until fishing is built it only says so.</summary>
    public void StartMiniGame() => Log.Info($"Fishing spot '{GameObject.Name}': fishing is not built yet.");
}
