using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The single speech bubble of merchants and characters. Not built yet.</summary>
public class MerchandBubble : Behaviour
{
}
