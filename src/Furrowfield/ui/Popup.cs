using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Base of every pop-up.</summary>
public class Popup : Behaviour
{
    public bool IsOpened { get; protected set; }
}
