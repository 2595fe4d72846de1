using Antlr4.Runtime;
using Furrowfield.Engine;
using OrvScript.OrvScript;

namespace OrvScript.Tests.Grammar;

public class LexerTests
{
    /// <summary>
    /// A slash is part of a name once the name has begun, so "a/b" is one identifier and division
    /// after a name needs a blank before the slash. In the same way "a/=2" gives the name "a/" and
    /// a plain "=", and "a//note" holds no comment. A digit cannot start a name, so "2/x" does
    /// divide. A $ can only begin a name, which is why "a$b" splits in two.
    /// </summary>
    public static TheoryData<string, string[]> Identifiers => new()
    {
        { "a/b", ["IDENTIFIER a/b"] },
        { "a / b", ["IDENTIFIER a", "WHITESPACES@1", "DIV /", "WHITESPACES@1", "IDENTIFIER b"] },
        { "x=y/2;", ["IDENTIFIER x", "ASSIGNMENT =", "IDENTIFIER y/2", "SEMICOLON ;"] },
        { "2/x", ["INTEGER_LITERAL 2", "DIV /", "IDENTIFIER x"] },
        { "a.b/c", ["IDENTIFIER a", "DOT .", "IDENTIFIER b/c"] },
        { "a/=2", ["IDENTIFIER a/", "ASSIGNMENT =", "INTEGER_LITERAL 2"] },
        { "a /= 2", ["IDENTIFIER a", "WHITESPACES@1", "OP_DIV_ASSIGNMENT /=", "WHITESPACES@1", "INTEGER_LITERAL 2"] },
        { "a//note", ["IDENTIFIER a//note"] },
        { "a //note", ["IDENTIFIER a", "WHITESPACES@1", "SINGLE_LINE_COMMENT@2 //note"] },
        { "@Farm/Barn/Door", ["IDENTIFIER @Farm/Barn/Door"] },
        { "$total", ["IDENTIFIER $total"] },
        { "a$b", ["IDENTIFIER a", "IDENTIFIER $b"] },
        { "_x1", ["IDENTIFIER _x1"] },
        { "@if", ["IDENTIFIER @if"] },
        { "@@a", ["IDENTIFIER @@a"] },
        { "if If iff", ["IF if", "WHITESPACES@1", "IDENTIFIER If", "WHITESPACES@1", "IDENTIFIER iff"] },
        { "goto this", ["IDENTIFIER goto", "WHITESPACES@1", "IDENTIFIER this"] },
        { "base params sizeof async", ["IDENTIFIER base", "WHITESPACES@1", "IDENTIFIER params", "WHITESPACES@1",
            "IDENTIFIER sizeof", "WHITESPACES@1", "IDENTIFIER async"] },
        { "\u00E9t\u00E9 \u03A9mega \u65E5\u672C", ["IDENTIFIER \u00E9t\u00E9", "WHITESPACES@1", "IDENTIFIER \u03A9mega",
            "WHITESPACES@1", "IDENTIFIER \u65E5\u672C"] },
        { "x\u0663\u0301", ["IDENTIFIER x\u0663\u0301"] },
        { @"\u0041b", [@"IDENTIFIER \u0041b"] },
        { "a\u00A0b", ["IDENTIFIER a", "WHITESPACES@1", "IDENTIFIER b"] },
    };

    [Theory, MemberData(nameof(Identifiers))]
    public void Identifiers_and_names(string text, string[] expected) => Assert.Equal(expected, GrammarKit.Lex(text));

