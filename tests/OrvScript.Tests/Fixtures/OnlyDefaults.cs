/*
 * Lacks a parameterless constructor; creation without arguments needs the default x = 1.
 */
namespace OrvScript.Tests.Fixtures;

public class OnlyDefaults
{
    public int X;

    public OnlyDefaults(int x = 1) => X = x;
}
