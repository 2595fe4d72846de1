/*
 * Holds script source texts under fixed names, each behind a function, so that a text of up to a
 * megabyte is built when it is asked for and not when the table is. The hostile runner joins its
 * command line arguments into a name, looks it up, then compiles and runs that one text in its own
 * process. The builder comparison in QuickBuilderTests walks all the values too, but builds trees
 * from them without running them. A new entry therefore reaches both, and a renamed one has to be
 * renamed wherever the runner is called.
 */
using System.Text;

namespace OrvScript.Hostile;

/// <summary>Hostile script texts, by name: what each does to the host when the script language does not hold.</summary>
public static class HostileCases
{
    /// <summary>
    /// The builder gets the final length as its capacity, so inserting n copies at position 0 fills
    /// it without growing. Repeat("(a) ", 200) gives 800 characters; the product is an int, which
    /// bounds how long a text can be asked for.
    /// </summary>
    private static string Repeat(string s, int n) => new StringBuilder(s.Length * n).Insert(0, s, n).ToString();

    /// <summary>
    /// Gives text without any script structure, one character for each byte asked for: 1 &lt;&lt;
    /// 20 bytes become 1,048,576 characters.
    /// </summary>
    private static string RandomText(int bytes)
    {
        var data = new byte[bytes];
        // The fixed seed makes the same text on each call, so a failing run can be repeated and
        // the runner and the builder comparison see the same input.
        new Random(23).NextBytes(data);
        // Latin-1 maps each of the 256 byte values to the character of the same number. UTF-8
        // would turn invalid sequences into replacement characters and change the length.
        return Encoding.Latin1.GetString(data);
    }

    /// <summary>Texts that are compiled, then run when they build.</summary>
    public static readonly Dictionary<string, Func<string>> Texts = new(StringComparer.Ordinal)
    {
        ["unclosed braces 5000"] = () => new string('{', 5000),
        ["unclosed braces 2000"] = () => new string('{', 2000),
        ["unclosed braces 120"] = () => new string('{', 120),
        ["bangs 20000"] = () => "$a = " + new string('!', 20000) + "true;",
        ["minus signs 20000"] = () => "$a = " + new string('-', 20000) + "1;",
        ["open parentheses 20000"] = () => "$a = " + new string('(', 20000) + "1;",
        ["open brackets 20000"] = () => "$a = b" + new string('[', 20000) + "1;",
        ["if and parentheses 200"] = () => "if (a) " + Repeat("(a) ", 200),
        ["if and parentheses 2000"] = () => "if (a) " + Repeat("(a) ", 2000),
        ["casts 2000"] = () => "$a = " + Repeat("(long)", 2000) + "1;",
        ["less-than chain 60000"] = () => "$a = " + Repeat("a < ", 60_000) + "1;",
        ["generic chain 30000"] = () => "$a = " + Repeat("a<", 30_000) + "b" + Repeat(">", 30_000) + ";",
        ["nested ifs 5000"] = () => Repeat("if (true) ", 5000) + "$a = 1;",
        ["random bytes 1 MB"] = () => RandomText(1 << 20),
        ["random bytes 250 KB"] = () => RandomText(250 * 1024),
        ["closing parentheses 1 MB"] = () => new string(')', 1 << 20),
        ["closing parentheses 250 KB"] = () => new string(')', 250 * 1024),
        ["missing semicolons 5000"] = () => Repeat("$a = 1\n", 5000),
        ["long sum 250 KB"] = () => "$a = 0" + Repeat(" + 1", 60_000) + ";",
        ["parented chain 30000"] = () =>
            "GameObject prev = new GameObject(\"n\"); for (int i = 0; i < 30000; i++) { GameObject g = new GameObject(\"n\"); " +
            "g.Transform.Parent = prev.Transform; prev = g; } $p = prev.Transform.Position;",
        ["tiny fixed step"] = () => "Time.FixedDeltaTime = 1e-10;",
        ["huge time scale"] = () => "Time.TimeScale = 3e38;",
        ["list search 20 million"] = () =>
            "List<long> l = new List<long>(); for (int i = 0; i < 100000; i++) l.Add(i); for (int k = 0; k < 200; k++) l.Contains(-1);",
        ["large array"] = () => "long[] a = new long[2000000000];",
        ["large list capacity"] = () => "List<long> l = new List<long>(2000000000);",
        ["list capacity set"] = () => "List<long> l = new List<long>(); l.Capacity = 2000000000;",
        ["replace into gigabytes"] = () =>
            "string s = \"a\".PadLeft(60000, 'a'); string big = \"b\".PadLeft(60000, 'b'); $s = s.Replace(\"a\", big);",
        ["number format of a gigabyte"] = () => "long n = 5; $s = n.ToString(\"D999999999\");",
        ["pad a gigabyte"] = () => "$s = \"x\".PadLeft(1000000000);",
        ["doubling text"] = () => "string s = \"x\"; for (int i = 0; i < 40; i++) s = s + s;",
        ["fifty thousand callbacks"] = () =>
            "void f() { } ScriptEvent e = new ScriptEvent(); for (int i = 0; i < 50000; i++) e.AddCallback(f);",
        ["spinning hooks 20"] = () =>
            "void spin(GameObject g) { while (true) { } } GameObject go = new GameObject(\"spinner\"); " +
            "for (int i = 0; i < 20; i++) ScriptHook.AddHook(go, \"Update\", spin);",
        ["event raising itself"] = () =>
            "$e = new ScriptEvent(); void again() { $e.Call(new object[0]); } $e.AddCallback(again); $e.Call(new object[0]);",
        ["deep recursion"] = () => "long down(long n) { return down(n + 1); } down(0);",
        ["boolean of a word"] = () => "bool b = \"maybe\";",
        ["integer overflow"] = () => "int x = 1e30;",
        ["array initializer"] = () => "$a = new long[] { 1, 2 }; $b = new long[,] { { 1 }, { 1, 2 } };",
        ["log flood"] = () => "for (int i = 0; i < 100000; i++) Console.WriteLine(\"flood \" + i);",
        ["error flood"] = () => "for (int i = 0; i < 100000; i++) { } $x = missing + 1;",
    };
}
