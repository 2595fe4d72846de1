using System.Text;
using OrvScript.OrvScript.csharp_grammar;

namespace OrvScript;

// Type names, resolved to host types while the tree is built.
public sealed partial class BuildAstVisitor
{
    /// <summary>
    /// The type that a dotted path names, through the using table; with type nodes, the generic type of that
    /// many arguments made with their types. None when nothing of that name is known.
    /// </summary>
    public static Type? ResolveType(string path, List<ASTNode?>? typeNodes)
    {
        var name = ScriptContext.ResolveUsing(path);
        bool generic = typeNodes is { Count: > 0 };
        if (generic) name += "`" + typeNodes!.Count;
        var type = TypeConversions.ResolveType(name);
        if (type == null || !generic) return type;
        var arguments = new Type[typeNodes!.Count];
        for (int i = 0; i < arguments.Length; i++)
            arguments[i] = typeNodes[i] is TypeNode { baseType: { } t }
                ? t
                : throw new ScriptException("Unknown type argument " + (i + 1) + " of " + path);
        return type.MakeGenericType(arguments);
    }

    public override ASTNode? VisitType_(CSharpParser.Type_Context context)
    {
        if (context.ChildCount > 1)
        {
            var type = TypeAt(context, 0, "the array");
            for (int i = 1; i < context.ChildCount; i++)
                if (context.GetChild(i) is CSharpParser.Rank_specifierContext rank)
                    type = TypeConversions.MakeArrayType(type, rank.ChildCount - 1);
            return new TypeNode(Line(context), type);
        }
        var found = ResolveType(context.GetText(), null);
        return found != null ? new TypeNode(Line(context), found) : Visit(context.GetChild(0));
    }

    public override ASTNode? VisitSimple_type(CSharpParser.Simple_typeContext context) =>
        new TypeNode(Line(context), TypeConversions.ResolveType(context.GetText()));

    public override ASTNode? VisitPredefined_type(CSharpParser.Predefined_typeContext context) =>
        new TypeNode(Line(context), ResolveType(context.GetText(), null));

    // object and string are keywords here, so that string[] has a base type.
    public override ASTNode? VisitClass_type(CSharpParser.Class_typeContext context) =>
        context.GetChild(0) is CSharpParser.Namespace_or_type_nameContext name
            ? Visit(name)
            : new TypeNode(Line(context), TypeConversions.ResolveType(context.GetText()));

    private static readonly char[] ComposedTypeMarks = { '[', '<', '?' };

    // The right side of "is": looked up by its whole text, else built from its parts (arrays, generics, T?).
    public override ASTNode? VisitIsType(CSharpParser.IsTypeContext context)
    {
        var line = Line(context);
        var text = context.GetText();
        var type = TypeConversions.ResolveType(text);
        if (type != null || text.IndexOfAny(ComposedTypeMarks) < 0) return new TypeNode(line, type);
        if (Visit(context.GetChild(0)) is not TypeNode { baseType: { } t }) return new TypeNode(line, null);
        for (int i = 1; i < context.ChildCount; i++)
        {
            if (context.GetChild(i) is CSharpParser.Rank_specifierContext rank)
                t = TypeConversions.MakeArrayType(t, rank.ChildCount - 1);
            else if (IsToken(context, i, "?") && t is { IsValueType: true } && Nullable.GetUnderlyingType(t) == null)
                t = typeof(Nullable<>).MakeGenericType(t);
            if (t == null) break;
        }
        return new TypeNode(line, t);
    }

    public override ASTNode? VisitNamespace_or_type_name(CSharpParser.Namespace_or_type_nameContext context)
    {
        var line = Line(context);
        var name = new StringBuilder();
        List<ASTNode?>? typeNodes = null;
        for (int k = 0; k < context.ChildCount; k += 2)
        {
            name.Append(context.GetChild(k).GetText());
            if (k + 1 >= context.ChildCount) break;
            if (context.GetChild(k + 1) is CSharpParser.Type_argument_listContext arguments)
            {
                typeNodes ??= new List<ASTNode?>();
                for (int j = 1; j < arguments.ChildCount; j += 2) typeNodes.Add(Visit(arguments.GetChild(j)));
            }
            else name.Append('.');
        }

        var path = name.ToString();
        var type = ResolveType(path, typeNodes);
        if (type != null) return new TypeNode(line, type);
        int dot = path.LastIndexOf('.');
        if (dot < 0) throw new ScriptException("Failed parsing Namespace or Type " + path);
        // A static member of the type that the prefix names.
        return new MemberAccessNode(line, new TypeNode(line, ResolveType(path[..dot], typeNodes)), path[(dot + 1)..]);
    }
}
