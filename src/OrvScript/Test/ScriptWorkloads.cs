using System.Globalization;
using System.Text;
using Furrowfield.Engine;
using OrvScript;

namespace Test;

/// <summary>
/// The script workloads shared by the interpreter benchmarks and their smoke test: the texts in this
/// language, the fixture they work on and the checksums each interpreter must reach.
/// </summary>
public static class ScriptWorkloads
{
    /// <summary>W1: one-line field assignments, each compiled and run once.</summary>
    public const int FieldLineCount = 100;
    public const long FieldChecksum = 4950;

    /// <summary>W2: a loop of record updates, compiled once; each run adds this to the record sum.</summary>
    public const long RecordChecksumPerRun = 2550;

    /// <summary>W3: a recursive function and a loop of host method calls.</summary>
    public const long RecursionChecksum = 503110;

    /// <summary>W4: a script function called from the host this many times.</summary>
    public const int FunctionCalls = 10_000;
    public const long CallsChecksum = 149_995_000;

    /// <summary>The configuration-shaped text: blocks of ten lines.</summary>
    public const int ConfigurationBlocks = 30;
    public const long ConfigurationChecksum = 4677;
    public const int PlotCount = 5;

    /// <summary>One W1 line, for any of the interpreters: they share this syntax.</summary>
    public static string FieldLine(string host, int i) =>
        string.Format(CultureInfo.InvariantCulture, "{0}.v{1} = {0}.v{1} + {2};", host, i % 10, i);

    public const string RecordUpdates = """
        for (int i = 0; i < 50; i++) {
            WorkloadRecord r = $host.records[i];
            r.count = r.count + i * 2 + 1;
            r.level = r.level + 1;
        }
        """;

    public const string Recursion = """
        long fib(long n) { if (n < 2) return n; return fib(n - 1) + fib(n - 2); }
        long total = fib(15);
        for (int i = 0; i < 1000; i++) total = total + $host.Add(i, 3);
        $host.result = total;
        """;

    public const string ScoreFunction = "long $score(long x) { return x * 3 + 1; }";

    /// <summary>Lets scripts reach the fixture types.</summary>
    public static void RegisterTypes() =>
        ScriptTypeRegistry.RegisterAssembly(typeof(ScriptWorkloads).Assembly, t => t.Namespace == "Test");

    /// <summary>The configuration-shaped text in this language: 300 lines of tuning fields, "@" and path
    /// names, big-number texts, lists, loops and functions kept in "$" variables.</summary>
    public static string ConfigurationText()
    {
        var sb = new StringBuilder();
        for (int k = 0; k < ConfigurationBlocks; k++)
        {
            int p = k % PlotCount;
            sb.Append("WorkloadTuning.speed = WorkloadTuning.speed + 0.5;\n");
            sb.Append(Invariant($"WorkloadTuning.workers = WorkloadTuning.workers + {k};\n"));
            sb.Append("WorkloadTuning.enabled = !WorkloadTuning.enabled;\n");
            sb.Append(Invariant($"WorkloadTuning.title = \"Panel \" + {k};\n"));
            sb.Append(Invariant($"WorkloadTuning.startCoins = WorkloadAmount.FromString(\"{k}.5#2\");\n"));
            sb.Append(Invariant($"@Field{p}.WorkloadPlot.growTime = {k} * 2;\n"));
            sb.Append(Invariant($"Farm/Field{p}.WorkloadPlot.price = WorkloadAmount.FromString(\"1.{k}#1\");\n"));
            sb.Append(Invariant($"$list{k} = new List<long>() {{ {k}, {k + 1}, {k + 2} }};\n"));
            sb.Append(Invariant($"foreach (long v in $list{k}) WorkloadTuning.total += v;\n"));
            sb.Append(Invariant($"function $bonus{k} = (long x) => x + {k};\n"));
        }
        return sb.ToString();
    }

    /// <summary>A scene with Farm/Field0 .. Field4, each holding a plot; it becomes the active scene.</summary>
    public static Scene BuildConfigurationScene()
    {
        var scene = new Scene("workload");
        var farm = new GameObject("Farm", scene);
        for (int p = 0; p < PlotCount; p++)
            new GameObject("Field" + p, scene, farm.Transform).AddComponent<WorkloadPlot>();
        return scene;
    }

    /// <summary>The checksum of the state that the configuration text leaves, with the value that the last
    /// bonus function returned for 1.</summary>
    public static long ConfigurationState(Scene scene, long lastBonusOfOne)
    {
        long sum = (long)Math.Round(WorkloadTuning.speed * 100) + WorkloadTuning.workers +
                   (WorkloadTuning.enabled ? 1 : 0) + WorkloadTuning.title.Length +
                   (long)Math.Round(WorkloadTuning.startCoins.mantissa * 10) + WorkloadTuning.startCoins.exponent +
                   WorkloadTuning.total + lastBonusOfOne;
        foreach (var plot in scene.FindObjectsByType<WorkloadPlot>())
            sum += plot.growTime + (long)Math.Round(plot.price.mantissa * 100) + plot.price.exponent;
        return sum;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
