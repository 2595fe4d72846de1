namespace Furrowfield;

/// <summary>The creative camera panel's tabs.</summary>
public enum Tab
{
    Main = 0,
    Settings = 1,
}
