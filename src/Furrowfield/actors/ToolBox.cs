using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The box of interaction buttons near the player. Until the characters are built it shows no button.</summary>
public class ToolBox : Behaviour
{
    public void ShowTools(IDetectable detectable, int toolIndex) { }

    public void TryShowHydravion(IDetectable detectable) { }

    public void HideTools() { }

    public void TryShowRVInteractionButton(Sprite? sprite, Action onClickedDelegate, string placement, bool isFromPNJ) { }
}
