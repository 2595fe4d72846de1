/*
 * Turns script text into a flat list of typed tokens in one left-to-right pass, or gives up on the
 * whole text with null. Lex looks at the character at its position, skips blanks and comments, and
 * otherwise passes to one branch per token shape; Number, Escape and Operator measure the shapes
 * that need more than a simple scan. Those helpers return 0 for "not taken", which Lex turns into
 * null, so a caller never gets a partial list. The position and line count are locals of Lex, and
 * the keyword tables are only read once built, so calls share no changing state.
 */
using OrvScript.OrvScript;

namespace OrvScript;

/// <summary>
/// A lexer for the plain ASCII shapes of script text, giving the same default-channel tokens as the generated
/// lexer. Anything it is not sure of (non-ASCII code, directives, escapes it does not know, unusual number
/// shapes, unclosed strings or comments) gives no tokens, and the text goes to the generated lexer instead.
/// </summary>
internal static class QuickLexer
{
    /// <summary>
    /// Holds positions only, not text: the token's characters are those of the lexed string from
    /// Start up to End, so a reader needs that same string.
    /// </summary>
    internal struct Token
    {
        public int Type;
        public int Start;
        /// <summary>
        /// Exclusive, so End - Start is the length; the end-of-input token has both equal to the
        /// text's length.
        /// </summary>
        public int End;
        /// <summary>
        /// Counted from 1, and the line where the token starts, even when a verbatim string runs
        /// over several lines.
        /// </summary>
        public int Line;
    }

    /// <summary>Tokens kept in chunks below the large-object size, so that a long text puts no large array
    /// on the heap for the collector to sweep.</summary>
    internal sealed class TokenList
    {
        /// <summary>
        /// 1 &lt;&lt; 11 is 2048 tokens. At four ints each, a full chunk is 32 KB, well under the
        /// runtime's 85,000-byte large-object threshold; adding fields to Token or raising the
        /// shift eats into that room.
        /// </summary>
        private const int Shift = 11;
        private const int ChunkSize = 1 << Shift;
        private Token[][] _chunks = new Token[1][];

        public int Count { get; private set; }

        /// <summary>
        /// The high bits of the index pick the chunk and the low 11 the slot: token 5000 is chunk
        /// 2, slot 904. The index is not compared with Count, so a slot allocated but not yet
        /// filled reads as a default token. Don't keep the reference across an Add, which may
        /// replace the first chunk with a larger copy.
        /// </summary>
        public ref readonly Token this[int i] => ref _chunks[i >> Shift][i & (ChunkSize - 1)];

        public void Add(Token token)
        {
            int chunk = Count >> Shift;
            // Only the table of chunk references is copied here; the filled chunks stay where they
            // are.
            if (chunk == _chunks.Length) Array.Resize(ref _chunks, _chunks.Length * 2);
            var tokens = _chunks[chunk];
            if (tokens == null)
            {
                // a short text takes a small first chunk
                tokens = _chunks[chunk] = new Token[chunk == 0 ? 64 : ChunkSize];
            }
            else if ((Count & (ChunkSize - 1)) == tokens.Length)
            {
                // Only the first chunk gets here, as later ones start at full size. It grows 64,
                // 256, 1024, then 2048, where the cap keeps it equal to ChunkSize as the indexer
                // requires. Once full, the masked count wraps to 0 and the next token opens chunk
                // 1.
                Array.Resize(ref tokens, Math.Min(ChunkSize, tokens.Length * 4));
                _chunks[chunk] = tokens;
            }
            tokens[Count & (ChunkSize - 1)] = token;
            Count++;
        }
    }

