using Test;

namespace OrvScript.Tests.Fixtures;

/// <summary>Structs behind fields, properties, lists and arrays, and a callable field.</summary>
public class Holder
{
    public TestStruct Field;
    public TestStruct Prop { get; set; }
    public Nest Nested;
    public Nest NestedProp { get; set; }
    public ICallable? Callback;
    public List<TestStruct> List = new() { new TestStruct(1, 1, TestEnum.A) };
    public TestStruct[] Array = new TestStruct[2];
}
