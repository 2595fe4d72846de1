/*
 * Resolves a name on a receiver and reads, writes or binds it. Receiver turns the left side into a
 * type and an instance, Lookup finds the field or property and keeps the answer, and _Evaluate
 * falls back to a method group, then to a component. Reading a struct gives a boxed copy, so
 * Remember notes its owner and member. After a write, WriteBackStruct and SetBack call each other
 * along the chain of receiver nodes, storing each changed copy in its owner until an owner is no
 * struct.
 */
using System.Reflection;
using Furrowfield.Engine;

namespace OrvScript;

/// <summary>
/// receiver.name: a field, a property, a method group, or a component of a scene object. A type as receiver
/// means a static access. A struct read here remembers where it came from, so that writing one of its fields
/// writes the changed struct back into its owner.
/// </summary>
public sealed class MemberAccessNode : ASTNode, ICleanable
{
    public ASTNode? variable;
    public string name;
    public Type[]? genericParametters;

    /// <summary>
    /// Owner and member of the last struct read. The owner is null for a static member, so SetBack
    /// tests the member to see whether anything is remembered.
    /// </summary>
    private object? _ownerCached;
    private MemberInfo? _memberCached;

    public MemberAccessNode(int lineNumber, ASTNode? variable, string name, Type[]? genericParametters = null)
        : base(lineNumber)
    {
        this.variable = variable;
        this.name = name;
        this.genericParametters = genericParametters;
    }

    public override string ErrorContext
    {
        get
        {
            var text = name ?? "(null)";
            if (genericParametters != null)
                text += "<" + string.Join(", ", genericParametters.Select(t => t?.FullName ?? "null")) + ">";
            return text;
        }
    }

    // The last lookup: for which receiver type, member name and registry state, and what it found.
    private Type? _lookupType;
    /// <summary>
    /// Compared by reference, which is cheap; an equal name held in another string object only
    /// costs a new lookup.
    /// </summary>
    private string? _lookupName;
    private int _lookupVersion = -1;
    private bool _lookupAllowed;
    private MemberInfo? _lookupMember;
    /// <summary>
    /// Filled on the first need for a method and cleared with each new lookup, so one type's
    /// methods are not offered for another.
    /// </summary>
    private MethodDesc? _lookupGroup;
    private MethodDesc? _boundGroup;

    private MemberInfo? Lookup(Type type)
    {
        int version = TypeConversions.MemberVersion;
        // The name is part of the key because it is a public field that may be replaced after the
        // tree is built.
        if (type != _lookupType || !ReferenceEquals(name, _lookupName) || version != _lookupVersion)
        {
            // A type that is not allowed yields no member here and no method group in _Evaluate.
            _lookupAllowed = ScriptTypeRegistry.IsTypeAllowed(type);
            _lookupMember = _lookupAllowed ? TypeConversions.ResolveFieldOrProperty(type, name) : null;
            _lookupGroup = null;
            _lookupType = type;
            _lookupName = name;
            _lookupVersion = version;
        }
        return _lookupMember;
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        var (type, instance) = Receiver(context);
        var member = Lookup(type);
        if (member is FieldInfo field) return Remember(instance, field, field.GetValue(instance), context);
        // A property without a public getter is not read; the search goes on to methods and
        // components.
        if (member is PropertyInfo property && property.GetMethod is { IsPublic: true })
            return Remember(instance, property, property.GetValue(instance), context);
        if (_lookupAllowed)
        {
            var group = _lookupGroup ??= TypeConversions.ResolveMethodInHierarchy(type, name);
            if (group.overloads.Count > 0)
            {
                // MethodCallNode uses this instance when the group is not bound. It evaluates its
                // arguments before its method, so a member access inside an argument cannot
                // overwrite the value set here.
                context.callerInstance = instance;
                // The bound group is reused while the overload list and the instance are the same
                // objects. A static access compares null with null and is reused too.
                if (!ReferenceEquals(_boundGroup?.overloads, group.overloads) || !ReferenceEquals(_boundGroup!.Instance, instance))
                    _boundGroup = group.Bind(instance);
                return _boundGroup;
            }
        }
        // Tried last, so a field, readable property or method hides a component of the same name.
        if (instance is GameObject go) return ScriptScene.FindComponent(go, name);
        throw new ScriptException("Invalid Member " + name + " on " + type.FullName);
    }

