namespace Furrowfield;

/// <summary>A message pop-up with up to two buttons.</summary>
public class PopUpInfo : Popup
{
    /// <summary>The answer of a message pop-up: true when accepted.</summary>
    public delegate void PopupCompleteCallback(bool accepted);
}
