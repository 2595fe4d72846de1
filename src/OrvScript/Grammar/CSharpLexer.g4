// Lexer of the script language. Rule order fixes the token type numbers: keep it.
lexer grammar CSharpLexer;


BYTE_ORDER_MARK:         '\u00EF\u00BB\u00BF';

SINGLE_LINE_DOC_COMMENT: '///' InputCharacter*    -> channel(2);
DELIMITED_DOC_COMMENT:   '/**' .*? '*/'           -> channel(2);
SINGLE_LINE_COMMENT:     '//' InputCharacter*     -> channel(2);
DELIMITED_COMMENT:       '/*' .*? '*/'            -> channel(2);
WHITESPACES:             (Whitespace | NewLine)+  -> channel(HIDDEN);
SHARP:                   '#'                      -> mode(DIRECTIVE_MODE);

ARGLIST:  '__arglist';
AS:       'as';
BOOL:     'bool';
BREAK:    'break';
BY:       'by';
BYTE:     'byte';
CASE:     'case';
CHAR:     'char';
CONTINUE: 'continue';
DECIMAL:  'decimal';
DEFAULT:  'default';
DO:       'do';
DOUBLE:   'double';
ELSE:     'else';
FALSE:    'false';
FIXED:    'fixed';
FLOAT:    'float';
FOR:      'for';
FOREACH:  'foreach';
IF:       'if';
IN:       'in';
INT:      'int';
IS:       'is';
LONG:     'long';
NEW:      'new';
NULL:     'null';
OBJECT:   'object';
OUT:      'out';
REF:      'ref';
RETURN:   'return';
SBYTE:    'sbyte';
SELECT:   'select';
SHORT:    'short';
STRING:   'string';
SWITCH:   'switch';
TRUE:     'true';
TYPEOF:   'typeof';
UINT:     'uint';
ULONG:    'ulong';
USHORT:   'ushort';
USING:    'using';
VAR:      'var';
FUNCTION: 'function';
VOID:     'void';
WHEN:     'when';
WHERE:    'where';
WHILE:    'while';

IDENTIFIER:          '@'? IdentifierOrKeyword;
LITERAL_ACCESS:      [0-9]+ IntegerTypeSuffix? '.' '@'? IdentifierOrKeyword;
INTEGER_LITERAL:     [0-9]+ IntegerTypeSuffix?;
HEX_INTEGER_LITERAL: '0' [xX] HexDigit+ IntegerTypeSuffix?;
REAL_LITERAL:        [0-9]* '.' [0-9]+ ExponentPart? [FfDdMm]?
                   | [0-9]+ ([FfDdMm] | ExponentPart [FfDdMm]?);
HUGENUMBER_LITERAL:  [0-9]+ '.' [0-9]+ '#' [0-9]+;

