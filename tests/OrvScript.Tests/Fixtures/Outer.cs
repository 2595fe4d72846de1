/*
 * Nests a public class whose static field shows it was reached.
 */
namespace OrvScript.Tests.Fixtures;

public class Outer
{
    public class Inner
    {
        public static string Where = "inner";
    }
}
