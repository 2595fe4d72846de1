using System.Numerics;

namespace Furrowfield;

/// <summary>A pet that walks: the cat and the dog.</summary>
public class WalkingPet : PetController
{
    protected override float ComputeDistanceToHooman() =>
        _hooman == null ? 0f : Vector3.Distance(Position, _hooman.Transform.Position);
}
