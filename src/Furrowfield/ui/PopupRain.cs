namespace Furrowfield;

/// <summary>The rain pop-up. Not shown until the interface is built.</summary>
public class PopupRain : Popup
{
    public void Open() { }
}
