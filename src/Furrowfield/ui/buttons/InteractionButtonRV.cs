using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The tool box's rewarded-video offer button. Until the interface buttons are built it offers nothing.</summary>
public class InteractionButtonRV : InteractionButtonBase
{
    public void Init(int index) { }

    public void Init(Tree tree) { }

    public void Init(Sprite? sprite, Action onClickedDelegate, string placement) { }
}
