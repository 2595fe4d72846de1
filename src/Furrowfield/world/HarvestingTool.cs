namespace Furrowfield;

/// <summary>The tool a crop is harvested with.</summary>
public enum HarvestingTool
{
    Synthe = 0,
    Sickle = 1,
    Hand = 2,
}