    /// <summary>
    /// Matching is by exact case, so "If" is an identifier. A word absent from this table, such as
    /// "class", also comes out as IDENTIFIER.
    /// </summary>
    private static readonly Dictionary<string, int> Keywords = new(StringComparer.Ordinal)
    {
        ["__arglist"] = CSharpLexer.ARGLIST, ["as"] = CSharpLexer.AS, ["bool"] = CSharpLexer.BOOL,
        ["break"] = CSharpLexer.BREAK, ["by"] = CSharpLexer.BY, ["byte"] = CSharpLexer.BYTE,
        ["case"] = CSharpLexer.CASE, ["char"] = CSharpLexer.CHAR, ["continue"] = CSharpLexer.CONTINUE,
        ["decimal"] = CSharpLexer.DECIMAL, ["default"] = CSharpLexer.DEFAULT, ["do"] = CSharpLexer.DO,
        ["double"] = CSharpLexer.DOUBLE, ["else"] = CSharpLexer.ELSE, ["false"] = CSharpLexer.FALSE,
        ["fixed"] = CSharpLexer.FIXED, ["float"] = CSharpLexer.FLOAT, ["for"] = CSharpLexer.FOR,
        ["foreach"] = CSharpLexer.FOREACH, ["if"] = CSharpLexer.IF, ["in"] = CSharpLexer.IN,
        ["int"] = CSharpLexer.INT, ["is"] = CSharpLexer.IS, ["long"] = CSharpLexer.LONG, ["new"] = CSharpLexer.NEW,
        ["null"] = CSharpLexer.NULL, ["object"] = CSharpLexer.OBJECT, ["out"] = CSharpLexer.OUT,
        ["ref"] = CSharpLexer.REF, ["return"] = CSharpLexer.RETURN, ["sbyte"] = CSharpLexer.SBYTE,
        ["select"] = CSharpLexer.SELECT, ["short"] = CSharpLexer.SHORT, ["string"] = CSharpLexer.STRING,
        ["switch"] = CSharpLexer.SWITCH, ["true"] = CSharpLexer.TRUE, ["typeof"] = CSharpLexer.TYPEOF,
        ["uint"] = CSharpLexer.UINT, ["ulong"] = CSharpLexer.ULONG, ["ushort"] = CSharpLexer.USHORT,
        ["using"] = CSharpLexer.USING, ["var"] = CSharpLexer.VAR, ["function"] = CSharpLexer.FUNCTION,
        ["void"] = CSharpLexer.VOID, ["when"] = CSharpLexer.WHEN, ["where"] = CSharpLexer.WHERE,
        ["while"] = CSharpLexer.WHILE,
    };

