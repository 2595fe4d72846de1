namespace Furrowfield;

/// <summary>The travel information pop-up. Until the interface is built its button counts as pressed at once.</summary>
public class PopUpTravelInfo : Popup
{
    public void Show(Action onClick) => onClick?.Invoke();
}
