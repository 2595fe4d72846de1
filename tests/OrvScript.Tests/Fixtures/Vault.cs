/*
 * Carries ScriptHidden on the whole type, not on single members.
 */
namespace OrvScript.Tests.Fixtures;

[ScriptHidden]
public static class Vault
{
    public static int Gold = 100;
}
