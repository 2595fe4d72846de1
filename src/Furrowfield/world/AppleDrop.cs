namespace Furrowfield;

/// <summary>The 3D drop of apples.</summary>
public class AppleDrop : Drop
{
}
