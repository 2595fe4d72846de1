using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A rewarded-video button. Until it is built it offers nothing.</summary>
public class InteractionButtonRV : Behaviour
{
    public void Init(Sprite? sprite, Action onClickedDelegate, string placement) { }
}
