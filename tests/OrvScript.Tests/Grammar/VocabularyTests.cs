/*
 * Fixes the numbers by which the lexer, the parser and their users refer to tokens, rules and
 * modes. Two hand-written tables hold the expected names in numeric order, so the position in the
 * array is the number, and the tests compare them with the name tables of CSharpLexer and
 * CSharpParser. An entry added or moved in the middle of the grammar shifts the numbers after it
 * and shows up here as a mismatch. The last test parses a statement to show that a context with a
 * labelled type still reports the index of its rule.
 */
using Antlr4.Runtime;
using OrvScript.OrvScript;
using OrvScript.OrvScript.csharp_grammar;

namespace OrvScript.Tests.Grammar;

/// <summary>Token type numbers, rule indexes and name tables that scripts and the tree builder rely on.</summary>
public class VocabularyTests
{
    // Index = token type. 1..134 come from the lexer, 135..192 only exist in the parser's vocabulary.
    private static readonly string[] TokenNames =
    [
        "<INVALID>",
        "BYTE_ORDER_MARK", "SINGLE_LINE_DOC_COMMENT", "DELIMITED_DOC_COMMENT", "SINGLE_LINE_COMMENT",
        "DELIMITED_COMMENT", "WHITESPACES", "SHARP",
        "ARGLIST", "AS", "BOOL", "BREAK", "BY", "BYTE", "CASE", "CHAR", "CONTINUE", "DECIMAL", "DEFAULT", "DO",
        "DOUBLE", "ELSE", "FALSE", "FIXED", "FLOAT", "FOR", "FOREACH", "IF", "IN", "INT", "IS", "LONG", "NEW",
        "NULL", "OBJECT", "OUT", "REF", "RETURN", "SBYTE", "SELECT", "SHORT", "STRING", "SWITCH", "TRUE",
        "TYPEOF", "UINT", "ULONG", "USHORT", "USING", "VAR", "FUNCTION", "VOID", "WHEN", "WHERE", "WHILE",
        "IDENTIFIER", "LITERAL_ACCESS", "INTEGER_LITERAL", "HEX_INTEGER_LITERAL", "REAL_LITERAL",
        "HUGENUMBER_LITERAL", "CHARACTER_LITERAL", "REGULAR_STRING", "VERBATIUM_STRING",
        "OPEN_BRACE", "CLOSE_BRACE", "OPEN_BRACKET", "CLOSE_BRACKET", "OPEN_PARENS", "CLOSE_PARENS", "DOT",
        "COMMA", "COLON", "SEMICOLON", "PLUS", "MINUS", "STAR", "DIV", "PERCENT", "AMP", "BITWISE_OR", "CARET",
        "BANG", "TILDE", "ASSIGNMENT", "LT", "GT", "INTERR", "DOUBLE_COLON", "OP_COALESCING", "OP_INC", "OP_DEC",
        "OP_AND", "OP_OR", "OP_PTR", "OP_EQ", "OP_NE", "OP_LE", "OP_GE", "OP_ADD_ASSIGNMENT", "OP_SUB_ASSIGNMENT",
        "OP_MULT_ASSIGNMENT", "OP_DIV_ASSIGNMENT", "OP_MOD_ASSIGNMENT", "OP_AND_ASSIGNMENT", "OP_OR_ASSIGNMENT",
        "OP_XOR_ASSIGNMENT", "OP_LEFT_SHIFT", "OP_LEFT_SHIFT_ASSIGNMENT",
        "DOUBLE_CURLY_INSIDE", "OPEN_BRACE_INSIDE", "REGULAR_CHAR_INSIDE", "VERBATIUM_DOUBLE_QUOTE_INSIDE",
        "DOUBLE_QUOTE_INSIDE", "REGULAR_STRING_INSIDE", "VERBATIUM_INSIDE_STRING", "CLOSE_BRACE_INSIDE",
        "FORMAT_STRING",
        "DIRECTIVE_WHITESPACES", "DIGITS", "DEFINE", "UNDEF", "ELIF", "ENDIF", "LINE", "ERROR", "WARNING",
        "REGION", "ENDREGION", "PRAGMA", "DIRECTIVE_HIDDEN", "CONDITIONAL_SYMBOL", "DIRECTIVE_NEW_LINE", "TEXT",
        "DOUBLE_CURLY_CLOSE_INSIDE",
        "DYNAMIC", "BASE", "SIZEOF", "ASYNC", "GOTO", "PARAMS", "ABSTRACT", "CATCH", "CHECKED", "CLASS", "CONST",
        "DELEGATE", "ENUM", "EVENT", "EXPLICIT", "EXTERN", "FINALLY", "IMPLICIT", "INTERFACE", "INTERNAL", "LOCK",
        "NAMESPACE", "OPERATOR", "OVERRIDE", "PRIVATE", "PROTECTED", "PUBLIC", "READONLY", "SEALED", "STACKALLOC",
        "STATIC", "STRUCT", "THIS", "THROW", "TRY", "UNCHECKED", "UNSAFE", "VIRTUAL", "VOLATILE", "ADD", "ALIAS",
        "ASCENDING", "AWAIT", "DESCENDING", "EQUALS", "FROM", "GET", "GROUP", "INTO", "JOIN", "LET", "NAMEOF", "ON",
        "ORDERBY", "PARTIAL", "REMOVE", "SET", "YIELD",
    ];