    /// <summary>
    /// Looks words up by a slice of the text, without allocating a string for each. It must stay
    /// below Keywords, because static fields are initialised in textual order and this one reads
    /// the other.
    /// </summary>
    private static readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> KeywordLookup =
        Keywords.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>The tokens of <paramref name="s"/>, the last one the end of input; null when the text is
    /// not one this lexer takes.</summary>
    public static TokenList? Lex(string s)
    {
        var tokens = new TokenList();
        // An empty text skips the loop and yields just the end-of-input token.
        int line = 1, i = 0, n = s.Length;
        while (i < n)
        {
            char c = s[i];
            if (c == '\n')
            {
                line++;
                i++;
                continue;
            }
            // '\r' is skipped without counting, so "\r\n" adds one line, through its '\n'.
            if (c is ' ' or '\t' or '\r' or '\v' or '\f')
            {
                i++;
                continue;
            }
            // Tested where a token would begin; non-ASCII characters inside comments, strings and
            // character literals are judged by their own branches below.
            if (c > 127) return null;

            int start = i, startLine = line, type;
            // '\0' stands in past the end of the text, so the two-character tests below need no
            // bounds checks of their own.
            char next = i + 1 < n ? s[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                // Stops on the line break without consuming it, so that the main loop counts the
                // line.
                i += 2;
                while (i < n && s[i] != '\n' && s[i] != '\r')
                {
                    if (s[i] is '\u0085' or '\u2028' or '\u2029') return null;
                    i++;
                }
                continue;
            }
            if (c == '/' && next == '*')
            {
                // "/**/" reads two ways in the grammar: leave it to the generated lexer
                if (i + 3 < n && s[i + 2] == '*' && s[i + 3] == '/') return null;
                int close = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                if (close < 0) return null;
                // The jump to the close bypasses the main loop, so line breaks inside the comment
                // have to be counted here.
                for (int k = i + 2; k < close; k++)
                {
                    if (s[k] == '\n') line++;
                    else if (s[k] is '\u0085' or '\u2028' or '\u2029') return null;
                }
                i = close + 2;
                continue;
            }

            // Has to come before the identifier branch, since '@' can also start an identifier.
            if (c == '@' && next == '"')
            {
                i += 2;
                while (true)
                {
                    if (i >= n) return null;
                    if (s[i] == '"')
                    {
                        // A doubled quote is content, not the end: @"a""b" is one token of seven
                        // characters. Backslashes have no meaning here, and line breaks are
                        // allowed but counted.
                        if (i + 1 < n && s[i + 1] == '"')
                        {
                            i += 2;
                            continue;
                        }
                        i++;
                        break;
                    }
                    if (s[i] == '\n') line++;
                    i++;
                }
                type = CSharpLexer.VERBATIUM_STRING;
            }
            else if (IsIdentifierStart(c))
            {
                i++;
                if (c == '@' && i < n && IsIdentifierStart(s[i])) i++;
                while (i < n && IsIdentifierPart(s[i])) i++;
                // The character might continue the name, so the text is given up instead of ending
                // the identifier here.
                if (i < n && s[i] > 127) return null;
                type = KeywordLookup.TryGetValue(s.AsSpan(start, i - start), out var keyword) ? keyword : CSharpLexer.IDENTIFIER;
            }
            else if (IsDigit(c) || (c == '.' && IsDigit(next)))
            {
                // Moves i past the literal. A leading '.' comes here only when a digit follows;
                // otherwise it reaches Operator as DOT.
                type = Number(s, ref i);
                if (type == 0) return null;
                // A number has to end cleanly. "1.2.3" stops after "1.2" and "1e" after "1"; the
                // character left over rejects the text rather than being split off as another
                // token.
                if (i < n && (IsLetter(s[i]) || IsDigit(s[i]) || s[i] is '_' or '.' or '$' or '@' or '\\' or '#' || s[i] > 127)) return null;
            }
            else if (c == '"')
            {
                i++;
                while (true)
                {
                    if (i >= n) return null;
                    char d = s[i];
                    if (d == '"')
                    {
                        i++;
                        break;
                    }
                    if (d is '\r' or '\n' or '\u0085' or '\u2028' or '\u2029') return null;
                    if (d == '\\')
                    {
                        // The whole escape is stepped over at once, so the quote in \" does not
                        // end the string.
                        int length = Escape(s, i);
                        if (length == 0) return null;
                        i += length;
                    }
                    else i++;
                }
                type = CSharpLexer.REGULAR_STRING;
            }
            else if (c == '\'')
            {
                i++;
                // Rejects an empty literal. After this exactly one character or one escape is
                // read, and the closing quote must follow at once.
                if (i >= n || s[i] is '\'' or '\r' or '\n' or '\u0085' or '\u2028' or '\u2029') return null;
                if (s[i] == '\\')
                {
                    int length = Escape(s, i);
                    if (length == 0) return null;
                    i += length;
                }
                else i++;
                if (i >= n || s[i] != '\'') return null;
                i++;
                type = CSharpLexer.CHARACTER_LITERAL;
            }
            else
            {
                type = Operator(c, next, i + 2 < n ? s[i + 2] : '\0', out int length);
                // Tested before i moves: an unknown character comes back with length 0, and going
                // on with it would loop forever.
                if (type == 0) return null;
                i += length;
            }

            tokens.Add(new Token { Type = type, Start = start, End = i, Line = startLine });
        }
        // No token type is 0 in ANTLR and Eof is -1, so neither clashes with the 0 the helpers use
        // for failure.
        tokens.Add(new Token { Type = CSharpLexer.Eof, Start = n, End = n, Line = line });
        return tokens;
    }

    private static bool IsDigit(char c) => c is >= '0' and <= '9';

    private static bool IsHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F';

