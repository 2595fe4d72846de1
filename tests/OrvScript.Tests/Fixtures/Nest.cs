/*
 * Holds another struct by value, giving two levels of copying.
 */
using Test;

namespace OrvScript.Tests.Fixtures;

public struct Nest
{
    public TestStruct inner;
    public int n;
}
