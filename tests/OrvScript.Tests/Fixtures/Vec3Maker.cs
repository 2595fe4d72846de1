/*
 * Records in Which whether the three- or two-argument constructor ran.
 */
namespace OrvScript.Tests.Fixtures;

public class Vec3Maker
{
    public string Which;

    public Vec3Maker(float x, float y, float z) => Which = "three " + (x + y + z);

    public Vec3Maker(float x, float y) => Which = "two";
}