    private static bool IsLetter(char c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z';

    private static bool IsIdentifierStart(char c) => IsLetter(c) || c is '$' or '@' or '_';

    private static bool IsIdentifierPart(char c) => IsLetter(c) || IsDigit(c) || c is '_' or '/';

    /// <summary>The length of the escape at <paramref name="i"/> in a string or character; 0 when it is not
    /// one of the language's escapes.</summary>
    private static int Escape(string s, int i)
    {
        if (i + 1 >= s.Length) return 0;
        switch (s[i + 1])
        {
            case '\'': case '"': case '\\': case '0': case 'a': case 'b': case 'f': case 'n': case 'r': case 't': case 'v':
                return 2;
            case 'x':
            {
                // Takes one to four hex digits, as many as are there: in "\x12345" the escape is
                // six characters long and the 5 is ordinary text. With no digit at all the result
                // is 0.
                int k = i + 2;
                while (k < s.Length && k < i + 6 && IsHex(s[k])) k++;
                return k == i + 2 ? 0 : k - i;
            }
            case 'u':
                return HexRun(s, i + 2, 4) ? 6 : 0;
            case 'U':
                return HexRun(s, i + 2, 8) ? 10 : 0;
            default:
                return 0;
        }
    }

    private static bool HexRun(string s, int from, int length)
    {
        // An escape cut off by the end of the text fails here, before any character is read.
        if (from + length > s.Length) return false;
        for (int k = from; k < from + length; k++)
            if (!IsHex(s[k])) return false;
        return true;
    }

    /// <summary>An integer, hexadecimal or real literal from <paramref name="i"/>; 0 for a shape left to the
    /// generated lexer.</summary>
    private static int Number(string s, ref int i)
    {
        int n = s.Length;
        char At(int k) => k < n ? s[k] : '\0';
        // Checked first, since the decimal path would read "0x1F" as 0 followed by a stray letter.
        // Here F and D are digits, not real suffixes.
        if (s[i] == '0' && At(i + 1) is 'x' or 'X')
        {
            if (!IsHex(At(i + 2))) return 0;
            i += 2;
            while (IsHex(At(i))) i++;
            IntegerSuffix(s, ref i);
            return CSharpLexer.HEX_INTEGER_LITERAL;
        }
        // Works on a copy, and i is set only on success. A sign is not part of the literal: "-5"
        // is MINUS and then 5.
        int j = i;
        while (IsDigit(At(j))) j++;
        bool real = false;
        // The point counts only with a digit after it, so ".5" is real with no leading digits,
        // while "1." stops before the point and is then rejected by Lex. In "1.5e3f" the fraction,
        // exponent and suffix are taken in turn, six characters in all.
        if (At(j) == '.' && IsDigit(At(j + 1)))
        {
            real = true;
            j++;
            while (IsDigit(At(j))) j++;
            Exponent(s, ref j);
            if (At(j) is 'F' or 'f' or 'D' or 'd' or 'M' or 'm') j++;
        }
        else if (j == i) return 0;
        else if (Exponent(s, ref j))
        {
            real = true;
            if (At(j) is 'F' or 'f' or 'D' or 'd' or 'M' or 'm') j++;
        }
        else if (At(j) is 'F' or 'f' or 'D' or 'd' or 'M' or 'm')
        {
            real = true;
            j++;
        }
        if (!real)
        {
            IntegerSuffix(s, ref j);
            i = j;
            return CSharpLexer.INTEGER_LITERAL;
        }
        i = j;
        return CSharpLexer.REAL_LITERAL;
    }

    /// <summary>
    /// Moves j only when at least one digit follows the e and its optional sign. For "1e+" it
    /// returns false with j still on the e.
    /// </summary>
    private static bool Exponent(string s, ref int j)
    {
        int k = j;
        if (k >= s.Length || s[k] is not ('e' or 'E')) return false;
        k++;
        if (k < s.Length && s[k] is '+' or '-') k++;
        if (k >= s.Length || !IsDigit(s[k])) return false;
        while (k < s.Length && IsDigit(s[k])) k++;
        j = k;
        return true;
    }

    /// <summary>
    /// Takes at most one l and one u, in either order and case: "10UL" and "10lu" are consumed
    /// whole, while "10ull" leaves an l that Lex rejects.
    /// </summary>
    private static void IntegerSuffix(string s, ref int j)
    {
        char c = j < s.Length ? s[j] : '\0';
        if (c is 'l' or 'L')
        {
            j++;
            if (j < s.Length && s[j] is 'u' or 'U') j++;
        }
        else if (c is 'u' or 'U')
        {
            j++;
            if (j < s.Length && s[j] is 'l' or 'L') j++;
        }
    }

    /// <summary>The longest operator or punctuation token at a character; 0 for anything else.</summary>
    private static int Operator(char c, char next, char third, out int length)
    {
        // Two is the default, so the two-character cases return directly and the others set their
        // length first. A new case that forgets this would swallow the next character.
        length = 2;
        switch (c)
        {
            case '{': length = 1; return CSharpLexer.OPEN_BRACE;
            case '}': length = 1; return CSharpLexer.CLOSE_BRACE;
            case '[': length = 1; return CSharpLexer.OPEN_BRACKET;
            case ']': length = 1; return CSharpLexer.CLOSE_BRACKET;
            case '(': length = 1; return CSharpLexer.OPEN_PARENS;
            case ')': length = 1; return CSharpLexer.CLOSE_PARENS;
            case ',': length = 1; return CSharpLexer.COMMA;
            case ';': length = 1; return CSharpLexer.SEMICOLON;
            case '~': length = 1; return CSharpLexer.TILDE;
            case '.': length = 1; return CSharpLexer.DOT;
            case ':':
                if (next == ':') return CSharpLexer.DOUBLE_COLON;
                length = 1;
                return CSharpLexer.COLON;
            case '+':
                if (next == '+') return CSharpLexer.OP_INC;
                if (next == '=') return CSharpLexer.OP_ADD_ASSIGNMENT;
                length = 1;
                return CSharpLexer.PLUS;
            case '-':
                if (next == '-') return CSharpLexer.OP_DEC;
                if (next == '=') return CSharpLexer.OP_SUB_ASSIGNMENT;
                if (next == '>') return CSharpLexer.OP_PTR;
                length = 1;
                return CSharpLexer.MINUS;
            case '*':
                if (next == '=') return CSharpLexer.OP_MULT_ASSIGNMENT;
                length = 1;
                return CSharpLexer.STAR;
            // Comment openings never get here, as Lex handles them before it calls this method.
            case '/':
                if (next == '=') return CSharpLexer.OP_DIV_ASSIGNMENT;
                length = 1;
                return CSharpLexer.DIV;
            case '%':
                if (next == '=') return CSharpLexer.OP_MOD_ASSIGNMENT;
                length = 1;
                return CSharpLexer.PERCENT;
            case '&':
                if (next == '&') return CSharpLexer.OP_AND;
                if (next == '=') return CSharpLexer.OP_AND_ASSIGNMENT;
                length = 1;
                return CSharpLexer.AMP;
            case '|':
                if (next == '|') return CSharpLexer.OP_OR;
                if (next == '=') return CSharpLexer.OP_OR_ASSIGNMENT;
                length = 1;
                return CSharpLexer.BITWISE_OR;
            case '^':
                if (next == '=') return CSharpLexer.OP_XOR_ASSIGNMENT;
                length = 1;
                return CSharpLexer.CARET;
            case '!':
                if (next == '=') return CSharpLexer.OP_NE;
                length = 1;
                return CSharpLexer.BANG;
            case '=':
                if (next == '=') return CSharpLexer.OP_EQ;
                length = 1;
                return CSharpLexer.ASSIGNMENT;
            case '<':
                // The three-character form must be tested before "<<", or "<<=" would split into a
                // shift and an assignment.
                if (next == '<' && third == '=')
                {
                    length = 3;
                    return CSharpLexer.OP_LEFT_SHIFT_ASSIGNMENT;
                }
                if (next == '<') return CSharpLexer.OP_LEFT_SHIFT;
                if (next == '=') return CSharpLexer.OP_LE;
                length = 1;
                return CSharpLexer.LT;
            // There is no right-shift token: ">>" comes out as two GT tokens and ">>=" as GT then
            // OP_GE. Two nested type argument lists can therefore close with separate tokens.
            case '>':
                if (next == '=') return CSharpLexer.OP_GE;
                length = 1;
                return CSharpLexer.GT;
            case '?':
                if (next == '?') return CSharpLexer.OP_COALESCING;
                length = 1;
                return CSharpLexer.INTERR;
            default:
                length = 0;
                return 0;
        }
    }
}
