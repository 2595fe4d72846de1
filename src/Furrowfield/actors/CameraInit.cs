using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>Camera set-up at start. The engine's cameras always have what the water shading reads, so nothing is left to switch on.</summary>
public class CameraInit : Behaviour
{
}
