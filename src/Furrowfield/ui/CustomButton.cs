using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>An interface button with a click event.</summary>
public class CustomButton : Behaviour
{
    public event Action? OnButtonClicked;

    public void Click() => OnButtonClicked?.Invoke();
}
