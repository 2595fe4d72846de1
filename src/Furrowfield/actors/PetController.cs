using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A pet following the player. Until pets are built it does nothing.</summary>
public class PetController : Behaviour
{
    public void Celebrate() { }
}
