using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A farm animal that never moves: the hive shows its honey while its produce is ready and gives it when the player touches it.</summary>
public class Beehive : AnimalController
{
    /// <summary>The honey models, shown exactly while the produce is ready.</summary>
    public GameObject[] Honeys = Array.Empty<GameObject>();

    protected override void Update()
    {
        if (IsStatic) SignIsVisible = ReadyToCollect;
        else base.Update();
        bool ready = ReadyToCollect;
        foreach (var honey in Honeys)
            if (honey != null && honey.ActiveSelf != ready) honey.SetActive(ready);
    }

    public override void Interact(Component sender)
    {
        var player = GameController.Instance?.Player;
        if (player == null || !ReferenceEquals(sender, player) || !ReadyToCollect || !GameController.IsInNormalGameplay) return;
        DropLoot(0f, null, false);
    }

    /// <summary>Hives never flee.</summary>
    public override void Flee() { }
}
