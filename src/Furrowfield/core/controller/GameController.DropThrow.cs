using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The throw of loot out of a source: a jump and one bounce to a point around it.</summary>
public partial class GameController
{
    /// <summary>
    /// Throws <paramref name="drop"/> from <paramref name="origin"/> to a point 1.75 to 3.25 units away, 0.25 up,
    /// in 1 s of game time after a random wait of up to 0.2 s; the callback runs when it lands. The throw dies
    /// with the drop.
    /// </summary>
    public Sequence SpawnDrop(Transform drop, Action? OnComplete, Vector3 origin)
    {
        drop.Position = origin;
        float distance = Rng.Range(1.75f, 3.25f);
        float yaw = Rng.Range(0f, 360f);
        var landing = origin + new Vector3(0f, 0.25f, 0f) + Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, yaw, 0f)) * distance;
        var throwing = ThrowSequence(drop, landing).SetDelay(Rng.Range(0f, 0.2f));
        if (OnComplete != null) throwing.OnComplete(OnComplete);
        return throwing;
    }

    /// <summary>Height: up 2 and down, up 1 and down (0.3, 0.3, 0.2, 0.2 s); x and z straight to the landing point over 1 s.</summary>
    public static Sequence ThrowSequence(Transform drop, Vector3 landing)
    {
        var sequence = Tween.Sequence().SetTarget(drop).SetLink(drop.GameObject);
        sequence.Append(Tween.MoveY(drop, landing.Y + 2f, 0.3f).SetEase(Ease.OutQuad));
        sequence.Append(Tween.MoveY(drop, landing.Y, 0.3f).SetEase(Ease.InQuad));
        sequence.Append(Tween.MoveY(drop, landing.Y + 1f, 0.2f).SetEase(Ease.OutQuad));
        sequence.Append(Tween.MoveY(drop, landing.Y, 0.2f).SetEase(Ease.InQuad));
        sequence.Insert(0f, Tween.MoveX(drop, landing.X, 1f).SetEase(Ease.Linear));
        sequence.Insert(0f, Tween.MoveZ(drop, landing.Z, 1f).SetEase(Ease.Linear));
        return sequence;
    }
}
