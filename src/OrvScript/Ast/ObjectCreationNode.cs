/*
 * Evaluates a "new" expression, and _Evaluate takes one of two routes depending on whether the
 * type is an array. An object gets its arguments evaluated first, because their runtime types
 * choose the constructor; the new object is then filled by FillCollection if an initializer was
 * written. An array goes to CreateArray, which takes its sizes either from the length expressions
 * or from the shape of the initializer, whose entries are looked up through Entry. Problems with
 * the type, the lengths or the initializer's shape are raised as ScriptException at run time, not
 * when the node is built.
 */
using System.Collections;

namespace OrvScript;

/// <summary>new: an object through its best-fitting constructor (optionally filled from a collection
/// initializer), or an array from its lengths or from nested initializer rows.</summary>
public sealed class ObjectCreationNode : ASTNode
{
    /// <summary>
    /// Null stands for a type that was not resolved while building; _Evaluate reports it when the
    /// node runs.
    /// </summary>
    public Type? objectType;
    public List<ASTNode?>? parametters;
    /// <summary>
    /// Holds plain element expressions, or for a rank above 1 ExpressionsListNode rows nested one
    /// level per further dimension.
    /// </summary>
    public List<ASTNode?>? arrayInitializer;
    public List<ASTNode?>? arrayDimentions;

    public ObjectCreationNode(int lineNumber, Type? objectType, List<ASTNode?>? parametters = null,
        List<ASTNode?>? arrayDimentions = null, List<ASTNode?>? arrayInitializer = null) : base(lineNumber)
    {
        this.objectType = objectType;
        this.parametters = parametters;
        this.arrayDimentions = arrayDimentions;
        this.arrayInitializer = arrayInitializer;
    }

    public override string ErrorContext
    {
        get
        {
            var text = objectType?.FullName ?? "Unresolved Type";
            if (arrayDimentions is { Count: > 0 }) text += " Dimentions:" + arrayDimentions.Count;
            if (arrayInitializer != null) text += " Initializer:" + arrayInitializer.Count;
            return text;
        }
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        var type = objectType ?? throw new ScriptException("Cannot create an object of an unresolved type");
        if (type.IsArray) return CreateArray(type, context);

        var args = new object?[parametters?.Count ?? 0];
        for (int i = 0; i < args.Length; i++) args[i] = Need(parametters![i], "argument").Evaluate(context);
        var types = TypeConversions.GetTypes(args);
        if (!ScriptTypeRegistry.IsTypeAllowed(type))
            throw new ScriptException("Unresolved constructor " + type.FullName + ToStringList(types));

        object created;
        // The argument types are those of the evaluated values, so the same script line can reach
        // different constructors on different runs.
        if (args.Length > 0)
        {
            var ctor = TypeConversions.ResolveConstructor(type, types)
                       ?? throw new ScriptException("Unresolved constructor " + type.FullName + ToStringList(types));
            created = TypeConversions.InvokeHost(ctor, null, TypeConversions.BuildArguments(ctor.GetParameters(), args))!;
        }
        else if (type.IsValueType)
        {
            // A struct need not declare a parameterless constructor, so looking one up could yield
            // null; Activator creates the default value regardless.
            created = Activator.CreateInstance(type)!;
        }
        else
        {
            var ctor = type.GetConstructor(Type.EmptyTypes);
            // An abstract class can still have a parameterless constructor, so finding one is not
            // enough to create an instance.
            if (ctor == null || type.IsAbstract || !ScriptTypeRegistry.IsMemberAllowed(ctor))
                throw new ScriptException("No parameterless constructor on " + type.FullName);
            created = TypeConversions.InvokeHost(ctor, null, Array.Empty<object?>())!;
        }

        if (arrayInitializer != null) FillCollection(created, context);
        return created;
    }

    private void FillCollection(object created, ExecutionContext context)
    {
        var runtimeType = created.GetType();
        // The first generic argument is taken as the element type, so a List<long> passes, while a
        // Dictionary is refused because it is not an IList.
        if (created is not IList list || !runtimeType.IsGenericType)
            throw new ScriptException("A collection initializer needs a list, not " + runtimeType.FullName);
        var elementType = runtimeType.GetGenericArguments()[0];
        // Entries are converted before Add because a generic list refuses a boxed value of another
        // type: 1 must become a long to enter a List<long>.
        foreach (var entry in arrayInitializer!)
            list.Add(TypeConversions.ConvertType(Need(entry, "initializer entry").Evaluate(context), elementType));
    }

