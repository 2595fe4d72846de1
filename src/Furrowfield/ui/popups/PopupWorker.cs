namespace Furrowfield;

/// <summary>The worker and barn pop-up of the barn the player stands at.</summary>
public class PopupWorker : Popup
{
    [Furrowfield.Engine.NotCopied] private Barn? _barn;

    /// <summary>The barn shown; null while closed.</summary>
    public Barn? Barn => _barn;

    /// <summary>Opens for <paramref name="barn"/>, only in normal play.</summary>
    public void Open(Barn barn)
    {
        if (!GameController.IsInNormalGameplay) return;
        base.Open();
        _barn = barn;
    }

    public override void Close()
    {
        base.Close();
        _barn = null;
    }

    /// <summary>The cross: the barn keeps it shut until the player steps off.</summary>
    public void OnCloseButtonClicked()
    {
        if (_barn != null) _barn.PopupHasBeenClosedByCross = true;
        Close();
    }
}
