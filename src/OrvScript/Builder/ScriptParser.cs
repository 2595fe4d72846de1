using System.Runtime.CompilerServices;
using Antlr4.Runtime;
using OrvScript.OrvScript.csharp_grammar;

namespace OrvScript;

/// <summary>The generated parser, stopped with an error instead of a stack overflow on deeply nested text.</summary>
internal sealed class ScriptParser : CSharpParser
{
    public ScriptParser(ITokenStream input) : base(input, TextWriter.Null, TextWriter.Null) { }

    public override void EnterRule(ParserRuleContext localctx, int state, int ruleIndex)
    {
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new ScriptException("Script nested too deeply to parse");
        base.EnterRule(localctx, state, ruleIndex);
    }
}
