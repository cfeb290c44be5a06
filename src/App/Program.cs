using Tarvelock.Engine.Backends;

namespace Tarvelock.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        // The bare window for start-up comparisons: nothing of the game is loaded.
        if (args is ["--bare-window"]) return BareWindow.Run(Console.Out);
        return Cli.Run(args, Console.Out, Console.Error);
    }
}
