using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Something a character uses by standing in it: called every frame of contact.</summary>
public interface IDetectable
{
    void Interact(Component sender);
}
