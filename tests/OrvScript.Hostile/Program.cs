using System.Diagnostics;
using System.Globalization;
using Furrowfield.Engine;
using OrvScript;
using OrvScript.Hostile;

// Runs one hostile text in this process and prints one line: RESULT outcome|message|log lines|log chars|
// peak working set in MB|usable after|longest frame in ms. A crash or a hang shows as no such line.
var name = string.Join(" ", args);
if (!HostileCases.Texts.TryGetValue(name, out var make))
{
    Console.Error.WriteLine("unknown case " + name);
    return 2;
}

long lines = 0, chars = 0;
Log.AddSink(new CountingSink(e => { lines++; chars += e.Message.Length; }));
var scene = new Scene("hostile");
Scene.Active = scene;
scene.Tick(1f / 60f);

string outcome, message = "";
try
{
    new Script(make()).Run();
    outcome = "ran";
}
catch (ScriptException e)
{
    outcome = "script error";
    message = e.Message;
}
catch (Exception e)
{
    outcome = "escaped " + e.GetType().Name;
    message = e.Message;
}

// the game loop goes on: frames return, hooks included
double longestFrame = 0;
for (int i = 0; i < 3; i++)
{
    var sw = Stopwatch.StartNew();
    scene.Tick(1f / 60f);
    longestFrame = Math.Max(longestFrame, sw.Elapsed.TotalMilliseconds);
}
scene.Clear();

bool usable;
try
{
    new Script("$usable = 20 + 22;").Run();
    usable = Equals(ScriptContext.GlobalContext.RootContext.GetVariable("$usable")?.currentValue, 42L);
}
catch (Exception)
{
    usable = false;
}

long peakMb = Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024);
Console.WriteLine(string.Join("|", "RESULT " + outcome, message.Replace('|', '/').Replace('\n', ' '),
    lines.ToString(CultureInfo.InvariantCulture), chars.ToString(CultureInfo.InvariantCulture),
    peakMb.ToString(CultureInfo.InvariantCulture), usable ? "usable" : "broken",
    ((long)longestFrame).ToString(CultureInfo.InvariantCulture)));
return 0;

internal sealed class CountingSink(Action<LogEntry> onEntry) : ILogSink
{
    public void Write(in LogEntry entry) => onEntry(entry);
}
