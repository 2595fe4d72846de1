using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Base of the mini-games. Until they are built ending one does nothing.</summary>
public class MiniGame : Behaviour
{
    public virtual void EndMiniGame() { }
}
