using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The tool box's action button. Until the interface buttons are built its set-ups do nothing.</summary>
public class InteractionButton : InteractionButtonBase
{
    public void Init(int index, FieldCell cell, bool overrideWithGold, bool isUnlimited) { }

    public void Init(Tree tree) { }

    public void Init(Hydravion plane, bool available) { }

    public void Init(FishingSpot spot) { }
}
