namespace Furrowfield.Engine;

/// <summary>Raises <see cref="OnClick"/> when it is clicked while interactable. Listeners are not copied with the object.</summary>
public class Button : Behaviour, IPointerClickHandler
{
    [NotCopied] private UiEvent _onClick = new();

    public UiEvent OnClick => _onClick;

    public bool Interactable { get; set; } = true;

    /// <summary>Interactable, enabled, active, and not inside a canvas group that forbids interaction.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && UiEvents.GroupsAllowInteraction(GameObject);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) _onClick.Invoke();
    }
}
