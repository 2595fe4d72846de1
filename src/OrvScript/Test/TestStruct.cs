/*
 * Groups two integers with a TestEnum and prints them: 1, 2 and A give "(1,2,A)".
 */
namespace Test;

public struct TestStruct
{
    public int a;
    public int b;
    public TestEnum e;

    public TestStruct(int a, int b, TestEnum e)
    {
        this.a = a;
        this.b = b;
        this.e = e;
    }

    public override string ToString() => "(" + a + "," + b + "," + e + ")";
}
