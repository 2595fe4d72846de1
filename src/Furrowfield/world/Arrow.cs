/*
 * Runs an endless bob on the object's local height, 0.3 s down and 0.5 s up, begun afresh on
 * enable and killed on disable.
 */
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Bounces its object between heights 1.4 and 1 while enabled.</summary>
public class Arrow : Behaviour
{
    [NotCopied] public Sequence? arrowSequence;

    protected override void OnEnable()
    {
        arrowSequence?.Kill();
        var t = Transform;
        // Each cycle ends at 1.4, so starting there lets the loop restart without a jump.
        t.LocalPosition = t.LocalPosition with { Y = 1.4f };
        arrowSequence = Tween.Sequence()
            .Append(Tween.LocalMoveY(t, 1f, 0.3f))
            .Append(Tween.LocalMoveY(t, 1.4f, 0.5f))
            .SetLoops(-1, LoopType.Restart)
            .SetLink(GameObject);
    }

    protected override void OnDisable()
    {
        arrowSequence?.Kill();
        arrowSequence = null;
    }
}
