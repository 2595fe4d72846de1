using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>The promotional-video camera. Off until the developer tools are built.</summary>
public class CreativeCameraManager : Behaviour
{
    public static bool IsEnabled { get; private set; }
}
