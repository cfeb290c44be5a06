/*
 * Checks that PersistentStore keeps integers and booleans in a SQLite file across reopenings, and
 * how it copes with damaged files, unwritable places, a full disk and a killed writer. Tests write
 * through one store, then open another on the same folder to see what reached the file. Damage
 * spoils the file before a store opens it; FillDisk and SetQueryOnly make an open store's writes
 * fail through its own connection. The log is recorded during each test, because the number of
 * warnings is part of the result: a lasting problem is to be reported once.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Storage;

namespace Tarvelock.Engine.Tests.Storage;

public sealed class PersistentStoreTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "tarvelock-tests", "store-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Recording starts before a test opens its first store, so warnings from Open are caught too.
    /// </summary>
    private readonly LogRecorder log = Log.Record();

    public PersistentStoreTests() => Directory.CreateDirectory(root);

    private string StorePath => Path.Combine(root, PersistentStore.FileName);

    private IEnumerable<string> Warnings => log.Messages(LogLevel.Warning);

    /// <summary>
    /// Ends the recording, then removes the folder. One that cannot be deleted, for example because
    /// a store still holds its file open, is left behind rather than failing a test that has
    /// passed.
    /// </summary>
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
            // Gone is in the file by now, so the save at dispose has to remove a stored entry, not
            // merely skip a key that was never written.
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
        // Sorted, so the test does not depend on the order in which Keys gives them.
        Assert.Equal(["CurrentDay", "Extreme", "LineIsInQueue3", "TotalGold"], reopened.Keys.Order());
        Assert.Equal(4, reopened.Count);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void AFirstSaveOfManyNewKeysGrowsNoTableOnceTheStoreHasRoom()
    {
        var keys = Enumerable.Range(0, 740).Select(i => "LineStartOnDay" + i).ToArray();
        using var store = PersistentStore.Open(root);
        store.SetInt("Warm", 1); // the path's first run
        store.Save();
        // Room for the warm key and the 740 new ones, 741 in all, is made before counting starts;
        // otherwise growing the tables would show up as allocated bytes. The key strings are built
        // earlier for the same reason.
        store.EnsureCapacity(store.Count + keys.Length);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var key in keys) store.SetInt(key, 1);
        store.Save();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"the first save of {keys.Length} keys allocated {allocated} bytes");
        // A Save that failed or skipped the keys might allocate nothing too; this rules that out.
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void ADaysSaveOfManyKeysAllocatesNothingOnceWarm()
    {
        var keys = Enumerable.Range(0, 300).Select(i => "LineCounter" + i).ToArray();
        using (var store = PersistentStore.Open(root))
        {
            void SaveDay(int day)
            {
                foreach (var key in keys) store.SetInt(key, day);
                // Set, saved, deleted and saved again, so each day runs both the writing and the
                // removing path.
                store.SetInt("Gone", day);
                store.Save();
                store.DeleteKey("Gone");
                store.Save();
            }
            SaveDay(1);
            // Day 2 belongs to the warm-up because it is the first to add Gone back after a
            // deletion; day 3 then repeats steps that have all run before.
            SaveDay(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            SaveDay(3);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        using var reopened = PersistentStore.Open(root);
        Assert.All(keys, key => Assert.Equal(3, reopened.GetInt(key)));
        Assert.False(reopened.HasKey("Gone"));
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
        // The default is the opposite of the expected answer, so falling back to it fails the
        // test: for a stored 2, false is expected and the default is true.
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
            // Written after DeleteAll but saved in the same batch. The old entries have to be
            // cleared before this one is written, or CurrentDay would be lost with the hundred
            // counters.
            store.SetInt("CurrentDay", 1);
            store.Save();
        }

        using var reopened = PersistentStore.Open(root);
        Assert.Equal(["CurrentDay"], reopened.Keys);
        Assert.Equal(1, reopened.GetInt("CurrentDay"));
    }

    /// <summary>
    /// Each text names a case in Damage. The second makes a valid SQLite file with a foreign table,
    /// so Open must turn away more than files SQLite cannot read.
    /// </summary>
    public static TheoryData<string> Damages => new() { "garbage bytes", "another program's database" };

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

        // SQLite can keep -wal and -shm files beside a database. They are filtered out, so that
        // Single counts the main file alone.
        var moved = Directory.GetFiles(root, PersistentStore.FileName + ".damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        var movedFile = Assert.Single(moved);
        Assert.Matches(@"store\.db\.damaged-\d{8}-\d{6}$", movedFile);
        // Moving must not alter the file: it is the only copy of whatever could still be rescued
        // from it.
        Assert.Equal(damagedBytes, File.ReadAllBytes(movedFile));
        var warning = Assert.Single(Warnings);
        Assert.Contains(StorePath, warning);
        Assert.Contains(movedFile, warning);

        // Drops the first opening's warning, so that the empty check below speaks for the second
        // opening alone.
        log.Clear();
        using var reopened = PersistentStore.Open(root);
        Assert.Equal(3, reopened.GetInt("CurrentDay"));
        Assert.Null(reopened.OpeningNotice);
        Assert.Empty(Warnings);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void AStoreMovedAsideTellsThePlayerOnce(string damage)
    {
        Damage(damage);
        using (var store = PersistentStore.Open(root))
        {
            var moved = Directory.GetFiles(root, PersistentStore.FileName + ".damaged-*").Single(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
            Assert.Equal($"Your saved progress could not be read; it was moved aside to {moved} and a new game was started", store.OpeningNotice);
        }
        // This opening finds the fresh store where the damaged file was, so there is nothing left
        // to tell.
        using var reopened = PersistentStore.Open(root);
        Assert.Null(reopened.OpeningNotice);
    }

    [Fact]
    public void TheWindowShowsTheNoticeOfAStoreMovedAsideForItsFirstSeconds()
    {
        Damage("garbage bytes");
        using var test = new TestHost(dataDirectory: root);
        var store = PersistentStore.Open(root);
        test.Host.AddSystem(store);
        var notices = new StoreNotices(store);
        test.Host.AddSystem(notices);

        test.Step();
        Assert.Equal(store.OpeningNotice + ".", notices.Text);
        Assert.StartsWith("Your saved progress could not be read; it was moved aside to ", notices.Text);
        Assert.True(GameObject.Find(StoreNotices.RootName) is { ActiveInHierarchy: true });
        // At 60 frames a second this is the whole time of the opening notice and one frame past
        // it.
        test.Step(60 * (int)StoreNotices.OpeningSeconds + 1);
        Assert.Null(notices.Text);
        // The pattern is false for a missing object as well as an inactive one, so the banner may
        // be hidden either way.
        Assert.False(GameObject.Find(StoreNotices.RootName) is { ActiveInHierarchy: true });
    }

    [Fact]
    public void ADamagedStoreKeepsEveryKeyThatCanStillBeRead()
    {
        var written = new Dictionary<string, int> { ["CurrentDay"] = 4, ["Coins-Tarvelock"] = 777 };
        for (int i = 0; i < 2000; i++) written["LineStartOnDay" + i] = i;
        using (var store = PersistentStore.Open(root))
            foreach (var (key, value) in written) store.SetInt(key, value);
        using (var file = new FileStream(StorePath, FileMode.Open, FileAccess.Write))
        {
            file.Position = 4096 * 8; // one page in the middle of the entries
            file.Write(new byte[4096]);
        }

        using (var store = PersistentStore.Open(root))
        {
            Assert.True(store.IsPersistent);
            // Of the 2002 keys written, at least one must be lost, or the zeroed page missed the
            // entries and the test proves nothing. At least 1500 must be kept, since one page
            // holds a small part of them.
            Assert.InRange(store.Count, 1500, written.Count - 1);
            Assert.All(store.Keys, k => Assert.Equal(written[k], store.GetInt(k)));
            Assert.Equal((4, 777), (store.GetInt("CurrentDay"), store.GetInt("Coins-Tarvelock")));
            Assert.Contains($"the {store.Count} keys that could still be read were kept", store.OpeningNotice);
            Assert.Contains($"with the {store.Count} key(s) that could still be read", Assert.Single(Warnings));
        }
        using var reopened = PersistentStore.Open(root);
        Assert.Equal(4, reopened.GetInt("CurrentDay"));
        Assert.True(reopened.Count >= 1500, "the kept keys are saved in the fresh store");
    }

    [Fact]
    public void AnEmptyStoreFileIsReportedAsANewGame()
    {
        // SQLite opens a file of zero bytes as a new, empty database without complaint. The store
        // has to notice the size itself, or lost progress would pass in silence.
        File.WriteAllBytes(StorePath, []);
        using var store = PersistentStore.Open(root);
        Assert.True(store.IsPersistent);
        Assert.Contains("0 bytes", Assert.Single(Warnings));
        Assert.Contains("a new game was started", store.OpeningNotice);
    }

    private void Damage(string damage)
    {
        switch (damage)
        {
            case "garbage bytes":
                var garbage = new byte[8192];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(5).NextBytes(garbage);
                File.WriteAllBytes(StorePath, garbage);
                break;
            case "another program's database":
                // Without pooling, closing the connection really closes the file; a pooled one
                // could hold it open while the store tries to move it aside.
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
        // Either the folder's own path is taken by a file, or its parent's is, so that the folder
        // cannot be created.
        string folder = kind == "a regular file" ? file : Path.Combine(file, "tarvelock");

        using (var store = PersistentStore.Open(folder))
        {
            Assert.False(store.IsPersistent);
            // Three rounds of Save and EndFrame give the store several chances to complain, yet
            // one warning is expected below. The values stay readable from memory.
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
            // BEGIN EXCLUSIVE takes the lock at once, where the locking mode alone would wait for
            // the connection's first access. The open transaction then keeps it until the
            // connection closes.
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

        // Frees the lock, so that the store can open the file normally. It must then read 7: the 8
        // was set in a store that could not write, and lived in memory alone.
        holder.Close();
        log.Clear();
        using var reopened = PersistentStore.Open(root);
        Assert.Equal(7, reopened.GetInt("CurrentDay"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void AStoreFileThatMayNotBeWrittenGivesItsProgressAndLeavesNoSideFiles()
    {
        using (var store = PersistentStore.Open(root)) store.SetInt("CurrentDay", 6);
        // A closed store leaves no side files, so any found after the opening below were made by
        // that opening.
        Assert.Empty(Directory.GetFiles(root, "store.db-*"));
        // Immutable: refused even to root, which permissions do not stop.
        if (!Chattr("+i", StorePath)) return; // a file system without attributes cannot show it
        try
        {
            using (var store = PersistentStore.Open(root))
            {
                Assert.False(store.IsPersistent);
                Assert.Equal(6, store.GetInt("CurrentDay"));
            }
            Assert.Contains("can be read but not written", Assert.Single(Warnings));
            Assert.Empty(Directory.GetFiles(root, "store.db-*"));
        }
        finally
        {
            // Has to run even when an assertion fails, since an immutable file cannot be deleted
            // and Dispose would leave the folder behind.
            Chattr("-i", StorePath);
        }
    }

    /// <summary>
    /// Runs the chattr program and takes exit code 0 as success. False covers a refusal, as well as
    /// a system where the program cannot be started, which raises Win32Exception.
    /// </summary>
    private static bool Chattr(string change, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [change, path]) { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [Fact]
    public void FailingSaveIsReportedOnceAndTheChangesSavedLater()
    {
        var store = PersistentStore.Open(root);
        store.SetInt("Coins-Tarvelock", 10);
        store.Save();
        SetQueryOnly(store, true); // every write now fails the way a full or read-only disk does

        store.SetInt("Coins-Tarvelock", 20);
        // The failing Save does not throw: the 20 stays pending in memory, and the next key joins
        // it.
        store.Save();
        store.SetInt("ShopLevel-Tarvelock", 2);
        store.Save();
        store.EndFrame();

        Assert.Single(Warnings);
        Assert.Equal(20, store.GetInt("Coins-Tarvelock"));
        // A separate store has its own connection, which query_only does not touch, and sees
        // committed data only. It still reads 10 while the failing store answers 20.
        using (var reader = PersistentStore.Open(root))
            Assert.Equal(10, reader.GetInt("Coins-Tarvelock"));

        SetQueryOnly(store, false);
        // Writing works again, so disposing has to save both pending keys.
        store.Dispose();
        using var reopened = PersistentStore.Open(root);
        Assert.Equal(20, reopened.GetInt("Coins-Tarvelock"));
        Assert.Equal(2, reopened.GetInt("ShopLevel-Tarvelock"));
        Assert.Equal(2, Warnings.Count()); // the failure, then the recovery
        Assert.Contains("again", Warnings.Last());
    }

    /// <summary>Lets the store's file grow by no page more (or as much as it likes again): writes then fail as on a full disk.</summary>
    internal static void FillDisk(PersistentStore store, bool full)
    {
        using var command = store.Connection!.CreateCommand();
        command.CommandText = "PRAGMA page_count";
        // The present size becomes the ceiling: a store of 12 pages may go on using them but not
        // add a thirteenth. The limit belongs to the connection and is not kept in the file, so it
        // has to be set on the store's own, which must be open.
        long pages = (long)command.ExecuteScalar()!;
        command.CommandText = "PRAGMA max_page_count=" + (full ? pages : 1_000_000_000);
        command.ExecuteNonQuery();
    }

    [Fact]
    public void AFullDiskKeepsEverySavePendingSaysWhyAndReportsTheRecovery()
    {
        var store = PersistentStore.Open(root);
        store.SetInt("CurrentDay", 4);
        store.Save();
        FillDisk(store, true);

        for (int day = 5; day <= 12; day++)
        {
            store.SetInt("CurrentDay", day);
            // New keys need new pages. A change to CurrentDay alone could fit in the pages the
            // file already has, and the save would then succeed despite the limit.
            for (int i = 0; i < 300; i++) store.SetInt($"LineCounter{i}", day);
            store.EndFrame();
        }
        Assert.Equal("the disk is full", store.SaveProblem);
        Assert.False(store.SaveNow(), "the save at exit fails too, and says so");
        Assert.True(store.HasUnsavedChanges);
        // Eight frames and a SaveNow without success still make one warning.
        Assert.Single(Warnings);

        FillDisk(store, false);
        Assert.True(store.SaveNow());
        Assert.Null(store.SaveProblem);
        Assert.Contains("again", Warnings.Last());
        store.Dispose();
        using var reopened = PersistentStore.Open(root);
        // One successful save writes the latest values, 12; those of days 5 to 11 were replaced
        // while pending.
        Assert.Equal(12, reopened.GetInt("CurrentDay"));
        Assert.Equal(12, reopened.GetInt("LineCounter299"));
    }

    [Fact]
    public void AfterAFailedSaveEveryFrameRetriesThoughNothingChanges()
    {
        var store = PersistentStore.Open(root);
        store.SetInt("CurrentDay", 1);
        store.Save();
        FillDisk(store, true);
        for (int i = 0; i < 300; i++) store.SetInt($"LineCounter{i}", i);
        store.EndFrame();
        Assert.NotNull(store.SaveProblem);

        FillDisk(store, false);
        var waited = Stopwatch.StartNew();
        // A retry need not come on the first frame, so frames go on while real time passes. The
        // limit of 20 seconds ends the loop if no retry succeeds, and the assertion after it then
        // fails instead of the test hanging.
        while (store.SaveProblem != null && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            store.EndFrame(); // no change this frame: only the retry can save
            Thread.Sleep(20);
        }
        Assert.Null(store.SaveProblem);
        store.Dispose();
        using var reopened = PersistentStore.Open(root);
        Assert.Equal(299, reopened.GetInt("LineCounter299"));
    }

    [Fact]
    public void TheBannerStaysWhileTheDiskIsFullThenSaysTheProgressIsSavedAgain()
    {
        using var test = new TestHost();
        var store = PersistentStore.Open(test.DataDirectory);
        test.Host.AddSystem(store);
        var notices = new StoreNotices(store);
        test.Host.AddSystem(notices);
        test.Step();
        Assert.Null(notices.Text);

        FillDisk(store, true);
        for (int i = 0; i < 300; i++) store.SetInt($"LineCounter{i}", i);
        test.Step();
        // Ten seconds of frames: unlike the opening notice, this one must not time out while the
        // problem lasts.
        for (int i = 0; i < 600; i++) test.Step();
        Assert.Equal("Your progress cannot be saved: the disk is full. It is kept, and saving is tried again.", notices.Text);
        var banner = GameObject.Find(StoreNotices.RootName);
        Assert.True(banner is { ActiveInHierarchy: true }, "the banner is in the scene");

        FillDisk(store, false);
        // Saves at once instead of waiting for a frame's retry, so the very next step must show
        // the recovery.
        Assert.True(store.SaveNow());
        test.Step();
        Assert.Equal("Your progress is saved again.", notices.Text);
        // The recovery message has to be gone after five seconds, 300 frames.
        for (int i = 0; i < 60 * 5; i++) test.Step();
        Assert.Null(notices.Text);
    }

    /// <summary>
    /// Refuses or allows writes on the store's own connection, which must be open. SQLite does not
    /// keep this setting in the file, so another store on the same folder can still write.
    /// </summary>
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
        // The store must be a system of the host, because the host's frame is what makes it save
        // at the end of Step.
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
        // The writer prints a word and a batch number on each line, and "saved" marks a finished
        // batch. The first line with another word for batch 5 triggers the kill, so that batch has
        // not been reported as saved.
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
        // The writer must be gone before the store opens the file, or it could still hold a lock.
        // Its exit also ends its error output, so ReadToEnd can return.
        process.WaitForExit();
        Assert.True(killed, "the writer ended before it was killed: " + process.StandardError.ReadToEnd());

        using var store = PersistentStore.Open(root);
        // A save cut off by a kill is something SQLite recovers from on opening; the store must
        // not take it for damage.
        Assert.Empty(Warnings);
        Assert.Equal(keys, store.Count);
        // All 4004 keys must hold one and the same batch number, which shows that no half-written
        // batch is visible. With 4 as the last batch reported, that number may be 4, or 5 if the
        // commit was completed just before the kill.
        var batches = store.Keys.Select(k => store.GetInt(k)).Distinct().ToArray();
        int survived = Assert.Single(batches);
        Assert.InRange(survived, lastSaved, killDuringBatch);
    }

    /// <summary>
    /// Finds a program to run the writer's dll, which cannot start by itself. The environment
    /// variable counts only if its file exists. Next comes this process, but only when it is dotnet
    /// itself: a test runner under another name is passed over. Last, the bare name leaves the
    /// search to the system's path.
    /// </summary>
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
