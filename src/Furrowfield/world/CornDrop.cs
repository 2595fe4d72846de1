namespace Furrowfield;

/// <summary>The 3D drop of corn.</summary>
public class CornDrop : Drop
{
}
