namespace Tarvelock.Testing;

/// <summary>
/// Held by the window tests of one test assembly while they run: the engine's and the games'
/// assemblies run side by side, and two processes opening windows on one virtual screen at once
/// made the software renderer fail to open one or draw another wrong. The lock is a file that
/// one process at a time holds open, so it also goes with a process that dies.
/// </summary>
public sealed class DisplayLock : IDisposable
{
    private static readonly string LockPath = Path.Combine(Path.GetTempPath(), "tarvelock-tests-display.lock");
    private readonly FileStream held;

    public DisplayLock()
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                held = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return;
            }
            catch (IOException) when (waited.Elapsed < TimeSpan.FromMinutes(10))
            {
                Thread.Sleep(50);
            }
        }
    }

    public void Dispose() => held.Dispose();
}