    /// <summary>
    /// The position is the RuleIndex that a context reports: "statement" is 48,
    /// "simple_embedded_statement" 50 and "statement_list" 59. The order therefore matters as much
    /// as the names, and a new rule belongs at the place the grammar gives it.
    /// </summary>
    private static readonly string[] ParserRules =
    [
        "namespace_or_type_name", "type_", "base_type", "simple_type", "numeric_type", "integral_type",
        "floating_point_type", "class_type", "type_argument_list", "argument_list", "argument", "expression",
        "non_assignment_expression", "assignment", "assignment_operator", "conditional_expression",
        "null_coalescing_expression", "conditional_or_expression", "conditional_and_expression",
        "inclusive_or_expression", "exclusive_or_expression", "and_expression", "equality_expression",
        "relational_expression", "shift_expression", "additive_expression", "multiplicative_expression",
        "unary_expression", "primary_expression", "primary_expression_start", "member_access",
        "bracket_expression", "predefined_type", "expression_list", "object_or_collection_initializer",
        "initializer_value", "collection_initializer", "element_initializer", "member_declarator_list",
        "member_declarator", "unbound_type_name", "generic_dimension_specifier", "isType", "lambda_expression",
        "anonymous_function_signature", "explicit_anonymous_function_parameter_list",
        "explicit_anonymous_function_parameter", "anonymous_function_body", "statement", "embedded_statement",
        "simple_embedded_statement", "block", "local_variable_declaration", "local_variable_type",
        "local_variable_declarator", "local_variable_initializer", "if_body", "switch_section", "switch_label",
        "statement_list", "for_initializer", "for_iterator", "qualified_identifier", "type_parameter_list",
        "class_base", "interface_type_list", "variable_initializer", "return_type", "member_name", "method_body",
        "formal_parameter_list", "fixed_parameters", "fixed_parameter", "parameter_array", "array_type",
        "rank_specifier", "array_initializer", "right_arrow", "right_shift", "right_shift_assignment", "literal",
        "boolean_literal", "string_literal", "keyword", "method_declaration", "method_member_name",
        "arg_declaration", "method_invocation", "object_creation_expression", "identifier",
    ];

    [Fact]
    public void Lexer_token_types_have_their_numbers()
    {
        // The cast is there for getMaxTokenType, which is called on the concrete Vocabulary class.
        var vocabulary = (Vocabulary)CSharpLexer.DefaultVocabulary;
        Assert.Equal(134, vocabulary.getMaxTokenType());
        // Starts at 1, since entry 0 of the table just holds a place that makes position and token
        // type agree.
        for (var type = 1; type <= 134; type++)
            Assert.Equal(TokenNames[type], vocabulary.GetSymbolicName(type));
    }

    [Fact]
    public void Parser_vocabulary_continues_after_the_lexer_with_its_own_types()
    {
        var vocabulary = (Vocabulary)CSharpParser.DefaultVocabulary;
        Assert.Equal(192, vocabulary.getMaxTokenType());
        // Runs from 1 again and not from 135: the parser receives types assigned by the lexer, so
        // both vocabularies must give the shared range 1 to 134 the same names.
        for (var type = 1; type <= 192; type++)
        {
            Assert.Equal(TokenNames[type], vocabulary.GetSymbolicName(type));
            // Types from 135 up have a symbolic name but no fixed text, so a lookup of their
            // literal must give null.
            if (type > 134) Assert.Null(vocabulary.GetLiteralName(type));
        }
    }