    /// <summary>
    /// Each keyword is tried alone and with a digit appended.
    /// </summary>
    [Theory]
    [InlineData("__arglist", "ARGLIST")]
    [InlineData("as", "AS")]
    [InlineData("bool", "BOOL")]
    [InlineData("break", "BREAK")]
    [InlineData("by", "BY")]
    [InlineData("byte", "BYTE")]
    [InlineData("case", "CASE")]
    [InlineData("char", "CHAR")]
    [InlineData("continue", "CONTINUE")]
    [InlineData("decimal", "DECIMAL")]
    [InlineData("default", "DEFAULT")]
    [InlineData("do", "DO")]
    [InlineData("double", "DOUBLE")]
    [InlineData("else", "ELSE")]
    [InlineData("false", "FALSE")]
    [InlineData("fixed", "FIXED")]
    [InlineData("float", "FLOAT")]
    [InlineData("for", "FOR")]
    [InlineData("foreach", "FOREACH")]
    [InlineData("if", "IF")]
    [InlineData("in", "IN")]
    [InlineData("int", "INT")]
    [InlineData("is", "IS")]
    [InlineData("long", "LONG")]
    [InlineData("new", "NEW")]
    [InlineData("null", "NULL")]
    [InlineData("object", "OBJECT")]
    [InlineData("out", "OUT")]
    [InlineData("ref", "REF")]
    [InlineData("return", "RETURN")]
    [InlineData("sbyte", "SBYTE")]
    [InlineData("select", "SELECT")]
    [InlineData("short", "SHORT")]
    [InlineData("string", "STRING")]
    [InlineData("switch", "SWITCH")]
    [InlineData("true", "TRUE")]
    [InlineData("typeof", "TYPEOF")]
    [InlineData("uint", "UINT")]
    [InlineData("ulong", "ULONG")]
    [InlineData("ushort", "USHORT")]
    [InlineData("using", "USING")]
    [InlineData("var", "VAR")]
    [InlineData("function", "FUNCTION")]
    [InlineData("void", "VOID")]
    [InlineData("when", "WHEN")]
    [InlineData("where", "WHERE")]
    [InlineData("while", "WHILE")]
    public void Keywords(string text, string token)
    {
        Assert.Equal([token + " " + text], GrammarKit.Lex(text));
        // The longest match wins, so "if1" is one identifier and not the keyword followed by a
        // number.
        Assert.Equal(["IDENTIFIER " + text + "1"], GrammarKit.Lex(text + "1"));
    }