    private Array CreateArray(Type arrayType, ExecutionContext context)
    {
        var elementType = arrayType.GetElementType()!;
        if (!ScriptTypeRegistry.IsTypeAllowed(arrayType))
            throw new ScriptException("Unresolved constructor " + arrayType.FullName + "()");
        int rank = arrayType.GetArrayRank();
        if (arrayInitializer == null)
        {
            var dims = arrayDimentions ?? new List<ASTNode?>();
            if (dims.Count != rank)
                throw new ScriptException("Array of rank " + rank + " created with " + dims.Count + " lengths");
            var lengths = new int[dims.Count];
            long total = 1;
            for (int i = 0; i < lengths.Length; i++)
            {
                lengths[i] = TypeConversions.ToInt32(Need(dims[i], "array length").Evaluate(context));
                if (lengths[i] < 0) throw new ScriptException("Negative array length " + lengths[i]);
                // Multiplies the lengths without overflowing: 3 and 4 give 1, 3, 12, and a product
                // too big for a long stays at long.MaxValue. Testing for zero first avoids a
                // division by zero and keeps the total at 0 from then on.
                total = lengths[i] == 0 || total == 0 ? 0 : total > long.MaxValue / lengths[i] ? long.MaxValue : total * lengths[i];
            }
            // The charge has to come before the allocation, so that a refusal stops the array from
            // being created.
            HostCost.ChargeArray(total);
            return Array.CreateInstance(elementType, lengths);
        }

        // Lengths: the entry count at the top, then the count of the first row at each further level.
        var sizes = new int[rank];
        List<ASTNode?> row = arrayInitializer;
        // For {{1,2,3},{4,5,6}} at rank 2 this gives sizes 2 and 3. The descent stops at the last
        // level, so elements themselves are not inspected.
        for (int k = 0; k < rank; k++)
        {
            sizes[k] = row.Count;
            if (k + 1 < rank)
                row = row.Count > 0 && row[0] is ExpressionsListNode next
                    ? next.expressions
                    : throw new ScriptException("Array initializer has fewer levels than the array's rank " + rank);
        }
        var array = Array.CreateInstance(elementType, sizes);
        // Without this exit, {{},{}} with sizes 2 and 0 would ask Entry for the first item of an
        // empty row and throw.
        if (array.Length == 0) return array;

        // The first index runs fastest inside each combination of the others (the last of those fastest).
        var idx = new int[rank];
        while (true)
        {
            for (idx[0] = 0; idx[0] < sizes[0]; idx[0]++)
            {
                var entry = Entry(idx);
                array.SetValue(TypeConversions.ConvertType(Need(entry, "initializer entry").Evaluate(context), elementType), idx);
            }
            // Advances the remaining indexes like an odometer, carrying from the last towards
            // index 1. Sizes 2 and 3 visit (0,0), (1,0), (0,1), (1,1), (0,2), (1,2). At rank 1, d
            // starts at 0 and the loop ends after one pass. Script side effects in entries follow
            // this order.
            int d = rank - 1;
            while (d >= 1)
            {
                if (++idx[d] < sizes[d]) break;
                idx[d] = 0;
                d--;
            }
            if (d < 1) break;
        }
        return array;
    }

    /// <summary>
    /// Follows one index per level down the nested rows and returns the node at the last level
    /// unevaluated; a short or missing row throws.
    /// </summary>
    private ASTNode? Entry(int[] idx)
    {
        List<ASTNode?> row = arrayInitializer!;
        for (int k = 0; ; k++)
        {
            if (idx[k] >= row.Count) throw new ScriptException("Array initializer row is shorter than the first row");
            var node = row[idx[k]];
            if (k == idx.Length - 1) return node;
            row = node is ExpressionsListNode next
                ? next.expressions
                : throw new ScriptException("Array initializer row is missing");
        }
    }
}
