/*
 * Shares its simple name with Left.Twin; Side tells which one was reached.
 */
namespace OrvScript.Tests.Fixtures.Right;

public static class Twin
{
    public static string Side = "right";
}
