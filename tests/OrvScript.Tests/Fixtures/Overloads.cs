/*
 * Mostly returns a text naming the parameter type that was taken, so a caller sees which overload
 * was chosen.
 */
namespace OrvScript.Tests.Fixtures;

/// <summary>Overload sets that show which candidate the overload choice takes.</summary>
public static class Overloads
{
    /// <summary>
    /// HugeAmount converts implicitly from double, so a double argument fits both overloads.
    /// </summary>
    public static string Real(HugeAmount h) => "huge";
    public static string Real(double x) => "double";

    public static string Root(double x) => "double";
    public static string Root(object x) => "object";

    public static string Width(int x) => "int";
    public static string Width(float x) => "float";

    public static string Nullable(IComparable c) => "comparable";
    public static string Nullable(string s) => "string";

    public static string Exact(long x) => "long";
    public static string Exact(object x) => "object";

    public static string Pick(long x) => "long";
    public static string Pick(string s) => "string";

    /// <summary>
    /// Omitting b adds 10, so Sum(5) gives 15.
    /// </summary>
    public static long Sum(long a, long b = 10) => a + b;

    public static long Two(long a, long b) => a + b;

    /// <summary>
    /// Names the type argument by its runtime name: long gives "generic Int64".
    /// </summary>
    public static string Gen<T>() => "generic " + typeof(T).Name;
    public static string Gen(long x) => "plain";

    public static string Enum(Test.TestEnum e) => e.ToString();
}
