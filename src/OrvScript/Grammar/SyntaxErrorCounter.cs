using Antlr4.Runtime;
using Furrowfield.Engine;

namespace OrvScript.OrvScript.csharp_grammar;

/// <summary>
/// The error listener of one compile: reports each lexer and parser error as <see cref="SyntaxErrorListener"/>
/// does, and stops the compile with one summary line once the text has more errors than the cap.
/// </summary>
internal sealed class SyntaxErrorCounter : IAntlrErrorListener<IToken>, IAntlrErrorListener<int>
{
    private readonly int _cap;

    public SyntaxErrorCounter(int cap) => _cap = cap;

    public int Count { get; private set; }

    public void Attach(Lexer lexer)
    {
        lexer.RemoveErrorListeners();
        lexer.AddErrorListener(this);
    }

    public void Attach(Parser parser)
    {
        parser.RemoveErrorListeners();
        parser.AddErrorListener(this);
    }

    /// <summary>Counts one more error; past the cap the compile ends.</summary>
    public void Add()
    {
        if (++Count > _cap) Stop();
    }

    /// <summary>Ends the compile with the summary line.</summary>
    public void Stop()
    {
        Log.Warning("Script has more than " + _cap + " syntax errors: not built");
        throw new ScriptException("Script has more than " + _cap + " syntax errors");
    }

    public void SyntaxError(TextWriter output, IRecognizer recognizer, IToken offendingSymbol, int line,
        int charPositionInLine, string msg, RecognitionException e)
    {
        Add();
        SyntaxErrorListener.Instance.SyntaxError(output, recognizer, offendingSymbol, line, charPositionInLine, msg, e);
    }

    public void SyntaxError(TextWriter output, IRecognizer recognizer, int offendingSymbol, int line,
        int charPositionInLine, string msg, RecognitionException e)
    {
        Add();
        SyntaxErrorListener.Instance.SyntaxError(output, recognizer, offendingSymbol, line, charPositionInLine, msg, e);
    }
}
