using System.Text;
using BenchmarkDotNet.Attributes;
using OrvScript;
using Test;

namespace Furrowfield.Bench;

/// <summary>Compile time of ordinary configuration text by its size: the time per kilobyte should stay flat.</summary>
[MemoryDiagnoser]
public class ScriptCompileScalingBench
{
    [Params(1, 16, 64, 255)]
    public int Kilobytes;

    private string _text = null!;

    [GlobalSetup]
    public void Setup()
    {
        ScriptWorkloads.RegisterTypes();
        var block = ScriptWorkloads.ConfigurationText();
        var sb = new StringBuilder();
        while (sb.Length < Kilobytes * 1024) sb.Append(block);
        // cut at a line end, so that the text stays ordinary
        int end = sb.ToString().LastIndexOf('\n', Kilobytes * 1024 - 1);
        _text = sb.ToString(0, end + 1);
        new Script(_text);
    }

    [Benchmark]
    public bool Compile() => new Script(_text).IsCompiled;
}
