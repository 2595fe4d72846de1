namespace Furrowfield;

/// <summary>The worker and barn pop-up. Until it is built its cross only closes it.</summary>
public class PopupWorker : Popup
{
    public void OnCloseButtonClicked() => Close();
}
