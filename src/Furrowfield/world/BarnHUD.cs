using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>A barn's panel over the world. Until barns are built it shows nothing.</summary>
public class BarnHUD : Behaviour
{
    public void Init(Barn barn) { }
}
