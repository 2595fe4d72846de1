using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Base of the simple panels with an opened flag (worker pop-up, rain pop-up, welcome-back summary). They do
/// not register as open pop-ups; the back key finds them by name.
/// </summary>
public class Popup : Behaviour
{
    protected bool _isOpened;

    public bool IsOpened => _isOpened;

    /// <summary>Shows the panel and lets go of the player's stick, so a press begun before does not walk on.</summary>
    public virtual void Open()
    {
        _isOpened = true;
        GameObject.SetActive(true);
        var player = GameController.Instance?.Player;
        if (player != null) player._down = false;
    }

    public virtual void Close()
    {
        _isOpened = false;
        GameObject.SetActive(false);
    }
}
