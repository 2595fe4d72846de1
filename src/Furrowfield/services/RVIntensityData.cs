namespace Furrowfield;

/// <summary>One value per rewarded-ad count band, set in the scene.</summary>
public class RVIntensityData
{
    public List<float> Values = new();
}
