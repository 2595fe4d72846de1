#!/usr/bin/env bash
# Regenerates the script language's lexer and parser (C#) from the grammar files.
#   tools/gen-parser.sh          write src/OrvScript/Generated/
#   tools/gen-parser.sh --check  generate into a temporary folder and fail when the committed files differ
set -euo pipefail
cd "$(dirname "$0")/.."

grammar_dir=src/OrvScript/Grammar
out_dir=src/OrvScript/Generated
lexer_ns=OrvScript.OrvScript
parser_ns=OrvScript.OrvScript.csharp_grammar

check=0
case "${1:-}" in
  "") ;;
  --check) check=1 ;;
  *) echo "usage: $0 [--check]" >&2; exit 2 ;;
esac

if [ ! -x tools/node_modules/.bin/antlr-ng ]; then
  (cd tools && npm ci --no-audit --no-fund --loglevel=error)
fi
antlr=$PWD/tools/node_modules/.bin/antlr-ng

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/lexer" "$work/parser" "$work/out"
cp "$grammar_dir/CSharpLexer.g4" "$grammar_dir/CSharpParser.g4" "$work/"

# antlr-ng exits 0 on grammar errors, so its output decides.
run_tool() {
  local log="$work/tool.log"
  (cd "$work" && "$antlr" -Dlanguage=CSharp "$@") >"$log" 2>&1 || { cat "$log" >&2; return 1; }
  cat "$log" >&2
  if grep -qi "^error(" "$log"; then
    echo "gen-parser: the parser generator reported errors" >&2
    return 1
  fi
}

# Lexer and parser live in different namespaces, so the tool runs once for each.
run_tool --generate-visitor false --generate-listener false -p "$lexer_ns" -o lexer CSharpLexer.g4
run_tool --generate-visitor true --generate-listener true -p "$parser_ns" --lib lexer -o parser CSharpParser.g4

# Only the C# files are kept; warnings in them are not ours to fix.
for f in "$work"/lexer/*.cs "$work"/parser/*.cs; do
  { printf '#pragma warning disable\n'; cat "$f"; } >"$work/out/$(basename "$f")"
done

if [ "$check" -eq 1 ]; then
  if ! diff -r "$work/out" "$out_dir" >"$work/diff.log" 2>&1; then
    head -n 40 "$work/diff.log" >&2
    echo "gen-parser: $out_dir is out of date; run tools/gen-parser.sh" >&2
    exit 1
  fi
  echo "gen-parser: generated parser is up to date"
else
  rm -rf "$out_dir"
  mkdir -p "$out_dir"
  cp "$work"/out/*.cs "$out_dir/"
  echo "gen-parser: wrote $(ls "$out_dir" | wc -l) files to $out_dir"
fi
