/*
 * Runs the game headless from start to exit through AppRunner.Run and checks its exit code and
 * standard error. Options builds the settings through the real command line parser, and tests then
 * swap the OpenStore delegate to fill the disk, add unsaved progress or hold a run at a known
 * point. The default data folder is a temp folder owned by the test instance, and the lock on it
 * is what the last two tests examine.
 */
using Tarvelock.App;
using Tarvelock.Engine.Storage;
using Tarvelock.Games.Scenes;

namespace Tarvelock.Games.Tests.App;

/// <summary>Whole runs of the game use process-wide state (the content folder, the log): they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameRunCollection
{
    /// <summary>
    /// A constant because attribute arguments must be constants; the definition and the test class
    /// both refer to it.
    /// </summary>
    public const string Name = "game runs";
}

/// <summary>What a whole run of the game does with its data folder: one copy at a time, and no lost progress passed off as a success.</summary>
[Collection(GameRunCollection.Name)]
public sealed class GameRunStoreTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "tarvelock-tests", "run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never created the folder is covered as well, since
        // DirectoryNotFoundException is an IOException.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private AppOptions Options(params string[] args)
    {
        // A null result means that parsing ended without an exit code and the game may start; only
        // then are the options used.
        Assert.Null(Cli.Parse(["--headless", "--data-dir", root, .. args], TextWriter.Null, TextWriter.Null, GameCatalog.WithBuiltIns(), out var options));
        return options!;
    }

    private static (int Code, string Err) Run(AppOptions options)
    {
        var stderr = new StringWriter();
        int code = AppRunner.Run(options, GameCatalog.WithBuiltIns(), TextWriter.Null, stderr);
        return (code, stderr.ToString());
    }

    [Fact]
    public void AHeadlessRunWhoseLastSaveFailsOnAFullDiskSaysSoAndExits1()
    {
        var options = Options("--frames", "5") with
        {
            OpenStore = dir =>
            {
                var store = PersistentStore.Open(dir);
                // The limit is set before the counters are written. Their 300 keys hold about 4 KB
                // of text by themselves, so saving them needs pages the file may no longer take.
                FillDisk(store, true);
                for (int i = 0; i < 300; i++) store.SetInt("LineCounter" + i, 7); // progress waiting to be saved
                return store;
            },
        };

        var (code, stderr) = Run(options);

        Assert.Equal(1, code);
        Assert.Contains("could not save your progress: the disk is full", stderr);
    }

    [Fact]
    public void ARunWhoseStoreCouldOnlyBeKeptInMemorySaysAtExitThatItsProgressIsLost()
    {
        Directory.CreateDirectory(root);
        // A plain file sits where the data folder should be, so no database can be created below
        // it. The store still accepts CurrentDay, and that value is the progress the run must
        // report as lost.
        string occupied = Path.Combine(root, "occupied");
        File.WriteAllText(occupied, "a file where the folder should be");
        var options = Options("--frames", "5") with
        {
            DataDirectory = occupied,
            OpenStore = dir =>
            {
                var store = PersistentStore.Open(dir);
                store.SetInt("CurrentDay", 3);
                return store;
            },
        };

        var (code, stderr) = Run(options);

        Assert.Equal(1, code);
        Assert.Contains("could not save your progress: ", stderr);
    }

    [Fact]
    public async Task ASecondCopyOnTheSameDataFolderIsRefusedWhileTheFirstRuns()
    {
        // Two events fix the order without sleeping. The first run signals from inside OpenStore
        // and waits there, so the second meets a run that is certainly in progress. This needs the
        // folder lock to be taken before OpenStore is called.
        using var firstOpened = new ManualResetEventSlim();
        using var letFirstGo = new ManualResetEventSlim();
        var first = Options("--frames", "3") with
        {
            OpenStore = dir =>
            {
                firstOpened.Set();
                // The time limits keep a broken run from hanging the suite.
                letFirstGo.Wait(TimeSpan.FromSeconds(30));
                return PersistentStore.Open(dir);
            },
        };
        var firstRun = Task.Run(() => Run(first));
        Assert.True(firstOpened.Wait(TimeSpan.FromSeconds(30)), "the first copy did not start");

        var (code, stderr) = Run(Options("--frames", "3"));
        // The first run is released only after the second has returned, so the refusal cannot
        // depend on timing.
        letFirstGo.Set();

        Assert.Equal(1, code);
        Assert.Equal($"the game is already running with this data folder: {Path.GetFullPath(root)}", stderr.Trim());
        // Awaiting the first run also makes sure that it has ended before the third one tries the
        // same folder.
        Assert.Equal(0, (await firstRun).Code);
        Assert.Equal(0, Run(Options("--frames", "3")).Code); // the lock went with the first copy
    }

    [Fact]
    public void TheContentToolsNeedNoLockOfTheDataFolder()
    {
        // The test holds the lock itself, so validation with the same data folder can return 0
        // only if it does not ask for that lock.
        Assert.True(DataFolderLock.TryAcquire(root, out var held));
        using (held)
        {
            var stdout = new StringWriter();
            Assert.Equal(0, Cli.Run(["--validate-content", "--data-dir", root], stdout, TextWriter.Null));
        }
    }

    /// <summary>Lets the store's file grow by no page more: writes then fail as on a full disk.</summary>
    private static void FillDisk(PersistentStore store, bool full)
    {
        // The store keeps its connection to itself; the test reaches it the way a debugger would.
        var connection = (Microsoft.Data.Sqlite.SqliteConnection)typeof(PersistentStore)
            .GetProperty("Connection", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(store)!;
        // SQLite applies max_page_count per connection and does not store it in the file, so the
        // limit must be set on the store's own connection. With 5 pages in use the maximum becomes
        // 5, and the next write that needs a sixth fails as full.
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA page_count";
        long pages = (long)command.ExecuteScalar()!;
        command.CommandText = "PRAGMA max_page_count=" + (full ? pages : 1_000_000_000);
        command.ExecuteNonQuery();
    }
}
