using System.Reflection;

namespace OrvScript;

/// <summary>
/// A call: of a script function, or of a host method group, whose overload is chosen by the argument types.
/// The choice is kept while the group and the argument types stay the same, and made again when they change.
/// </summary>
public sealed class MethodCallNode : ASTNode
{
    public ASTNode? method;
    public List<ASTNode?> parametters;

    /// <summary>The host method chosen at the last call.</summary>
    public MethodInfo? _methodInfo;
    private ParameterInfo[]? _parameters;
    // the chosen method's invoker: no binder and no argument array of its own per call
    private MethodInvoker? _invoker;
    private HostCost.Info? _costInfo;
    private List<MethodInfo>? _chosenFrom;
    private Type?[]? _chosenFor;

    public MethodCallNode(int lineNumber, ASTNode? method, List<ASTNode?>? parametters = null) : base(lineNumber)
    {
        this.method = method;
        this.parametters = parametters ?? new List<ASTNode?>();
    }

    public override string ErrorContext =>
        (_methodInfo?.ToString() ?? "Unresolved Method") + " Params(" + parametters.Count + ")";

    public override object? _Evaluate(ExecutionContext context)
    {
        var sc = context._parentScriptContext;
        var args = sc.RentArguments(parametters.Count);
        for (int i = 0; i < args.Length; i++) args[i] = Need(parametters[i], "argument").Evaluate(context);
        var target = Need(method, "method").Evaluate(context);

        // Wrapping errors are thrown after their catch block has ended: inside it the failed frames are still
        // on the stack, and a deep recursion failing level by level would overflow it.
        Exception? failure;
        if (target is FunctionNode function && sc.InRun)
        {
            // A script function called from a script needs no run of its own around the call, and keeps
            // nothing of the argument array, which goes back to the pool.
            try
            {
                var result = function.Call(sc._context, args);
                sc.ReturnArguments(args);
                return result;
            }
            catch (Exception e)
            {
                failure = e;
            }
            throw new ScriptException(
                "Script function call failed " + function + " with parametters " + TypeList(args), failure);
        }
        if (target is ICallable callable)
        {
            try
            {
                return callable.Call(sc, args);
            }
            catch (Exception e)
            {
                failure = e;
            }
            throw new ScriptException(
                "Script function call failed " + callable + " with parametters " + TypeList(args), failure);
        }

        if (target is MethodDesc group)
        {
            if (group.overloads.Count == 0) throw new ScriptException("Missing Method " + group);
            var chosen = ResolveMethodInfo(args, group, (method as MemberAccessNode)?.genericParametters);
            if (chosen == null)
                throw new ScriptException("Unresolved Signature " + group + " with parametters " + TypeList(args));
            var callArgs = TypeConversions.BuildArguments(
                ReferenceEquals(chosen, _methodInfo) && _parameters != null ? _parameters : chosen.GetParameters(), args);
            var instance = chosen.IsStatic ? null : group.IsBound ? group.Instance : context.callerInstance;
            if (instance != null && !InstanceAllowed(instance.GetType()))
                throw new ScriptException("Unresolved Signature " + group + " with parametters " + TypeList(args));
            var cost = ReferenceEquals(chosen, _methodInfo) ? _costInfo ??= HostCost.InfoOf(chosen) : null;
            if (!HostCost.Before(chosen, cost, instance, callArgs, out long charged, out long allocated)) return null;
            object? result;
            try
            {
                result = ReferenceEquals(chosen, _methodInfo)
                    ? (_invoker ??= MethodInvoker.Create(chosen)).Invoke(instance, callArgs.AsSpan())
                    : chosen.Invoke(instance, callArgs);
                failure = null;
            }
            catch (Exception e)
            {
                failure = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
                result = null;
            }
            HostCost.After(charged, allocated);
            if (failure == null)
            {
                // reflection keeps nothing of the argument array
                sc.ReturnArguments(args);
                return result;
            }
            throw new ScriptException("Method call failed " + group + " with parametters " + TypeList(args), failure);
        }

        throw new ScriptException("Unresolved Method on " + SafeTostring(target, "null") + " with parametters " +
                                  TypeList(args));
    }

    // The last receiver type found allowed, and the registry state it was found in.
    private Type? _allowedType;
    private int _allowedVersion = -1;

    private bool InstanceAllowed(Type type)
    {
        int version = TypeConversions.MemberVersion;
        if (type == _allowedType && version == _allowedVersion) return true;
        if (!ScriptTypeRegistry.IsTypeAllowed(type)) return false;
        _allowedType = type;
        _allowedVersion = version;
        return true;
    }

    /// <summary>Chooses the overload for these arguments, reusing the last choice when the group and the
    /// argument types are the same; none when no overload accepts them.</summary>
    public MethodInfo? ResolveMethodInfo(object?[] paramsValues, MethodDesc methodObj, Type[]? genericParams)
    {
        if (_methodInfo != null && ReferenceEquals(_chosenFrom, methodObj.overloads) && SameTypes(_chosenFor, paramsValues))
            return _methodInfo;
        var types = TypeConversions.GetTypes(paramsValues);
        var chosen = methodObj.resolveMethod(types, genericParams, null);
        if (chosen != null)
        {
            _methodInfo = chosen;
            _invoker = null;
            _parameters = chosen.GetParameters();
            _costInfo = null;
            _chosenFrom = methodObj.overloads;
            _chosenFor = types;
        }
        return chosen;
    }

    private static bool SameTypes(Type?[]? types, object?[] values)
    {
        if (types == null || types.Length != values.Length) return false;
        for (int i = 0; i < types.Length; i++)
            if (types[i] != values[i]?.GetType()) return false;
        return true;
    }
}
