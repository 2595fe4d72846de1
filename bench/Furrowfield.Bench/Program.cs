/*
 * Runs the script smoke check when --script-smoke is the only argument, otherwise passes the
 * arguments to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;

namespace Furrowfield.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["--script-smoke"])
        {
            ScriptSmoke.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
