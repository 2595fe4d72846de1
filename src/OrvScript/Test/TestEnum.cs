/*
 * Values start at 1, so default(TestEnum) matches neither named value.
 */
namespace Test;

public enum TestEnum
{
    A = 1,
    B = 2,
}
