using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Base of the tool-box buttons: the big picture of the action.</summary>
public abstract class InteractionButtonBase : Behaviour
{
    public Image? ToolImage;
}
