using Antlr4.Runtime;
using Furrowfield.Engine;

namespace OrvScript.OrvScript.csharp_grammar;

/// <summary>
/// Reports lexer and parser errors to the game log, worded as the runtime's console listener words them
/// ("line 3:7 mismatched input ..."). Recovery stays the default strategy's.
/// </summary>
public sealed class SyntaxErrorListener : IAntlrErrorListener<IToken>, IAntlrErrorListener<int>
{
    public static readonly SyntaxErrorListener Instance = new();

    private SyntaxErrorListener() { }

    /// <summary>Replaces the lexer's listeners (the console one by default) with this one.</summary>
    public static void Attach(Lexer lexer)
    {
        lexer.RemoveErrorListeners();
        lexer.AddErrorListener(Instance);
    }

    /// <summary>Replaces the parser's listeners (the console one by default) with this one.</summary>
    public static void Attach(Parser parser)
    {
        parser.RemoveErrorListeners();
        parser.AddErrorListener(Instance);
    }

    private static string Format(int line, int charPositionInLine, string msg) =>
        "line " + line + ":" + charPositionInLine + " " + msg;

    public void SyntaxError(TextWriter output, IRecognizer recognizer, IToken offendingSymbol, int line,
        int charPositionInLine, string msg, RecognitionException e) =>
        Log.Error(Format(line, charPositionInLine, msg));

    public void SyntaxError(TextWriter output, IRecognizer recognizer, int offendingSymbol, int line,
        int charPositionInLine, string msg, RecognitionException e) =>
        Log.Error(Format(line, charPositionInLine, msg));
}
