using Tarvelock.Engine.Core;
using Tarvelock.Engine.Storage;

namespace Tarvelock.StoreWriter;

/// <summary>
/// Usage: Tarvelock.StoreWriter DIR KEYS. Opens the store in DIR and, batch after batch, sets KEYS
/// keys to the batch number and saves. It writes "saving N" before each save and "saved N" after
/// it, so a test can kill it in the middle of a commit.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], out int keys) || keys < 1)
        {
            Console.Error.WriteLine("usage: Tarvelock.StoreWriter DIR KEYS");
            return 2;
        }
        Log.Quiet = true;
        var store = PersistentStore.Open(args[0]);
        var names = new string[keys];
        for (int i = 0; i < keys; i++) names[i] = "Key" + i;
        var output = Console.Out;
        for (int batch = 1; ; batch++)
        {
            foreach (var name in names) store.SetInt(name, batch);
            output.WriteLine("saving " + batch);
            output.Flush();
            store.Save();
            output.WriteLine("saved " + batch);
            output.Flush();
        }
    }
}
