/*
 * Picks one of five runner reports by the first argument; with no argument or any other word, the
 * benchmark switcher gets the arguments unchanged.
 */
using BenchmarkDotNet.Running;

namespace Tarvelock.Bench;

internal static class Program
{
    private static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "runner-balance") RunnerBalance.Run(args);
        else if (args.Length > 0 && args[0] == "runner-steady") RunnerBench.Steady();
        else if (args.Length > 0 && args[0] == "runner-reload") RunnerBench.Reload();
        else if (args.Length > 0 && args[0] == "runner-events") RunnerBench.Events();
        else if (args.Length > 0 && args[0] == "runner-autoplay") RunnerBalance.Autoplay(args);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