    public override object? _Set(object? value, ExecutionContext context)
    {
        var (type, instance) = Receiver(context);
        var member = Lookup(type);
        object? converted;
        if (member is FieldInfo field && ScriptTypeRegistry.IsFieldWritable(field))
        {
            converted = TypeConversions.ConvertType(value, field.FieldType);
            field.SetValue(instance, converted);
        }
        else if (member is PropertyInfo property && ScriptTypeRegistry.IsPropertyWritable(property))
        {
            converted = TypeConversions.ConvertType(value, property.PropertyType);
            // Charged on the converted value and before the setter runs.
            HostCost.ChargePropertyWrite(property.Name, converted);
            property.SetValue(instance, converted);
        }
        else throw new ScriptException("Cannot set member " + name + " of " + type.FullName);
        // For a.b.c.x = 1 with structs b and c, x was set on a copy of c. This stores that copy in
        // the copy of b, then that one in a, where the chain ends if a is a class instance.
        WriteBackStruct(instance);
        return converted;
    }

    private (Type type, object? instance) Receiver(ExecutionContext context)
    {
        if (variable == null) throw new ScriptException("Unresolved variable for member access " + name);
        var receiver = variable.Evaluate(context)
                       ?? throw new ScriptException("Null value for member access " + name);
        // A receiver that evaluates to a Type gives a static access with a null instance,
        // whichever expression produced it.
        return receiver is Type t ? (t, null) : (receiver.GetType(), receiver);
    }

    private object? Remember(object? owner, MemberInfo member, object? value, ExecutionContext context)
    {
        // Only structs need this: a class instance is shared by reference, so a change to it needs
        // no storing back.
        if (value != null && TypeConversions.isStruct(value.GetType()))
        {
            _ownerCached = owner;
            _memberCached = member;
            context._parentScriptContext.AddCleanable(this);
        }
        return value;
    }

    /// <summary>After a field of the struct <paramref name="parent"/> changed, writes it back to where the
    /// receiver node read it from: an array element, an indexer, or a field or property of its owner.</summary>
    public void WriteBackStruct(object? parent)
    {
        // A null parent comes from a static access; neither it nor a class instance has a copy to
        // return.
        if (parent == null || !TypeConversions.isStruct(parent.GetType())) return;
        // Other receivers, such as a name or a call, match no case and nothing is written back for
        // them.
        switch (variable)
        {
            case IndexerAccessNode indexer:
                indexer.SetBack(parent);
                break;
            case MemberAccessNode member:
                member.SetBack(parent);
                break;
        }
    }

    /// <summary>Stores a changed struct into the member this node last read it from.</summary>
    internal void SetBack(object value)
    {
        var member = _memberCached;
        // Empty before the first struct read and after Cleanup.
        if (member == null) return;
        var owner = _ownerCached;
        if (member is FieldInfo field && ScriptTypeRegistry.IsFieldWritable(field))
            field.SetValue(owner, value);
        else if (member is PropertyInfo property && ScriptTypeRegistry.IsPropertyWritable(property))
            property.SetValue(owner, value);
        else return;
        // The owner may itself be a copy of a struct, so the change is passed on to the node it
        // was read from.
        WriteBackStruct(owner);
    }

    /// <summary>
    /// Registered through AddCleanable on each struct read; clearing both fields releases the owner
    /// and turns a later SetBack into a no-op.
    /// </summary>
    public void Cleanup()
    {
        _ownerCached = null;
        _memberCached = null;
    }
}
