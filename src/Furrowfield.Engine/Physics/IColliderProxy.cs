namespace Furrowfield.Engine;

/// <summary>A broad-phase proxy that belongs to a collider.</summary>
internal interface IColliderProxy
{
    Collider Owner { get; }
}
