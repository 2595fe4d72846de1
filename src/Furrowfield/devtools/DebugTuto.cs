/*
 * Shows the tutorial arrow, its target and the player's place as on-screen text. Update asks Lines
 * for eight strings built from the current singletons and copies them by index into the text
 * fields. Lines is static and tolerates a missing player, world, tutorial or arrow, printing a
 * placeholder instead.
 */
using System.Globalization;
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Writes the tutorial's state into eight texts each frame; acts only when placed in a scene.</summary>
public class DebugTuto : Behaviour
{
    public Text? PlayerParcelText, PlayerPosText, TutoParcelText, ArrowVisibleText, TutoTargetPos, ArrowPosText, ArrowRootPosText, InCooldowText;

    protected override void Update()
    {
        var lines = Lines();
        // This order must match the array in Lines, since the two are paired by index; unassigned
        // texts are skipped.
        var texts = new[] { PlayerParcelText, PlayerPosText, TutoParcelText, ArrowVisibleText, TutoTargetPos, ArrowPosText, ArrowRootPosText, InCooldowText };
        for (int i = 0; i < texts.Length; i++)
            if (texts[i] != null) texts[i]!.Value = lines[i];
    }

    /// <summary>The eight lines, in the order of the texts.</summary>
    public static string[] Lines()
    {
        var player = GameController.Instance?.Player;
        // The nullable cast keeps "no player" distinct from a player standing at the origin.
        var playerPos = player != null ? player.Transform.Position : (Vector3?)null;
        var parcel = playerPos is { } p ? WorldController.Instance?.CurrentWorld?.GetParcelAtPosition(p.X, p.Z) : null;
        var tuto = TutoManager.Instance;
        var target = tuto?.TutoTargetParcel;
        var arrow = tuto?.TutoArrow;
        // An arrow that is no longer alive is reported like a missing one, so its transforms are
        // not read.
        if (arrow != null && !arrow.IsAlive) arrow = null;
        return new[]
        {
            "Player Parcel: " + (parcel != null ? parcel.GameObject.Name : "none"),
            "Player Pos: " + Format(playerPos),
            "Tuto Parcel: " + (target != null ? target.GameObject.Name : "NULL"),
            "Tuto Arrow Visible? " + (arrow != null ? Flag(arrow.Visible) : "NULL"),
            "Target Pos: " + Format(arrow?.VisibilityTester?.Position),
            "Tuto Arrow Pos: " + Format(arrow?.VisualRoot?.Position),
            "Tuto Ar Root Pos: " + Format(arrow?.ArrowRoot?.Position),
            "In Cooldown : " + (arrow != null ? Flag(arrow.InCoolDown) : "NULL"),
        };
    }

    private static string Flag(bool b) => b ? "True" : "False";

    /// <summary>
    /// Invariant culture keeps the point as decimal mark: (1.5, 0, -2) gives "(1.50, 0.00, -2.00)".
    /// </summary>
    private static string Format(Vector3? v) =>
        v is { } p ? string.Create(CultureInfo.InvariantCulture, $"({p.X:F2}, {p.Y:F2}, {p.Z:F2})") : "NULL";
}
