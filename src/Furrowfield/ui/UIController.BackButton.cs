namespace Furrowfield;

// The back key of the game screen.
public partial class UIController
{
    /// <summary>
    /// With pop-ups open: the topmost stacked pop-up and then the topmost message close (one of each at most).
    /// Otherwise the first open game screen closes (worker pop-up, fishing, rewarded offer, rain, map); during
    /// another mini-game nothing happens; else the exit question.
    /// </summary>
    public override void HandleBackButton()
    {
        if (IsPopupOpened)
        {
            CloseTopmost(PopUpRoot?.Transform);
            CloseTopmost(PopUpInfoRoot);
            return;
        }
        var gc = GameController.Instance;
        if (PopupWorker != null && PopupWorker.IsOpened)
        {
            PopupWorker.OnCloseButtonClicked();
            return;
        }
        if (gc?.CurrentMinigame is MiniGameFishing fishing)
        {
            if (CloseMiniGameButton != null && CloseMiniGameButton.GameObject.ActiveInHierarchy) fishing.EndMiniGame();
            return;
        }
        if (AdScreen != null && AdScreen.GameObject.ActiveInHierarchy)
        {
            AdScreen.OnDismiss();
            return;
        }
        if (PopupRain != null && PopupRain.GameObject.ActiveInHierarchy)
        {
            PopupRain.OnLetsGrowButtonClicked();
            return;
        }
        if (MiniMapController.Instance is { IsActive: true } map)
        {
            map.OnClick_Close();
            return;
        }
        if (gc != null && gc.IsInMiniGame) return;
        gc?.Player?.ReleaseStick();
        AskExit();
    }
}
