using Antlr4.Runtime.Misc;

namespace OrvScript.OrvScript.csharp_grammar;

// Hand-written half of the generated base visitor.
public partial class CSharpParserBaseVisitor<Result>
{
    /// <summary>
    /// The rule of primary expression starts has only labelled alternatives, so the generated visitor has no
    /// method for the rule itself; no context dispatches here.
    /// </summary>
    public virtual Result VisitPrimary_expression_start([NotNull] CSharpParser.Primary_expression_startContext context)
    {
        return VisitChildren(context);
    }
}
