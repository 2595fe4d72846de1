/*
 * Combines instance, static, overridden, internal and generic members on top of TestObjectBase,
 * from which it inherits field b and BaseMethod.
 */
namespace Test;

public class TestObject : TestObjectBase
{
    public int a;
    public TestObject? t;
    public TestEnum e;
    public TestObject[]? ta;

    public static string StaticField = "";

    public static string StaticProperty { get; set; } = "";

    /// <summary>
    /// Also answers calls made through a TestObjectBase reference.
    /// </summary>
    public override string VirtualMethod() => "TestObject.VirtualMethod";

    internal void InternalMethod() => System.Console.WriteLine("Internal Method");

    public int foo(int a, int b) => a + b;

    public string? GenericMethod<T>() => typeof(T).FullName;

    public static string StaticMethod() => "TestObjectBase.StaticMethod";
}
