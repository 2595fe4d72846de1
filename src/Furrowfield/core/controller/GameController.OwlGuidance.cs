using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Owl guidance: one owl at a time, summoned at most every 10 s, landing near its parcel.</summary>
public partial class GameController
{
    public const float OwlCooldownSeconds = 10f;
    public const float OwlLandingProbeRadius = 0.2f;

    public OwlGuide? OwlPrefab;
    public OwlGuide? _currentOwl;

    /// <summary>The owl now in the world; null when there is none.</summary>
    public OwlGuide? CurrentOwl => _currentOwl != null ? _currentOwl : null;

    /// <summary>Sends the owl off (or destroys it at once) and forgets it.</summary>
    public void RevokeOwlGuide(bool instant)
    {
        var owl = CurrentOwl;
        _currentOwl = null;
        if (owl == null) return;
        if (instant)
        {
            var bubble = UIController.Instance?.Bubble;
            if (bubble != null && bubble.Target == owl.Transform) bubble.Desactive();
            Destroy(owl.GameObject);
        }
        else owl.Flee();
    }

    /// <summary>
    /// Brings the owl to <paramref name="toParcel"/> with a message; <paramref name="callbackOnLand"/> runs when it
    /// lands. False when no owl comes: no parcel, another owl still flying in elsewhere, or the cooldown.
    /// </summary>
    public bool SummonOwlGuide(string message, Parcel? toParcel, Action? callbackOnLand)
    {
        if (toParcel == null) return false;
        var current = CurrentOwl;
        if (current != null && current.IsJoiningPlayer && current.Parcel != toParcel) return false;
        if (Clock.Now < _nextInvocationTime) return false;

        Log.Info("The owl comes to help the player");
        if (current != null)
        {
            _currentOwl = null;
            current.Flee();
        }
        if (OwlPrefab == null) return false;

        var landing = ComputeOwlLandingPos(toParcel);
        var spawn = ComputeOwlSpawnPos(landing);
        var owl = Instantiate(OwlPrefab, null);
        owl.Transform.Position = spawn;
        owl.Transform.Rotation = Quaternion.Identity;
        owl.Parcel = toParcel;
        _currentOwl = owl;
        _nextInvocationTime = Clock.Now.AddSeconds(OwlCooldownSeconds);
        owl.Init(message);
        owl.ComeToParcel(landing, callbackOnLand);
        return true;
    }

    /// <summary>Where the owl lands for a parcel, seen from where the player stands.</summary>
    public Vector3 ComputeOwlLandingPos(Parcel toParcel)
    {
        var p = toParcel.Transform.Position;
        var q = Player != null ? Player.Transform.Position : p;
        var flat = new Vector3(q.X - p.X, 0f, q.Z - p.Z);
        var d = flat.LengthSquared() > 1e-12f ? Vector3.Normalize(flat) : Vector3.Zero;

        if (d.Z < -0.5f && MathF.Abs(d.X) < 0.2f) return p + new Vector3(0f, 0f, 1.5f);

        var under = WorldController.Instance?.GetParcelAtPosition(q.X, q.Z);
        if (under != null && under.IsBridge && under.GetComponentInChildren<FishingSpot>(true) is { } spot)
        {
            var axis = spot.Horizontal ? Vector3.UnitZ : Vector3.UnitX;
            return under.Transform.Position + 1.8f * axis + new Vector3(0f, 1.2f, 0f);
        }

        foreach (var candidate in OwlLandingCandidates(p, d))
            if (IsOwlLandingSpot(candidate)) return candidate;
        return p;
    }

    /// <summary>The search's candidates in order, all at the parcel's height.</summary>
    public static IEnumerable<Vector3> OwlLandingCandidates(Vector3 p, Vector3 d)
    {
        yield return p + 6f * d + new Vector3(0f, 0f, 6f);
        var m = p + 8f * d;
        var n = new Vector3(-d.Z, 0f, d.X);
        for (int i = 0; i < 10; i++) yield return Vector3.Lerp(m - 6f * n, m + 6f * n, i / 9f);
        for (int i = 0; i < 6; i++) yield return Vector3.Lerp(p + 8f * d, p + 14f * d, i / 5f);
    }

    /// <summary>Free when a small sphere dropped from high above hits nothing but ground and mini-map shapes.</summary>
    public bool IsOwlLandingSpot(Vector3 landing)
    {
        int mask = ~Layers.Mask("Ground", "MiniMap");
        return !Physics.SphereCast(new Vector3(landing.X, 100f, landing.Z), OwlLandingProbeRadius, -Vector3.UnitY, out _, 1000f, mask);
    }

    /// <summary>5 above the landing point and 6.5 to its side away from the player.</summary>
    public Vector3 ComputeOwlSpawnPos(Vector3 landing)
    {
        float playerX = Player != null ? Player.Transform.Position.X : landing.X;
        float side = landing.X > playerX ? 6.5f : -6.5f;
        return landing + new Vector3(side, 5f, 0f);
    }
}
