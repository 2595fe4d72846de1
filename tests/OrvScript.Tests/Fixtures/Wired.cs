/*
 * Sets members of differing writability side by side: delegates, readonly fields, an init-only
 * property and plain fields. The base class lies outside the namespaces that FixtureTypes
 * registers.
 */
using OrvScript.Tests.Unregistered;
using Test;

namespace OrvScript.Tests.Fixtures;

/// <summary>A registered type with delegates, read-only members and an unregistered base class.</summary>
public class Wired : HiddenBase
{
    public static Wired Instance = new();

    public Func<long> Hook = () => 1;
    public Action? Done;
    public Wired.Notice? Opted;
    public readonly long Fixed = 1;
    public readonly TestStruct FixedStruct = new(1, 1, TestEnum.A);
    public long Init { get; init; } = 2;
    public long Plain = 3;
    public long Later = 4;

    public delegate long Notice(long value);

    public long Own() => Plain;

    /// <summary>
    /// Never invokes the hook, so only passing the argument matters.
    /// </summary>
    public static long TakesHook(Func<long> hook) => 0;
}
