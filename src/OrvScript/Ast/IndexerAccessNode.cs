/*
 * Reads and writes an element through an array or an indexer property. Both paths first evaluate
 * the receiver and check its type, then evaluate the indices; arrays take integers, while indexers
 * go through ResolveIndices, which picks the property and converts the indices to its parameters.
 * A read that yields a struct hands out a boxed copy and remembers the container and indices.
 * MemberAccessNode calls SetBack after changing a field of that copy, and Cleanup drops what was
 * remembered.
 */
using System.Reflection;

namespace OrvScript;

/// <summary>
/// receiver[indices]: an array element or an indexer property. A struct read here remembers where it came
/// from, so that a following field write can store the changed struct back.
/// </summary>
public sealed class IndexerAccessNode : ASTNode, ICleanable
{
    public ASTNode? variable;
    public List<ASTNode?> indicesExpression;

    /// <summary>The indexer property chosen for this node.</summary>
    public PropertyInfo? _indexerProperty;
    /// <summary>
    /// The receiver type for which _indexerProperty was chosen; the two are set together and mean
    /// nothing apart.
    /// </summary>
    private Type? _indexerOwnerType;
    /// <summary>
    /// Container and indices of the last remembered read. SetBack uses these values instead of
    /// evaluating the expressions again, so in items[next()].x = 5 the call to next runs once and
    /// the struct returns to the element it came from.
    /// </summary>
    public object? _arrayCached;
    public object?[]? _indicesCached;

    public IndexerAccessNode(int lineNumber, ASTNode? variable, List<ASTNode?>? indicesExpression = null)
        : base(lineNumber)
    {
        this.variable = variable;
        this.indicesExpression = indicesExpression ?? new List<ASTNode?>();
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        var target = Indexed(context);
        if (target is Array array)
        {
            var idx = ArrayIndices(context);
            var element = array.GetValue(idx);
            if (element != null && TypeConversions.isStruct(element.GetType()))
            {
                // For points[2].x = 5, this keeps points and {2}. The field is then set on the
                // boxed copy returned below, and SetBack stores that copy in points[2]; without
                // this step the array would keep its old element.
                _arrayCached = array;
                // Boxed so that one field can hold array indices and indexer arguments alike;
                // SetBack unboxes them to int for an array.
                _indicesCached = idx.Cast<object?>().ToArray();
                context._parentScriptContext.AddCleanable(this);
            }
            return element;
        }
        var indices = ResolveIndices(context, target.GetType());
        _arrayCached = target;
        _indicesCached = indices;
        var value = _indexerProperty!.GetValue(target, indices);
        if (value != null && TypeConversions.isStruct(value.GetType()))
            context._parentScriptContext.AddCleanable(this);
        return value;
    }

    public override object? _Set(object? value, ExecutionContext context)
    {
        var target = Indexed(context);
        if (target is Array array)
        {
            var idx = ArrayIndices(context);
            // Array.SetValue needs a value that fits the element type, hence the conversion first.
            array.SetValue(TypeConversions.ConvertType(value, array.GetType().GetElementType()), idx);
            return value;
        }
        var indices = ResolveIndices(context, target.GetType());
        var property = _indexerProperty!;
        // Checked after the indices are evaluated and before the value is converted, so a refused
        // write has already run the index expressions.
        if (!ScriptTypeRegistry.IsPropertyWritable(property))
            throw new ScriptException("Cannot set indexer of " + target.GetType().FullName);
        var converted = TypeConversions.ConvertType(value, property.PropertyType);
        property.SetValue(target, converted, indices);
        return converted;
    }

    private object Indexed(ExecutionContext context)
    {
        // The receiver is evaluated before the indices, on reads and writes alike, and a null
        // result stops the access before an index runs.
        var target = Need(variable, "indexed value").Evaluate(context)
                     ?? throw new ScriptException("Cannot index a null value");
        if (!ScriptTypeRegistry.IsTypeAllowed(target.GetType()))
            throw new ScriptException("No indexer on " + target.GetType().FullName);
        return target;
    }

    private int[] ArrayIndices(ExecutionContext context)
    {
        // One entry per index expression, so grid[1, 2] gives {1, 2}; the array itself rejects a
        // count that differs from its rank.
        var idx = new int[indicesExpression.Count];
        for (int i = 0; i < idx.Length; i++)
            idx[i] = TypeConversions.ToInt32(Need(indicesExpression[i], "index").Evaluate(context));
        return idx;
    }

    /// <summary>Evaluates the indices and converts them to the chosen indexer's parameter types.</summary>
    public object?[] ResolveIndices(ExecutionContext context, Type varType)
    {
        var values = new object?[indicesExpression.Count];
        for (int i = 0; i < values.Length; i++) values[i] = Need(indicesExpression[i], "index").Evaluate(context);
        // Needs the raw values, since the overload is chosen by their types; the conversion to the
        // parameter types comes afterwards.
        ResolveIndexerProperty(varType, values);
        var ps = _indexerProperty!.GetIndexParameters();
        // Guards the loop below, which pairs each value with the parameter at the same position.
        if (ps.Length != values.Length)
            throw new ScriptException("Indexer of " + varType.FullName + " takes " + ps.Length + " indices");
        for (int i = 0; i < values.Length; i++) values[i] = TypeConversions.ConvertType(values[i], ps[i].ParameterType);
        return values;
    }

    /// <summary>Chooses the indexer for the first indices of this node, and again when the indexed type changes.</summary>
    public void ResolveIndexerProperty(Type varType, object?[] indices)
    {
        if (_indexerProperty != null && _indexerOwnerType == varType) return;
        var property = TypeConversions.ResolveIndexer(varType, TypeConversions.GetTypes(indices))
                       ?? throw new ScriptException("No indexer on " + varType.FullName + " for " + TypeList(indices));
        _indexerProperty = property;
        _indexerOwnerType = varType;
    }

    /// <summary>Stores a changed struct back where this node last read it.</summary>
    public void SetBack(object? value)
    {
        // Nothing is remembered before a first read or after Cleanup, and the call then does
        // nothing.
        if (_arrayCached == null || _indicesCached == null) return;
        if (_arrayCached is Array array)
        {
            array.SetValue(value, _indicesCached.Select(i => (int)i!).ToArray());
            // An array write-back is good for one use; the next one needs a fresh read.
            Cleanup();
            return;
        }
        _indexerProperty?.SetValue(_arrayCached, value, _indicesCached);
    }

    public void Cleanup()
    {
        _arrayCached = null;
        _indicesCached = null;
    }
}
