/*
 * Shares its simple name with Right.Twin; Side tells which one was reached.
 */
namespace OrvScript.Tests.Fixtures.Left;

public static class Twin
{
    public static string Side = "left";
}