    /// <summary>
    /// Literal names include their single quotes, so type 9 is 'as' with the quotes and not the
    /// bare word. The first row is a verbatim string: the expected name holds the backslash escapes
    /// as written, not the characters they denote. Types such as 55, an identifier, and 62, a
    /// regular string, have no one spelling, hence null.
    /// </summary>
    [Theory]
    [InlineData(1, @"'\u00EF\u00BB\u00BF'")]
    [InlineData(9, "'as'")]
    [InlineData(50, "'function'")]
    [InlineData(64, "'{'")]
    [InlineData(108, "'<<='")]
    [InlineData(109, "'{{'")]
    [InlineData(134, "'}}'")]
    [InlineData(55, null)]
    [InlineData(62, null)]
    [InlineData(110, null)]
    public void Literal_names_are_the_fixed_texts(int type, string? literal)
    {
        Assert.Equal(literal, CSharpLexer.DefaultVocabulary.GetLiteralName(type));
        // Asks the parser's vocabulary the same question, because the two tables are separate
        // objects and could drift apart.
        Assert.Equal(literal, CSharpParser.DefaultVocabulary.GetLiteralName(type));
    }

    [Fact]
    public void Parser_rules_have_their_indexes()
    {
        // Compares element by element, so a failure points at the first index where the order
        // differs.
        Assert.Equal(ParserRules, CSharpParser.ruleNames);
        Assert.Equal(90, CSharpParser.ruleNames.Length);
    }

    [Fact]
    public void Lexer_has_five_modes_and_its_rules_then_fragments()
    {
        // A mode's position in this array is the number the lexer uses to switch to it, so the
        // order is checked together with the names.
        Assert.Equal(["DEFAULT_MODE", "INTERPOLATION_STRING", "INTERPOLATION_FORMAT", "DIRECTIVE_MODE", "DIRECTIVE_TEXT"],
            CSharpLexer.modeNames);
        var rules = CSharpLexer.ruleNames;
        Assert.Equal(180, rules.Length);
        Assert.Equal("BYTE_ORDER_MARK", rules[0]);
        // Rule indexes start at 0 and token types at 1, so up to here a rule's index is its type
        // minus one: 107 for type 108.
        Assert.Equal("OP_LEFT_SHIFT_ASSIGNMENT", rules[107]);
        // Past that point the simple offset no longer holds: DOUBLE_CURLY_CLOSE_INSIDE has token
        // type 134 but rule index 115. Never derive one number from the other here. The range end
        // is exclusive, so 115..118 takes three names.
        Assert.Equal(["DOUBLE_CURLY_CLOSE_INSIDE", "CLOSE_BRACE_INSIDE", "FORMAT_STRING"], rules[115..118]);
        Assert.Equal("DIRECTIVE_WHITESPACES", rules[118]);
        // TEXT_NEW_LINE has a rule index although the token name table has no such type, another
        // reason why the two numberings differ.
        Assert.Equal(["TEXT", "TEXT_NEW_LINE"], rules[147..149]);
        // The fragments start at 149 and run to the end of the 180 entries, index 179. They help
        // other rules match and produce no tokens themselves.
        Assert.Equal("InputCharacter", rules[149]);
        Assert.Equal("UnicodeClassND", rules[179]);
    }

    [Fact]
    public void Labelled_alternatives_replace_their_rule_context()
    {
        var tree = GrammarKit.Parse("x = 1;", GrammarKit.Start.StatementList);
        var statement = Assert.IsType<CSharpParser.EmbeddedStatementContext>(tree.GetChild(0));
        // The label's class derives from the rule's class, so code that tests for StatementContext
        // still matches while the exact type is the label's.
        Assert.IsAssignableFrom<CSharpParser.StatementContext>(statement);
        Assert.Equal(48, statement.RuleIndex);
        // Steps from the statement through embedded_statement down to simple_embedded_statement,
        // which again appears as the class of its label.
        var simple = statement.GetChild(0).GetChild(0);
        Assert.IsType<CSharpParser.ExpressionStatementContext>(simple);
        // The index is that of simple_embedded_statement, 50, not one of its own for the label, so
        // a switch on RuleIndex treats the labelled alternatives of a rule alike.
        Assert.Equal(50, ((ParserRuleContext)simple).RuleIndex);
    }
}
