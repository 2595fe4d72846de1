/*
 * Holds the script sources the interpreter benchmarks run: constant texts in JavaScript and Lua,
 * and a longer JavaScript text built block by block. Both versions of a workload must do the same
 * arithmetic; ScriptRecursionBench, for one, passes its pair to Prepare and checks the results
 * against a single checksum. The scripts use names the host has to supply, such as host, find and
 * WorkloadTuning.
 */
using System.Globalization;
using System.Text;
using Test;

namespace Furrowfield.Bench;

/// <summary>The script workloads written for the other interpreters, doing what the texts in
/// <see cref="ScriptWorkloads"/> do on the same fixture.</summary>
public static class ScriptWorkloadTexts
{
    public const string JsRecordUpdates = """
        for (var i = 0; i < 50; i++) {
            var r = host.records[i];
            r.count = r.count + i * 2 + 1;
            r.level = r.level + 1;
        }
        """;

    /// <summary>
    /// A Lua for loop includes its upper bound, so 0 to 49 makes the same 50 passes as i &lt; 50 in
    /// JavaScript.
    /// </summary>
    public const string LuaRecordUpdates = """
        for i = 0, 49 do
            local r = host.records[i]
            r.count = r.count + i * 2 + 1
            r.level = r.level + 1
        end
        """;

    public const string JsRecursion = """
        function fib(n) { if (n < 2) return n; return fib(n - 1) + fib(n - 2); }
        var total = fib(15);
        for (var i = 0; i < 1000; i++) total = total + host.Add(i, 3);
        host.result = total;
        """;

    public const string LuaRecursion = """
        local function fib(n) if n < 2 then return n end return fib(n - 1) + fib(n - 2) end
        local total = fib(15)
        for i = 0, 999 do total = total + host:Add(i, 3) end
        host.result = total
        """;

    public const string JsScoreFunction = "function score(x) { return x * 3 + 1; }";

    public const string LuaScoreFunction = "function score(x) return x * 3 + 1 end";

    /// <summary>The configuration-shaped text in JavaScript: scene objects come from a host function.</summary>
    public static string JsConfigurationText()
    {
        var sb = new StringBuilder();
        for (int k = 0; k < ScriptWorkloads.ConfigurationBlocks; k++)
        {
            // Wraps the plot number, so blocks beyond PlotCount reuse the fields from Field0 on.
            int p = k % ScriptWorkloads.PlotCount;
            sb.Append("WorkloadTuning.speed = WorkloadTuning.speed + 0.5;\n");
            sb.Append(I($"WorkloadTuning.workers = WorkloadTuning.workers + {k};\n"));
            sb.Append("WorkloadTuning.enabled = !WorkloadTuning.enabled;\n");
            sb.Append(I($"WorkloadTuning.title = \"Panel \" + {k};\n"));
            sb.Append(I($"WorkloadTuning.startCoins = WorkloadAmount.FromString(\"{k}.5#2\");\n"));
            sb.Append(I($"find(\"Field{p}\").growTime = {k} * 2;\n"));
            sb.Append(I($"find(\"Farm/Field{p}\").price = WorkloadAmount.FromString(\"1.{k}#1\");\n"));
            // The block number in the variable name keeps the lists apart; k = 2 writes list2 =
            // [2, 3, 4], which adds 9 to total.
            sb.Append(I($"var list{k} = [{k}, {k + 1}, {k + 2}];\n"));
            sb.Append(I($"for (var v of list{k}) WorkloadTuning.total += v;\n"));
            // Doubled braces come out as single ones, because this is an interpolated string.
            sb.Append(I($"var bonus{k} = function (x) {{ return x + {k}; }};\n"));
        }
        return sb.ToString();
    }

    private static string I(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
