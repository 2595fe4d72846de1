using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A character offering a rewarded action. Until they are built the action does nothing.</summary>
public class SpecialPNJ : Behaviour, IDetectable
{
    public Sprite? RVPicto;
    public string RVPlacement = "";
    public Sprite? MinimapPicto;

    public virtual void OnRVWatched() { }

    public void Interact(Component sender) { }
}
