using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>
/// Base of the stacked pop-ups: open while enabled (registered with the interface and drawn over its
/// siblings), closed by deactivation; they answer the back key.
/// </summary>
public class PopUp : Behaviour
{
    protected override void OnEnable()
    {
        IdleUI.Instance?.RegisterPopup(this);
        Transform.SetAsLastSibling();
    }

    protected override void OnDisable() => IdleUI.Instance?.UnRegisterPopup(this);

    public virtual bool CanBeClosed() => true;

    public virtual void CloseWithBackButton() => Close();

    public virtual void Close()
    {
        if (CanBeClosed()) GameObject.SetActive(false);
    }
}
