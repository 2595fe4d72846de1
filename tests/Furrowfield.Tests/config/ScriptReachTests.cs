/*
 * Checks by reflection what a script could get hold of through the registered game types. Offences
 * registers the types, walks their public members, skips those the registry refuses and yields one
 * text for each doubtful type or name. The single test collects these texts and prints them when
 * it fails, so a newly registered type or member is covered without a change here.
 */
using System.Reflection;
using OrvScript;

namespace Furrowfield.Tests;

/// <summary>What configuration code can reach of the game.</summary>
public class ScriptReachTests
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    // string members whose names sound like files or addresses, reviewed: they hold no path a script could misuse
    private static readonly HashSet<string> ReviewedNames = new(StringComparer.Ordinal);

    private static IEnumerable<string> Offences()
    {
        GameScriptTypes.RegisterAll();
        foreach (var type in GameScriptTypes.Types)
            foreach (var member in type.GetMembers(All))
            {
                if (member is not (FieldInfo or PropertyInfo or MethodInfo) || !ScriptTypeRegistry.IsMemberAllowed(member)) continue;
                var (value, parameters) = member switch
                {
                    FieldInfo f => (f.FieldType, Array.Empty<Type>()),
                    PropertyInfo p => (p.PropertyType, p.GetIndexParameters().Select(i => i.ParameterType).ToArray()),
                    MethodInfo m => (m.ReturnType, m.GetParameters().Select(i => i.ParameterType).ToArray()),
                    _ => (typeof(void), Array.Empty<Type>()),
                };
                // An entry in ReviewedNames must have this Type.Member form; it lifts only the
                // name check at the end, not the type checks.
                var name = $"{type.Name}.{member.Name}";
                foreach (var t in parameters.Append(value))
                {
                    // A ref or out parameter has a by-reference type of its own, so the type
                    // behind it is the one judged.
                    var bare = t.IsByRef ? t.GetElementType()! : t;
                    if (bare == typeof(void)) continue;
                    if (typeof(Stream).IsAssignableFrom(bare) || typeof(Delegate).IsAssignableFrom(bare) || bare.Name.Contains("Http", StringComparison.Ordinal))
                        yield return $"{name}: {bare.Name}";
                    else if (!ScriptTypeRegistry.IsTypeAllowed(bare) && !bare.IsGenericParameter)
                        yield return $"{name}: unregistered {bare.Name}";
                }
                if ((value == typeof(string) || parameters.Contains(typeof(string)))
                    && new[] { "File", "Path", "Url", "URL", "Dir" }.Any(w => member.Name.Contains(w, StringComparison.Ordinal))
                    && !ReviewedNames.Contains(name))
                    yield return $"{name}: a string that names a file or address";
            }
    }

    [Fact]
    public void NoReachableMemberHandsOutStreamsClientsDelegatesFilesOrUnregisteredTypes()
    {
        // Overloads, or a method that both takes and returns the same type, yield the same text
        // more than once.
        var offences = Offences().Distinct().ToList();
        Assert.True(offences.Count == 0, string.Join("\n", offences));
    }
}
