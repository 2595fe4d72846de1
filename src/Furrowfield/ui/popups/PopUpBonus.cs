using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>An empty bonus pop-up component.</summary>
public class PopUpBonus : Behaviour
{
}
