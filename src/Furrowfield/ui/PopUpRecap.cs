namespace Furrowfield;

/// <summary>The welcome-back summary. Not shown until the interface is built.</summary>
public class PopUpRecap : Popup
{
    public void Init(float barnsRatio, float treesRatio, float animalsRatio, HugeNumber gain) { }
}