    /// <summary>
    /// A number followed by a dot and a letter is one LITERAL_ACCESS token, so "1.e5" is not a real
    /// number while "1e5" is. In "1..2" the second dot belongs to ".2". The huge-number form needs
    /// a decimal point: "1.5#3" is one literal, but in "12#3" the # opens a directive and the 3
    /// lands on channel 3 as directive digits. Real suffixes work without a point, as in "2m".
    /// </summary>
    public static TheoryData<string, string[]> Literals => new()
    {
        { "0 42", ["INTEGER_LITERAL 0", "WHITESPACES@1", "INTEGER_LITERAL 42"] },
        { "10UL 10lu 7u 7L", ["INTEGER_LITERAL 10UL", "WHITESPACES@1", "INTEGER_LITERAL 10lu", "WHITESPACES@1",
            "INTEGER_LITERAL 7u", "WHITESPACES@1", "INTEGER_LITERAL 7L"] },
        { "0x1F 0x1FUL", ["HEX_INTEGER_LITERAL 0x1F", "WHITESPACES@1", "HEX_INTEGER_LITERAL 0x1FUL"] },
        { "1.5 .5 1e5 1.5f 2m 1.5E-3d", ["REAL_LITERAL 1.5", "WHITESPACES@1", "REAL_LITERAL .5", "WHITESPACES@1",
            "REAL_LITERAL 1e5", "WHITESPACES@1", "REAL_LITERAL 1.5f", "WHITESPACES@1", "REAL_LITERAL 2m",
            "WHITESPACES@1", "REAL_LITERAL 1.5E-3d"] },
        { "1.5#3", ["HUGENUMBER_LITERAL 1.5#3"] },
        { "1.x 1.e5 5u.ToString", ["LITERAL_ACCESS 1.x", "WHITESPACES@1", "LITERAL_ACCESS 1.e5", "WHITESPACES@1",
            "LITERAL_ACCESS 5u.ToString"] },
        { "1..2", ["INTEGER_LITERAL 1", "DOT .", "REAL_LITERAL .2"] },
        { "12#3", ["INTEGER_LITERAL 12", "SHARP #", "DIGITS@3 3"] },
        { @"'a' '\n' '\x41' '\u0041' '""'", ["CHARACTER_LITERAL 'a'", "WHITESPACES@1", @"CHARACTER_LITERAL '\n'",
            "WHITESPACES@1", @"CHARACTER_LITERAL '\x41'", "WHITESPACES@1", @"CHARACTER_LITERAL '\u0041'",
            "WHITESPACES@1", @"CHARACTER_LITERAL '""'"] },
        { @"""a\tb\"" \\""", [@"REGULAR_STRING ""a\tb\"" \\"""] },
        { "@\"a\nb\"\"c\"", ["VERBATIUM_STRING @\"a\nb\"\"c\""] },
        { "true false null", ["TRUE true", "WHITESPACES@1", "FALSE false", "WHITESPACES@1", "NULL null"] },
    };

    /// <summary>
    /// The expected text is the raw source: quotes, escapes and doubled quotes remain, since the
    /// lexer only finds where a literal ends. A verbatim string may run across a line break and is
    /// still one token.
    /// </summary>
    [Theory, MemberData(nameof(Literals))]
    public void Literal_kinds(string text, string[] expected) => Assert.Equal(expected, GrammarKit.Lex(text));

    /// <summary>
    /// An operator of several characters must come out as one token, so "&lt;&lt;=" may not fall
    /// apart into "&lt;&lt;" and "=".
    /// </summary>
    [Theory]
    [InlineData("{", "OPEN_BRACE")]
    [InlineData("}", "CLOSE_BRACE")]
    [InlineData("[", "OPEN_BRACKET")]
    [InlineData("]", "CLOSE_BRACKET")]
    [InlineData("(", "OPEN_PARENS")]
    [InlineData(")", "CLOSE_PARENS")]
    [InlineData(".", "DOT")]
    [InlineData(",", "COMMA")]
    [InlineData(":", "COLON")]
    [InlineData(";", "SEMICOLON")]
    [InlineData("+", "PLUS")]
    [InlineData("-", "MINUS")]
    [InlineData("*", "STAR")]
    [InlineData("/", "DIV")]
    [InlineData("%", "PERCENT")]
    [InlineData("&", "AMP")]
    [InlineData("|", "BITWISE_OR")]
    [InlineData("^", "CARET")]
    [InlineData("!", "BANG")]
    [InlineData("~", "TILDE")]
    [InlineData("=", "ASSIGNMENT")]
    [InlineData("<", "LT")]
    [InlineData(">", "GT")]
    [InlineData("?", "INTERR")]
    [InlineData("::", "DOUBLE_COLON")]
    [InlineData("??", "OP_COALESCING")]
    [InlineData("++", "OP_INC")]
    [InlineData("--", "OP_DEC")]
    [InlineData("&&", "OP_AND")]
    [InlineData("||", "OP_OR")]
    [InlineData("->", "OP_PTR")]
    [InlineData("==", "OP_EQ")]
    [InlineData("!=", "OP_NE")]
    [InlineData("<=", "OP_LE")]
    [InlineData(">=", "OP_GE")]
    [InlineData("+=", "OP_ADD_ASSIGNMENT")]
    [InlineData("-=", "OP_SUB_ASSIGNMENT")]
    [InlineData("*=", "OP_MULT_ASSIGNMENT")]
    [InlineData("/=", "OP_DIV_ASSIGNMENT")]
    [InlineData("%=", "OP_MOD_ASSIGNMENT")]
    [InlineData("&=", "OP_AND_ASSIGNMENT")]
    [InlineData("|=", "OP_OR_ASSIGNMENT")]
    [InlineData("^=", "OP_XOR_ASSIGNMENT")]
    [InlineData("<<", "OP_LEFT_SHIFT")]
    [InlineData("<<=", "OP_LEFT_SHIFT_ASSIGNMENT")]
    public void Operators(string text, string token) => Assert.Equal([token + " " + text], GrammarKit.Lex(text));

    /// <summary>
    /// There is no token for a right shift, its assignment or the lambda arrow, so the parser meets
    /// them as neighbouring pieces. At each position the longest known operator is taken:
    /// "&gt;&gt;=" becomes "&gt;" and then "&gt;=". Left shifts are whole tokens, as the last case
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(">>", new[] { "GT >", "GT >" })]
    [InlineData(">>=", new[] { "GT >", "OP_GE >=" })]
    [InlineData("=>", new[] { "ASSIGNMENT =", "GT >" })]
    [InlineData("a<<=1", new[] { "IDENTIFIER a", "OP_LEFT_SHIFT_ASSIGNMENT <<=", "INTEGER_LITERAL 1" })]
    public void Operators_the_lexer_leaves_in_pieces(string text, string[] expected) =>
        Assert.Equal(expected, GrammarKit.Lex(text));

    public static TheoryData<string, string[]> Comments => new()
    {
        { "///x", ["SINGLE_LINE_DOC_COMMENT@2 ///x"] },
        { "// c\nx", ["SINGLE_LINE_COMMENT@2 // c", "WHITESPACES@1", "IDENTIFIER x"] },
        { "/**/", ["DELIMITED_COMMENT@2 /**/"] },
        { "/** x */", ["DELIMITED_DOC_COMMENT@2 /** x */"] },
        { "/* a\n b */x", ["DELIMITED_COMMENT@2 /* a\n b */", "IDENTIFIER x"] },
        { "/* a", ["DIV /", "STAR *", "WHITESPACES@1", "IDENTIFIER a"] },
        { "\t\v\f\r\n\u2028\u3000", ["WHITESPACES@1"] },
    };

    /// <summary>
    /// Whitespace is rendered without its text, so the last case proves that the mixed run, Unicode
    /// separators included, forms a single token, not which characters it holds.
    /// </summary>
    [Theory, MemberData(nameof(Comments))]
    public void Comments_and_whitespace(string text, string[] expected) => Assert.Equal(expected, GrammarKit.Lex(text));

    public static TheoryData<string, string[]> Directives => new()
    {
        { "#if DEBUG\nx", ["SHARP #", "IF@3 if", "DIRECTIVE_WHITESPACES@1", "CONDITIONAL_SYMBOL@3 DEBUG",
            "DIRECTIVE_NEW_LINE@3", "IDENTIFIER x"] },
        { "#define A // c\nb", ["SHARP #", "DEFINE@3 define", "DIRECTIVE_WHITESPACES@1", "CONDITIONAL_SYMBOL@3 A",
            "DIRECTIVE_WHITESPACES@1", "SINGLE_LINE_COMMENT@2 // c", "DIRECTIVE_NEW_LINE@3", "IDENTIFIER b"] },
        { "#elif !(A && B) == true", ["SHARP #", "ELIF@3 elif", "DIRECTIVE_WHITESPACES@1", "BANG@3 !",
            "OPEN_PARENS@3 (", "CONDITIONAL_SYMBOL@3 A", "DIRECTIVE_WHITESPACES@1", "OP_AND@3 &&",
            "DIRECTIVE_WHITESPACES@1", "CONDITIONAL_SYMBOL@3 B", "CLOSE_PARENS@3 )", "DIRECTIVE_WHITESPACES@1",
            "OP_EQ@3 ==", "DIRECTIVE_WHITESPACES@1", "TRUE@3 true"] },
        { "#line 12 \"f\"", ["SHARP #", "LINE@3 line", "DIRECTIVE_WHITESPACES@1", "DIGITS@3 12",
            "DIRECTIVE_WHITESPACES@1", "STRING@3 \"f\""] },
        { "#pragma warning x;\ny", ["SHARP #", "PRAGMA@3 pragma ", "TEXT@3 warning x;", "DIRECTIVE_NEW_LINE@3",
            "IDENTIFIER y"] },
        { "#error oops\nx", ["SHARP #", "ERROR@3 error ", "TEXT@3 oops", "DIRECTIVE_NEW_LINE@3", "IDENTIFIER x"] },
        { "#error\nx", ["SHARP #", "CONDITIONAL_SYMBOL@3 error", "DIRECTIVE_NEW_LINE@3", "IDENTIFIER x"] },
        { "#region\nx", ["SHARP #", "REGION@3 region", "DIRECTIVE_NEW_LINE@3", "IDENTIFIER x"] },
        { "#endregion r\n", ["SHARP #", "ENDREGION@3 endregion ", "TEXT@3 r", "DIRECTIVE_NEW_LINE@3"] },
        { "#undef A\n#else\n#endif", ["SHARP #", "UNDEF@3 undef", "DIRECTIVE_WHITESPACES@1", "CONDITIONAL_SYMBOL@3 A",
            "DIRECTIVE_NEW_LINE@3", "SHARP #", "ELSE@3 else", "DIRECTIVE_NEW_LINE@3", "SHARP #", "ENDIF@3 endif"] },
        { "#default hidden false", ["SHARP #", "DEFAULT@3 default", "DIRECTIVE_WHITESPACES@1",
            "DIRECTIVE_HIDDEN@3 hidden", "DIRECTIVE_WHITESPACES@1", "FALSE@3 false"] },
    };

    /// <summary>
    /// Only the SHARP itself stays on the default channel, so that is all a parser reading this
    /// channel sees of a directive line.
    /// </summary>
    [Theory, MemberData(nameof(Directives))]
    public void Directive_lines_go_to_hidden_channels(string text, string[] expected) =>
        Assert.Equal(expected, GrammarKit.Lex(text));

    [Fact]
    public void Byte_order_mark_is_a_token_on_the_default_channel()
    {
        // The token matches three characters, U+00EF U+00BB U+00BF, which is what the UTF-8 mark
        // looks like when each byte is read as one character. The single character U+FEFF is not
        // matched, as the first case below shows.
        Assert.Equal(["BYTE_ORDER_MARK \u00EF\u00BB\u00BF", "IDENTIFIER x"], GrammarKit.Lex("\u00EF\u00BB\u00BFx"));
    }

    /// <summary>
    /// The lexer drops what it cannot match, reports it and goes on with the next character. An
    /// unclosed string is lost up to and including the line break, so no whitespace token stands
    /// before "y". With the bad escape \q the loss ends at the q, and "b" becomes a name.
    /// </summary>
    [Theory]
    [InlineData("\uFEFFx", new[] { "IDENTIFIER x" }, "line 1:0 token recognition error at: '\uFEFF'")]
    [InlineData("a\u2007b", new[] { "IDENTIFIER a", "IDENTIFIER b" }, "line 1:1 token recognition error at: '\u2007'")]
    [InlineData("a\u20ACb", new[] { "IDENTIFIER a", "IDENTIFIER b" }, "line 1:1 token recognition error at: '\u20AC'")]
    // "=" could start "==", so the blank after it goes too.
    [InlineData("#x = 1\ny", new[] { "SHARP #", "CONDITIONAL_SYMBOL@3 x", "DIRECTIVE_WHITESPACES@1", "DIGITS@3 1",
        "DIRECTIVE_NEW_LINE@3", "IDENTIFIER y" }, "line 1:3 token recognition error at: '= '")]
    [InlineData("x = \"abc\ny", new[] { "IDENTIFIER x", "WHITESPACES@1", "ASSIGNMENT =", "WHITESPACES@1", "IDENTIFIER y" },
        "line 1:4 token recognition error at: '\"abc\\n'")]
    [InlineData("s = \"a\\qb", new[] { "IDENTIFIER s", "WHITESPACES@1", "ASSIGNMENT =", "WHITESPACES@1",
        "IDENTIFIER b" }, "line 1:4 token recognition error at: '\"a\\q'")]
    public void Unmatched_text_is_reported_to_the_log_and_dropped(string text, string[] expected, string message)
    {
        using var cap = Log.Capture();
        Assert.Equal(expected, GrammarKit.Lex(text));
        // Compares the whole log, so exactly one message may be written for each case.
        Assert.Equal([message], cap.Messages);
        Assert.All(cap.Entries, e => Assert.Equal(LogLevel.Error, e.Level));
    }

    [Fact]
    public void Tokens_carry_line_column_and_stream_index()
    {
        // The tokens are a, blank, =, blank, 1, ;, blank, comment, blank, b, which puts b at index
        // 9 when counted from 0.
        var stream = new CommonTokenStream(GrammarKit.Lexer("a = 1;\n  // c\n  b"));
        // The stream reads from the lexer on demand; Fill takes it to the end so that GetTokens
        // returns everything.
        stream.Fill();
        var tokens = stream.GetTokens();
        // The end-of-input token comes last in the stream, so b is the one before it.
        var b = tokens[^2];
        // Lines count from 1 and columns from 0: b stands on the third line after two blanks.
        Assert.Equal((CSharpLexer.IDENTIFIER, 3, 2), (b.Type, b.Line, b.Column));
        Assert.Equal(9, b.TokenIndex); // hidden tokens are counted
        Assert.Equal(TokenConstants.EOF, tokens[^1].Type);
    }
}