CHARACTER_LITERAL:   '\'' (~['\\\r\n\u0085\u2028\u2029] | CommonCharacter) '\'';
REGULAR_STRING:      '"' (~["\\\r\n\u0085\u2028\u2029] | CommonCharacter)* '"';
VERBATIUM_STRING:    '@"' (~'"' | '""')* '"';

OPEN_BRACE:               '{';
CLOSE_BRACE:              '}';
OPEN_BRACKET:             '[';
CLOSE_BRACKET:            ']';
OPEN_PARENS:              '(';
CLOSE_PARENS:             ')';
DOT:                      '.';
COMMA:                    ',';
COLON:                    ':';
SEMICOLON:                ';';
PLUS:                     '+';
MINUS:                    '-';
STAR:                     '*';
DIV:                      '/';
PERCENT:                  '%';
AMP:                      '&';
BITWISE_OR:               '|';
CARET:                    '^';
BANG:                     '!';
TILDE:                    '~';
ASSIGNMENT:               '=';
LT:                       '<';
GT:                       '>';
INTERR:                   '?';
DOUBLE_COLON:             '::';
OP_COALESCING:            '??';
OP_INC:                   '++';
OP_DEC:                   '--';
OP_AND:                   '&&';
OP_OR:                    '||';
OP_PTR:                   '->';
OP_EQ:                    '==';
OP_NE:                    '!=';
OP_LE:                    '<=';
OP_GE:                    '>=';
OP_ADD_ASSIGNMENT:        '+=';
OP_SUB_ASSIGNMENT:        '-=';
OP_MULT_ASSIGNMENT:       '*=';
OP_DIV_ASSIGNMENT:        '/=';
OP_MOD_ASSIGNMENT:        '%=';
OP_AND_ASSIGNMENT:        '&=';
OP_OR_ASSIGNMENT:         '|=';
OP_XOR_ASSIGNMENT:        '^=';
OP_LEFT_SHIFT:            '<<';
OP_LEFT_SHIFT_ASSIGNMENT: '<<=';

// Interpolated strings: nothing switches into these two modes; they only keep their token types.
mode INTERPOLATION_STRING;

DOUBLE_CURLY_INSIDE:           '{{';
OPEN_BRACE_INSIDE:             [{];
REGULAR_CHAR_INSIDE:           SimpleEscapeSequence;
VERBATIUM_DOUBLE_QUOTE_INSIDE: ["] ["];
DOUBLE_QUOTE_INSIDE:           ["];
REGULAR_STRING_INSIDE:         ~[{\\"]+;
VERBATIUM_INSIDE_STRING:       ~[{"]+;

mode INTERPOLATION_FORMAT;

DOUBLE_CURLY_CLOSE_INSIDE:     '}}' -> type(FORMAT_STRING);
CLOSE_BRACE_INSIDE:            [}];
FORMAT_STRING:                 ~'}'+;

mode DIRECTIVE_MODE;

DIRECTIVE_WHITESPACES:         Whitespace+                  -> channel(HIDDEN);
DIGITS:                        [0-9]+                       -> channel(3);
DIRECTIVE_TRUE:                'true'                       -> channel(3), type(TRUE);
DIRECTIVE_FALSE:               'false'                      -> channel(3), type(FALSE);
DEFINE:                        'define'                     -> channel(3);
UNDEF:                         'undef'                      -> channel(3);
DIRECTIVE_IF:                  'if'                         -> channel(3), type(IF);
ELIF:                          'elif'                       -> channel(3);
DIRECTIVE_ELSE:                'else'                       -> channel(3), type(ELSE);
ENDIF:                         'endif'                      -> channel(3);
LINE:                          'line'                       -> channel(3);
ERROR:                         'error' Whitespace+          -> channel(3), mode(DIRECTIVE_TEXT);
WARNING:                       'warning' Whitespace+        -> channel(3), mode(DIRECTIVE_TEXT);
REGION:                        'region' Whitespace*         -> channel(3), mode(DIRECTIVE_TEXT);
ENDREGION:                     'endregion' Whitespace*      -> channel(3), mode(DIRECTIVE_TEXT);
PRAGMA:                        'pragma' Whitespace+         -> channel(3), mode(DIRECTIVE_TEXT);
DIRECTIVE_DEFAULT:             'default'                    -> channel(3), type(DEFAULT);
DIRECTIVE_HIDDEN:              'hidden'                     -> channel(3);
DIRECTIVE_OPEN_PARENS:         '('                          -> channel(3), type(OPEN_PARENS);
DIRECTIVE_CLOSE_PARENS:        ')'                          -> channel(3), type(CLOSE_PARENS);
DIRECTIVE_BANG:                '!'                          -> channel(3), type(BANG);
DIRECTIVE_OP_EQ:               '=='                         -> channel(3), type(OP_EQ);
DIRECTIVE_OP_NE:               '!='                         -> channel(3), type(OP_NE);
DIRECTIVE_OP_AND:              '&&'                         -> channel(3), type(OP_AND);
DIRECTIVE_OP_OR:               '||'                         -> channel(3), type(OP_OR);
DIRECTIVE_STRING:              '"' ~["\r\n\u0085\u2028\u2029]* '"' -> channel(3), type(STRING);
CONDITIONAL_SYMBOL:            IdentifierOrKeyword          -> channel(3);
DIRECTIVE_SINGLE_LINE_COMMENT: '//' ~[\r\n\u0085\u2028\u2029]* -> channel(2), type(SINGLE_LINE_COMMENT);
DIRECTIVE_NEW_LINE:            NewLine                      -> channel(3), mode(DEFAULT_MODE);

mode DIRECTIVE_TEXT;

TEXT:                          ~[\r\n\u0085\u2028\u2029]+   -> channel(3);
TEXT_NEW_LINE:                 NewLine                      -> channel(3), type(DIRECTIVE_NEW_LINE), mode(DEFAULT_MODE);

fragment InputCharacter:       ~[\r\n\u0085\u2028\u2029];

fragment NewLineCharacter:     [\r\n\u0085\u2028\u2029];

fragment IntegerTypeSuffix:    [lL]? [uU] | [uU]? [lL];
fragment ExponentPart:         [eE] ('+' | '-')? [0-9]+;

fragment CommonCharacter:      SimpleEscapeSequence | HexEscapeSequence | UnicodeEscapeSequence;

fragment SimpleEscapeSequence
    : '\\\'' | '\\"' | '\\\\' | '\\0' | '\\a' | '\\b' | '\\f' | '\\n' | '\\r' | '\\t' | '\\v'
    ;

fragment HexEscapeSequence
    : '\\x' HexDigit
    | '\\x' HexDigit HexDigit
    | '\\x' HexDigit HexDigit HexDigit
    | '\\x' HexDigit HexDigit HexDigit HexDigit
    ;

fragment NewLine:              '\r\n' | '\r' | '\n' | '\u0085' | '\u2028' | '\u2029';

fragment Whitespace:           UnicodeClassZS | '\u0009' | '\u000B' | '\u000C';

fragment UnicodeClassZS
    : '\u0020' | '\u00A0' | '\u1680' | '\u180E' | [\u2000-\u2006] | [\u2008-\u200A]
    | '\u202F' | '\u205F' | '\u3000'
    ;

fragment IdentifierOrKeyword:      IdentifierStartCharacter IdentifierPartCharacter*;

fragment IdentifierStartCharacter: LetterCharacter | '$' | '@' | '_';

fragment IdentifierPartCharacter
    : LetterCharacter | DecimalDigitCharacter | ConnectingCharacter | CombiningCharacter | FormattingCharacter | '/'
    ;

fragment LetterCharacter
    : UnicodeClassLU | UnicodeClassLL | UnicodeClassLT | UnicodeClassLM | UnicodeClassLO | UnicodeClassNL
    | UnicodeEscapeSequence
    ;

fragment DecimalDigitCharacter: UnicodeClassND | UnicodeEscapeSequence;
fragment ConnectingCharacter:   UnicodeClassPC | UnicodeEscapeSequence;
fragment CombiningCharacter:    UnicodeClassMN | UnicodeClassMC | UnicodeEscapeSequence;
fragment FormattingCharacter:   UnicodeClassCF | UnicodeEscapeSequence;

fragment UnicodeEscapeSequence
    : '\\u' HexDigit HexDigit HexDigit HexDigit
    | '\\U' HexDigit HexDigit HexDigit HexDigit HexDigit HexDigit HexDigit HexDigit
    ;

fragment HexDigit: [0-9A-Fa-f];

fragment UnicodeClassLU: [\p{Lu}];
fragment UnicodeClassLL: [\p{Ll}];
fragment UnicodeClassLT: [\u01C5-\u01CB\u01F2-\u1F8F\u1F98-\u1F9F\u1FA8-\u1FAF\u1FBC-\u1FCC\u1FFC];
fragment UnicodeClassLM: [\p{Lm}];
fragment UnicodeClassLO: [\p{Lo}];
fragment UnicodeClassNL: [\u16EE-\u16F0\u2160-\u216F];
fragment UnicodeClassMN: [\u0300-\u0310];
fragment UnicodeClassMC: [\u0903\u093E-\u0940\u0949-\u094C];
fragment UnicodeClassCF: [\u00AD\u0600-\u0603\u06DD];
fragment UnicodeClassPC: [\u005F\u203F-\u2040\u2054\uFE33-\uFE34\uFE4D-\uFE4F\uFF3F];
fragment UnicodeClassND: [\p{Nd}];
