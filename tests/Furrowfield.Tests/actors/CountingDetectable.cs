using Furrowfield.Engine;

namespace Furrowfield.Tests;

/// <summary>Something to stand in that counts its uses.</summary>
public class CountingDetectable : Behaviour, IDetectable
{
    public int Calls;
    public Component? LastSender;

    public void Interact(Component sender)
    {
        Calls++;
        LastSender = sender;
    }
}
