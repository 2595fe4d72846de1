using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The bike button of the heads-up display. Until the player is built it does nothing.</summary>
public class ButtonBike : Behaviour
{
}
