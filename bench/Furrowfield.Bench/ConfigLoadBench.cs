using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Furrowfield.Engine;

namespace Furrowfield.Bench;

/// <summary>
/// The start-up's configuration step: the encrypted sample decrypted, parsed and its panel chosen and applied,
/// beside parsing a JSON document of the same size (the goal: under 50 ms warm, the whole step runs in one
/// frame). The cold job runs one iteration per process.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8, id: "Warm")]
[SimpleJob(RunStrategy.ColdStart, launchCount: 8, warmupCount: 0, iterationCount: 1, id: "Cold")]
public class ConfigLoadBench
{
    private byte[] _cipher = null!;
    private string _json = "";
    private ConfigManager _config = null!;

    [GlobalSetup]
    public void Setup()
    {
        if (Content.PathOf("config/sample.txt") == null) Content.Root = FindContent();
        var data = Path.Combine(Path.GetTempPath(), "ff-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Application.DataPath = data;
        Log.MinimumLevel = LogLevel.Exception;

        var sample = File.ReadAllText(Content.PathOf("config/sample.txt")!);
        _cipher = ConfigManager.Encrypt(sample);
        _json = JsonOfSize(Encoding.UTF8.GetByteCount(sample));

        // the objects the sample reaches: the game controller and the meadow's parcels
        var scene = new Scene("ConfigBench");
        var managers = new GameObject("Managers", scene);
        _config = managers.AddComponent<ConfigManager>();
        managers.AddComponent<MoravelConfigMapper>();
        managers.AddComponent<GameController>();
        var meadow = new GameObject("Meadow", null, new GameObject("Farm", scene).Transform);
        for (int i = 1; i < 24; i++) new GameObject("Parcel_0_" + i, null, meadow.Transform).AddComponent<Parcel>();
    }

    /// <summary>An object of tuning-like entries, padded to <paramref name="bytes"/>.</summary>
    private static string JsonOfSize(int bytes)
    {
        var sb = new StringBuilder("{");
        for (int i = 0; sb.Length < bytes - 40; i++)
            sb.Append(i == 0 ? "" : ",").Append("\"Parcel_0_").Append(i).Append(".UnlockPrice\":").Append(1.5 + i * 0.25);
        return sb.Append(",\"pad\":\"").Append('x', Math.Max(0, bytes - sb.Length - 10)).Append("\"}").ToString();
    }

    [Benchmark(Baseline = true)]
    public int JsonOfTheSameSize()
    {
        using var doc = JsonDocument.Parse(_json);
        int n = 0;
        foreach (var p in doc.RootElement.EnumerateObject()) n += p.Value.ValueKind == JsonValueKind.Number ? 1 : 0;
        return n;
    }

    [Benchmark]
    public int DecryptParseAndApply()
    {
        _config.ParseConfig(ConfigManager.Decrypt(_cipher));
        var panel = _config.DecidePanel("A");
        _config.ApplyPanel(panel);
        return ConfigManager.Panels.Count;
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Furrowfield", "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("No content folder found for the benchmark.");
    }
}
