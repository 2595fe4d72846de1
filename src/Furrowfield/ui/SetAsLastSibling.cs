using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Moves its object to the end of its siblings whenever it is enabled, so it draws above them.</summary>
public class SetAsLastSibling : Behaviour
{
    protected override void OnEnable() => Transform.SetAsLastSibling();
}
