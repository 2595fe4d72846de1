namespace Furrowfield;

/// <summary>The rain pop-up. Until it is built its main button only closes it.</summary>
public class PopupRain : Popup
{
    public void OnLetsGrowButtonClicked() => Close();
}
