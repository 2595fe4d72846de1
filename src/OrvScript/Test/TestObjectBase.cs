/*
 * Supplies the inherited side of TestObject, including the virtual method that TestObject
 * overrides.
 */
namespace Test;

public class TestObjectBase
{
    public int b;

    public string BaseMethod() => "TestObjectBase.BaseMethod";

    public virtual string VirtualMethod() => "TestObjectBase.VirtualMethod";

    public static string StaticBaseMethod() => "TestObjectBase.StaticBaseMethod";
}
