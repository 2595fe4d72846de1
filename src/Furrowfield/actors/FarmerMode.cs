using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield;

/// <summary>One tool set of the player: body colour, the tool models put into the hand, effects and tool volumes.</summary>
public class FarmerMode
{
    public Color FarmerColor = Color.White;
    public GameObject? Sycthe;
    public GameObject? SeedBag;
    public GameObject? WaterCan;
    public SmoothFXActivation? WaterFX;
    public SmoothFXActivation? SeedFX;
    /// <summary>Half extents of the water box.</summary>
    public Vector3 BoundWater;
    /// <summary>Its x is the radius of the seed sphere.</summary>
    public Vector3 BoundSeed;
    public float SlashingSpeed = 1f;
}
