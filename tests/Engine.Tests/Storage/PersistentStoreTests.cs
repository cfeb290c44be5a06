using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Storage;

namespace Tarvelock.Engine.Tests.Storage;

public sealed class PersistentStoreTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "tarvelock-tests", "store-" + Guid.NewGuid().ToString("N"));
    private readonly LogRecorder log = Log.Record();

    public PersistentStoreTests() => Directory.CreateDirectory(root);

    private string StorePath => Path.Combine(root, PersistentStore.FileName);

    private IEnumerable<string> Warnings => log.Messages(LogLevel.Warning);

    public void Dispose()
    {
        log.Dispose();
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void ValuesAndDeletionsSurviveReopening()
    {
        using (var store = PersistentStore.Open(root))
        {
            Assert.True(store.IsPersistent);
            store.SetInt("CurrentDay", 7);
            store.SetInt("TotalGold", -12);
            store.SetInt("Extreme", int.MinValue);
            store.SetBool("LineIsInQueue3", true);
            store.SetInt("Gone", 5);
            store.Save();
            store.DeleteKey("Gone");
            store.SetInt("CurrentDay", 8); // pending at dispose: disposing saves it
        }

        using var reopened = PersistentStore.Open(root);
        Assert.Equal(8, reopened.GetInt("CurrentDay"));
        Assert.Equal(-12, reopened.GetInt("TotalGold"));
        Assert.Equal(int.MinValue, reopened.GetInt("Extreme"));
        Assert.True(reopened.GetBool("LineIsInQueue3"));
        Assert.Equal(1, reopened.GetInt("LineIsInQueue3"));
        Assert.False(reopened.HasKey("Gone"));
        Assert.Equal(["CurrentDay", "Extreme", "LineIsInQueue3", "TotalGold"], reopened.Keys.Order());
        Assert.Equal(4, reopened.Count);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void AbsentKeysReadTheirDefaults()
    {
        using var store = PersistentStore.Open(root);
        Assert.Equal(0, store.GetInt("CurrentDay"));
        Assert.Equal(50, store.GetInt("TotalHappiness", 50));
        Assert.False(store.GetBool("LineIsInQueue0"));
        Assert.True(store.GetBool("LineIsInQueue0", true));
        Assert.False(store.HasKey("CurrentDay"));
        Assert.Equal(0, store.Count);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void StoredIntegersReadAsBooleansTrueOnlyForOne(int stored, bool expected)
    {
        using var store = PersistentStore.InMemory();
        store.SetInt("Flag", stored);
        Assert.Equal(expected, store.GetBool("Flag", defaultValue: !expected));
    }

    [Fact]
    public void DeleteAllIsPersistedAndLaterWritesKept()
    {
        using (var store = PersistentStore.Open(root))
        {
            for (int i = 0; i < 100; i++) store.SetInt("LineCounter" + i, i);
            store.Save();
            store.DeleteAll();
            Assert.Equal(0, store.Count);
            store.SetInt("CurrentDay", 1);
            store.Save();
        }

        using var reopened = PersistentStore.Open(root);
        Assert.Equal(["CurrentDay"], reopened.Keys);
        Assert.Equal(1, reopened.GetInt("CurrentDay"));
    }

    public static TheoryData<string> Damages => new() { "garbage bytes", "another program's database", "a corrupted page" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFileIsMovedAsideAndAFreshStoreStarted(string damage)
    {
        Damage(damage);
        byte[] damagedBytes = File.ReadAllBytes(StorePath);

        using (var store = PersistentStore.Open(root))
        {
            Assert.True(store.IsPersistent, "a fresh store should be started in place of the damaged one");
            Assert.Equal(0, store.Count);
            store.SetInt("CurrentDay", 3);
        }

        var moved = Directory.GetFiles(root, PersistentStore.FileName + ".damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        var movedFile = Assert.Single(moved);
        Assert.Matches(@"store\.db\.damaged-\d{8}-\d{6}$", movedFile);
        Assert.Equal(damagedBytes, File.ReadAllBytes(movedFile));
        var warning = Assert.Single(Warnings);
        Assert.Contains(StorePath, warning);
        Assert.Contains(movedFile, warning);

        log.Clear();
        using var reopened = PersistentStore.Open(root);
        Assert.Equal(3, reopened.GetInt("CurrentDay"));
        Assert.Empty(Warnings);
    }

    private void Damage(string damage)
    {
        switch (damage)
        {
            case "garbage bytes":
                var garbage = new byte[8192];
                new Random(5).NextBytes(garbage);
                File.WriteAllBytes(StorePath, garbage);
                break;
            case "another program's database":
                using (var other = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
                {
                    other.Open();
                    using var command = other.CreateCommand();
                    command.CommandText = "CREATE TABLE scores (name TEXT, points REAL); INSERT INTO scores VALUES ('a', 1.5)";
                    command.ExecuteNonQuery();
                }
                break;
            case "a corrupted page":
                using (var store = PersistentStore.Open(root))
                {
                    for (int i = 0; i < 2000; i++) store.SetInt("LineStartOnDay" + i, i);
                }
                using (var file = new FileStream(StorePath, FileMode.Open, FileAccess.Write))
                {
                    file.Position = 4096 * 3;
                    file.Write(Enumerable.Repeat((byte)0xA5, 4096 * 2).ToArray());
                }
                break;
        }
    }

    public static TheoryData<string> UnwritableFolders => new() { "a regular file", "a path under a regular file" };

    [Theory]
    [MemberData(nameof(UnwritableFolders))]
    public void UnwritableFolderIsReportedOnceAndTheStoreKeptInMemory(string kind)
    {
        // A file where the folder should be stops writes even for root, unlike permissions.
        string file = Path.Combine(root, "occupied");
        File.WriteAllText(file, "not a folder");
        string folder = kind == "a regular file" ? file : Path.Combine(file, "tarvelock");

        using (var store = PersistentStore.Open(folder))
        {
            Assert.False(store.IsPersistent);
            for (int day = 1; day <= 3; day++)
            {
                store.SetInt("CurrentDay", day);
                store.Save();
                store.EndFrame();
            }
            Assert.Equal(3, store.GetInt("CurrentDay"));
        }

        var warning = Assert.Single(Warnings);
        Assert.Contains(folder, warning);
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void FileThatCanBeReadButNotOpenedForWritingStillGivesTheProgress()
    {
        using (var store = PersistentStore.Open(root))
        {
            store.SetInt("CurrentDay", 7);
            store.SetInt("Coins-Tarvelock", 120);
        }
        // Another program holding the file exclusively refuses the store a writable connection, as a
        // read-only folder does; permissions cannot show it when the tests run as root.
        using var holder = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        holder.Open();
        using (var command = holder.CreateCommand())
        {
            command.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE;";
            command.ExecuteNonQuery();
        }

        using (var store = PersistentStore.Open(root))
        {
            Assert.False(store.IsPersistent);
            Assert.Equal((7, 120), (store.GetInt("CurrentDay"), store.GetInt("Coins-Tarvelock")));
            store.SetInt("CurrentDay", 8);
            store.Save();
            store.EndFrame();
            Assert.Equal(8, store.GetInt("CurrentDay"));
        }
        var warning = Assert.Single(Warnings);
        Assert.Contains(StorePath, warning);
        Assert.Contains("loaded", warning);

        holder.Close();
        log.Clear();
        using var reopened = PersistentStore.Open(root);
        Assert.Equal(7, reopened.GetInt("CurrentDay"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void FailingSaveIsReportedOnceAndTheChangesSavedLater()
    {
        var store = PersistentStore.Open(root);
        store.SetInt("Coins-Tarvelock", 10);
        store.Save();
        SetQueryOnly(store, true); // every write now fails the way a full or read-only disk does

        store.SetInt("Coins-Tarvelock", 20);
        store.Save();
        store.SetInt("ShopLevel-Tarvelock", 2);
        store.Save();
        store.EndFrame();

        Assert.Single(Warnings);
        Assert.Equal(20, store.GetInt("Coins-Tarvelock"));
        using (var reader = PersistentStore.Open(root))
            Assert.Equal(10, reader.GetInt("Coins-Tarvelock"));

        SetQueryOnly(store, false);
        store.Dispose();
        using var reopened = PersistentStore.Open(root);
        Assert.Equal(20, reopened.GetInt("Coins-Tarvelock"));
        Assert.Equal(2, reopened.GetInt("ShopLevel-Tarvelock"));
        Assert.Single(Warnings);
    }

    private static void SetQueryOnly(PersistentStore store, bool on)
    {
        using var command = store.Connection!.CreateCommand();
        command.CommandText = "PRAGMA query_only=" + (on ? "1" : "0");
        command.ExecuteNonQuery();
    }

    [Fact]
    public void FrameThatWroteCommitsAtItsEnd()
    {
        using var test = new TestHost();
        var store = PersistentStore.Current;
        Assert.Same(store, PersistentStore.Current);
        Assert.Same(store, test.Host.FindSystem<PersistentStore>());

        store.SetInt("BestScore-Tarvelock", 42);
        using (var before = PersistentStore.Open(test.DataDirectory))
            Assert.False(before.HasKey("BestScore-Tarvelock"), "nothing is written before the frame ends");

        test.Step();
        // Read by a second store while the first stays open, as after a crash.
        using var after = PersistentStore.Open(test.DataDirectory);
        Assert.Equal(42, after.GetInt("BestScore-Tarvelock"));
    }

    [Fact]
    public void WriterKilledInTheMiddleOfASaveLeavesTheLastCommittedBatch()
    {
        const int keys = 4004;
        const int killDuringBatch = 5;
        string writer = Path.Combine(AppContext.BaseDirectory, "Tarvelock.StoreWriter.dll");
        var start = new ProcessStartInfo(DotnetHost(), [writer, root, keys.ToString()])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        int lastSaved = 0;
        bool killed = false;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            var parts = line.Split(' ');
            int batch = int.Parse(parts[1]);
            if (parts[0] == "saved") lastSaved = batch;
            else if (batch == killDuringBatch)
            {
                process.Kill();
                killed = true;
                break;
            }
        }
        process.WaitForExit();
        Assert.True(killed, "the writer ended before it was killed: " + process.StandardError.ReadToEnd());

        using var store = PersistentStore.Open(root);
        Assert.Empty(Warnings);
        Assert.Equal(keys, store.Count);
        var batches = store.Keys.Select(k => store.GetInt(k)).Distinct().ToArray();
        int survived = Assert.Single(batches);
        Assert.InRange(survived, lastSaved, killDuringBatch);
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
