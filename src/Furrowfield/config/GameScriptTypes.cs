using System.Reflection;
using Furrowfield.Engine;
using OrvScript;

namespace Furrowfield;

/// <summary>
/// The game's types that configuration code may reach, registered one by one: the tuning holders and what they
/// hand out. Members that reach files, saves, the network, the console or the configuration itself carry
/// <see cref="ScriptHiddenAttribute"/>.
/// </summary>
public static class GameScriptTypes
{
    private static int _registered;

    public static readonly Type[] Types =
    {
        typeof(GameManagerBase), typeof(GameManager<FarmSave>), typeof(GameController), typeof(DVR), typeof(MoravelConfigMapper),
        typeof(HugeNumber), typeof(EconomySettings), typeof(CropData), typeof(CropDataValues), typeof(CropType),
        typeof(World), typeof(WorldSection), typeof(WorldController), typeof(Parcel), typeof(Parcel.Neighbor),
    };

    /// <summary>
    /// Registers every type of <see cref="Types"/> once per process. Of their methods, the developer console's
    /// commands (actions that save, reload or re-enter the configuration, never tuning) and those that take a
    /// value scripts cannot make are hidden as well.
    /// </summary>
    public static void RegisterAll()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        foreach (var t in Types) ScriptTypeRegistry.Register(t);
        const BindingFlags all = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var t in Types)
            foreach (var m in t.GetMethods(all))
                if (m.IsDefined(typeof(ConsoleCommandAttribute), true) || m.GetParameters().Any(p => !Makeable(p.ParameterType)))
                    ScriptTypeRegistry.HideMember(t, m.Name);
        // the engine's routine handles are not for scripts
        ScriptTypeRegistry.HideMember(typeof(Behaviour), nameof(Behaviour.StopRoutine));
    }

    private static bool Makeable(Type t)
    {
        if (t.IsByRef) t = t.GetElementType()!;
        return t.IsGenericParameter || ScriptTypeRegistry.IsTypeAllowed(t);
    }
}
