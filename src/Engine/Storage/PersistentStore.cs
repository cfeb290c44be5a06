using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Storage;

/// <summary>
/// The persistent store: 32-bit integers by text key, shared by every game. Values live in memory
/// (loaded when the store opens) and are committed to an SQLite file, <c>store.db</c> in the data
/// folder, in one transaction by <see cref="Save"/>, at the end of any frame that wrote, and when
/// the store is disposed. Only upserts and deletes of the keys that changed are ever written, so a
/// save can never replace good data with less.
/// The game goes on whatever the disk does: a damaged file is moved aside and a fresh store started;
/// a folder or file that cannot be written leaves the store in memory. Each is reported by one warning.
/// </summary>
public sealed class PersistentStore : IEngineSystem, IDisposable
{
    /// <summary>The store's file in the data folder.</summary>
    public const string FileName = "store.db";

    private const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS entries (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) WITHOUT ROWID, STRICT";

    // After a failed save, automatic saves wait this long before trying again: a store locked by
    // another process costs a wait on every attempt, which must not stall every frame.
    private static readonly long RetryInterval = Stopwatch.Frequency * 5;

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    private bool clearAll;
    private bool changedThisFrame;

    private SqliteConnection? connection;
    // The statements of a save, prepared once and run straight on the file's handle: a save then
    // allocates nothing, however many keys it writes (a command object would box every value and
    // make a reader and a binder for every key).
    private sqlite3_stmt? beginStatement;
    private sqlite3_stmt? commitStatement;
    private sqlite3_stmt? rollbackStatement;
    private sqlite3_stmt? upsertStatement;
    private sqlite3_stmt? deleteStatement;
    private sqlite3_stmt? deleteAllStatement;
    private long retryNotBefore;
    private bool changedInMemory;
    private bool disposed;

    private PersistentStore(string? filePath) => FilePath = filePath;

    /// <summary>The store's file; null for a store made by <see cref="InMemory"/>.</summary>
    public string? FilePath { get; }

    /// <summary>True while changes reach the file; false for a store kept in memory only.</summary>
    public bool IsPersistent => connection != null;

    /// <summary>The number of keys held.</summary>
    public int Count => values.Count;

    /// <summary>Every key held, in no particular order.</summary>
    public IEnumerable<string> Keys => values.Keys;

    /// <summary>
    /// Why the last save failed, in the player's words ("the disk is full"), or why a store kept in
    /// memory cannot save at all; none while saves succeed. Changes of a file store stay pending
    /// while it is set, and every later frame retries them.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>True when changes are waiting for a save that can reach the file.</summary>
    public bool HasUnsavedChanges => connection != null && (clearAll || dirty.Count > 0);

    /// <summary>
    /// What the player must be told about the progress found when the store opened (a damaged
    /// file moved aside, an empty file); none when it opened as expected.
    /// </summary>
    public string? OpeningNotice { get; private set; }

    /// <summary>Commits after every other system has ended the frame.</summary>
    public int Order => 1000;

    /// <summary>
    /// The current host's store: the one added to <see cref="GameHost.Current"/>, or else one opened
    /// in the host's data folder and added to it.
    /// </summary>
    public static PersistentStore Current
    {
        get
        {
            var host = GameHost.Current;
            var store = host.FindSystem<PersistentStore>();
            if (store != null) return store;
            store = Open(host.DataDirectory);
            host.AddSystem(store);
            return store;
        }
    }

    /// <summary>
    /// Opens the store in <paramref name="dataDirectory"/> (created if missing) and loads every key.
    /// Never throws: a damaged file is moved aside, an unusable folder leaves the store in memory.
    /// </summary>
    public static PersistentStore Open(string dataDirectory)
    {
        string path;
        try { path = Path.GetFullPath(Path.Combine(dataDirectory, FileName)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Warning($"The store cannot be kept in \"{dataDirectory}\": {e.Message} Progress is kept in memory for this session only.");
            return new PersistentStore(null) { SaveProblem = e.Message };
        }
        var store = new PersistentStore(path);
        store.Connect(dataDirectory);
        return store;
    }

    /// <summary>A store that never touches the disk (benchmarks, tools).</summary>
    public static PersistentStore InMemory() => new(null);

    // ---- reading and writing ----

    /// <summary>The value stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out int value) ? value : defaultValue;

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; it reaches the file at the next save.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref int slot = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out bool exists);
        if (exists && slot == value) return;
        slot = value;
        dirty.Add(key);
        changedThisFrame = true;
    }

    /// <summary>
    /// Makes room for <paramref name="keys"/> keys in all, so that writing a game's keys for the
    /// first time (a day's save of every petition) grows no table in the middle of play.
    /// </summary>
    public void EnsureCapacity(int keys)
    {
        if (keys <= values.Count) return;
        values.EnsureCapacity(keys);
        dirty.EnsureCapacity(keys);
    }

    /// <summary>True only for a stored 1; any other stored value reads false.</summary>
    public bool GetBool(string key, bool defaultValue = false) =>
        values.TryGetValue(key, out int value) ? value == 1 : defaultValue;

    /// <summary>Stores 1 for true and 0 for false.</summary>
    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    /// <summary>True when a value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Removes <paramref name="key"/> and its value; the file loses it at the next save.</summary>
    public void DeleteKey(string key)
    {
        if (!values.Remove(key)) return;
        dirty.Add(key);
        changedThisFrame = true;
    }

    /// <summary>Removes every key <paramref name="doomed"/> picks; the file loses them at the next save. The number removed.</summary>
    public int DeleteKeysWhere(Func<string, bool> doomed)
    {
        int removed = 0;
        // Removing while walking is allowed for a dictionary, and needs no list of the keys to go.
        foreach (var key in values.Keys)
        {
            if (!doomed(key)) continue;
            values.Remove(key);
            dirty.Add(key);
            removed++;
        }
        if (removed > 0) changedThisFrame = true;
        return removed;
    }

    /// <summary>Erases every key (the next save empties the file too).</summary>
    public void DeleteAll()
    {
        values.Clear();
        dirty.Clear();
        clearAll = true;
        changedThisFrame = true;
    }

    /// <summary>
    /// Commits every change since the last save in one transaction. A failure is reported when it
    /// begins, and the recovery when a later save succeeds; the changes stay pending meanwhile.
    /// </summary>
    public void Save() => Commit(force: false);

    /// <summary>
    /// Commits what is pending now, without waiting for the retry interval; true when nothing is
    /// left unsaved. A store kept in memory because its file could not be written has lost every
    /// change of the session.
    /// </summary>
    public bool SaveNow()
    {
        Commit(force: true);
        if (connection == null) return SaveProblem == null || !changedInMemory;
        return !HasUnsavedChanges;
    }

    // ---- engine hooks ----

    /// <summary>Saves when anything changed this frame, and retries changes a failed save left pending.</summary>
    public void EndFrame()
    {
        if (!changedThisFrame && !(SaveProblem != null && HasUnsavedChanges)) return;
        changedThisFrame = false;
        Save();
    }

    /// <summary>Saves what is pending and closes the file.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Commit(force: true);
        Close();
    }

    /// <summary>The open connection, for tests that make the disk misbehave.</summary>
    internal SqliteConnection? Connection => connection;

    // ---- committing ----

    private void Commit(bool force)
    {
        if (!clearAll && dirty.Count == 0) return;
        if (connection == null)
        {
            // Kept in memory only: there is nowhere to write, so nothing stays pending.
            changedInMemory = true;
            dirty.Clear();
            clearAll = false;
            return;
        }
        if (!force && Stopwatch.GetTimestamp() < retryNotBefore) return;

        var db = connection.Handle!;
        try
        {
            Run(db, beginStatement!);
            if (clearAll) Run(db, deleteAllStatement!);
            foreach (var key in dirty)
            {
                if (values.TryGetValue(key, out int value))
                {
                    Check(db, raw.sqlite3_bind_text16(upsertStatement!, 1, key.AsSpan()));
                    Check(db, raw.sqlite3_bind_int(upsertStatement!, 2, value));
                    Run(db, upsertStatement!);
                }
                else
                {
                    Check(db, raw.sqlite3_bind_text16(deleteStatement!, 1, key.AsSpan()));
                    Run(db, deleteStatement!);
                }
            }
            Run(db, commitStatement!);
            dirty.Clear();
            clearAll = false;
            retryNotBefore = 0;
            if (SaveProblem != null)
            {
                SaveProblem = null;
                Log.Warning($"The store saves to \"{FilePath}\" again: the progress kept in memory is saved.");
            }
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            // A failed step or commit leaves the transaction open: nothing of it may reach the file.
            if (raw.sqlite3_get_autocommit(db) == 0)
            {
                try { Run(db, rollbackStatement!); }
                catch (Exception rollbackFailure) when (IsStorageFailure(rollbackFailure)) { }
            }
            retryNotBefore = Stopwatch.GetTimestamp() + RetryInterval;
            if (SaveProblem == null)
                Log.Warning($"The store could not save to \"{FilePath}\": {e.Message} Changes are kept in memory and saved again later.");
            SaveProblem = Describe(e, Path.GetDirectoryName(FilePath!)!);
        }
    }

    /// <summary>Runs a prepared statement to its end and makes it ready for the next run; a failure throws as the provider's commands do.</summary>
    private static void Run(sqlite3 db, sqlite3_stmt statement)
    {
        int rc = raw.sqlite3_step(statement);
        try
        {
            if (rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW) SqliteException.ThrowExceptionForRC(rc, db);
        }
        finally
        {
            raw.sqlite3_reset(statement);
            raw.sqlite3_clear_bindings(statement);
        }
    }

    private static void Check(sqlite3 db, int rc)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, db);
    }

    /// <summary>A failure to write in <paramref name="folder"/> as the player would say it; a disk with no room left is named as such.</summary>
    private static string Describe(Exception e, string folder)
    {
        var said = Describe(e);
        if (said == "the disk is full") return said;
        try
        {
            if (new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace == 0) return "the disk is full";
        }
        catch (Exception driveFailure) when (IsStorageFailure(driveFailure)) { }
        return said;
    }

    /// <summary>A save's failure as the player would say it.</summary>
    private static string Describe(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: 13 /* SQLITE_FULL */ } => "the disk is full",
        SqliteException { SqliteExtendedErrorCode: 13 } => "the disk is full",
        IOException io when (io.HResult & 0xFFFF) == 28 /* ENOSPC */ => "the disk is full",
        SqliteException sqlite => sqlite.Message.Replace("SQLite Error ", "error ", StringComparison.Ordinal),
        _ => e.Message,
    };

    // ---- opening ----

    private void Connect(string dataDirectory)
    {
        string[] sideFilesBefore = [];
        try
        {
            Directory.CreateDirectory(dataDirectory);
            sideFilesBefore = SideFiles(FilePath!);
            if (new FileInfo(FilePath!) is { Exists: true, Length: 0 })
            {
                Log.Warning($"The store file \"{FilePath}\" is empty (0 bytes): there was no progress to load, so a new game was started.");
                OpeningNotice = "Your saved progress was empty (the store file held nothing); a new game was started";
            }
            Attach();
            return;
        }
        catch (StoreDamagedException e) { Recover(e.Message); }
        catch (SqliteException e) when (IsDamage(e)) { Recover(e.Message); }
        catch (Exception e) when (IsStorageFailure(e))
        {
            Close();
            // Opening a file that cannot be written may still have made the journal's side files;
            // they hold nothing and would only be left behind.
            foreach (var side in SideFiles(FilePath!).Except(sideFilesBefore))
            {
                try { File.Delete(side); }
                catch (Exception sideFailure) when (IsStorageFailure(sideFailure)) { }
            }
            // A file in a read-only folder (or held by another program) cannot be opened for writing,
            // but the player's progress can still be read from it for this session.
            if (values.Count > 0 || TryReadSnapshot())
                Log.Warning($"The store file \"{FilePath}\" can be read but not written: {e.Message} The progress was loaded; changes are kept in memory for this session only.");
            else
                Log.Warning($"The store cannot be kept in \"{dataDirectory}\": {e.Message} Progress is kept in memory for this session only.");
            SaveProblem = Describe(e, dataDirectory);
        }
    }

    /// <summary>
    /// Loads every key from the file opened read-only and immutable, which needs neither a lock nor
    /// the journal's side files; false when there is no file or it cannot be read whole.
    /// </summary>
    private bool TryReadSnapshot()
    {
        if (!File.Exists(FilePath)) return false;
        try
        {
            var connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = new Uri(FilePath!).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString();
            connection = new SqliteConnection(connectionString);
            connection.Open();
            CheckIntegrity();
            if (CheckSchema()) Load();
            return true;
        }
        catch (Exception e) when (e is StoreDamagedException || IsStorageFailure(e) || e is UriFormatException)
        {
            values.Clear();
            return false;
        }
        finally
        {
            Close();
        }
    }

    private static string[] SideFiles(string path) =>
        new[] { path + "-wal", path + "-shm", path + "-journal" }.Where(File.Exists).ToArray();

    /// <summary>
    /// Moves a damaged file aside and starts a fresh store in its place, with every key that could
    /// still be read from the damaged one.
    /// </summary>
    private void Recover(string reason)
    {
        Close();
        values.Clear();
        string path = FilePath!;
        var salvaged = Salvage(path);
        string movedTo;
        try { movedTo = MoveAside(path); }
        catch (Exception e) when (IsStorageFailure(e))
        {
            // The file stays where it is, untouched; what could be read of it is played with.
            foreach (var (key, value) in salvaged) values[key] = value;
            Log.Warning($"The store file \"{path}\" is damaged ({reason}) and could not be moved aside: {e.Message} {salvaged.Count} key(s) could still be read; progress is kept in memory for this session only.");
            OpeningNotice = $"Your saved progress could not be read and could not be moved aside ({e.Message}); this session is not saved";
            SaveProblem = Describe(e, Path.GetDirectoryName(path)!);
            return;
        }
        Log.Warning(salvaged.Count == 0
            ? $"The store file \"{path}\" is damaged ({reason}); it was moved to \"{movedTo}\" and a fresh store was started."
            : $"The store file \"{path}\" is damaged ({reason}); it was moved to \"{movedTo}\" and a fresh store was started with the {salvaged.Count} key(s) that could still be read.");
        OpeningNotice = salvaged.Count == 0
            ? $"Your saved progress could not be read; it was moved aside to {movedTo} and a new game was started"
            : $"Your saved progress could not be read whole; it was moved aside to {movedTo} and the {salvaged.Count} keys that could still be read were kept";
        try { Attach(); }
        catch (Exception e) when (e is StoreDamagedException || IsStorageFailure(e))
        {
            Close();
            values.Clear();
            Log.Warning($"A fresh store could not be started at \"{path}\": {e.Message} Progress is kept in memory for this session only.");
            SaveProblem = Describe(e, Path.GetDirectoryName(path)!);
        }
        foreach (var (key, value) in salvaged) SetInt(key, value);
        Commit(force: true);
    }

    /// <summary>
    /// Every key of a damaged file that can still be read: its entries are read in key order from
    /// the start and from the end, each read going as far as the damage lets it.
    /// </summary>
    private Dictionary<string, int> Salvage(string path)
    {
        var found = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!File.Exists(path)) return found;
        try
        {
            var connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = new Uri(path).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString();
            using var reading = new SqliteConnection(connectionString);
            reading.Open();
            foreach (var order in new[] { "ASC", "DESC" })
            {
                try
                {
                    using var command = reading.CreateCommand();
                    command.CommandText = $"SELECT key, value FROM entries ORDER BY key {order}";
                    using var reader = command.ExecuteReader();
                    while (reader.Read())
                    {
                        if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.GetFieldType(1) != typeof(long)) continue;
                        long value = reader.GetInt64(1);
                        if (value is >= int.MinValue and <= int.MaxValue) found.TryAdd(reader.GetString(0), (int)value);
                    }
                }
                catch (Exception e) when (IsStorageFailure(e)) { } // the damage ends this direction
            }
        }
        catch (Exception e) when (IsStorageFailure(e) || e is UriFormatException) { }
        return found;
    }

    private static string MoveAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, target);
        // The journal files go along under the matching names, so the pair can still be opened together.
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    /// <summary>Opens the file, checks it, loads every key and prepares the write commands.</summary>
    private void Attach()
    {
        // SQLite opens a file it may not write read-only without a word, makes the journal's side
        // files it can never remove, and fails only at the first save: find out first.
        if (File.Exists(FilePath)) new FileStream(FilePath!, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite).Dispose();
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // The file must really be closed when it is moved aside or the store is disposed.
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString();
        connection = new SqliteConnection(connectionString);
        connection.Open();

        // Read everything before anything is written: a file that can be read but not written
        // still gives the player's progress for this session.
        CheckIntegrity();
        bool fresh = !CheckSchema();
        if (!fresh) Load();

        Execute("PRAGMA journal_mode=WAL");
        Execute("PRAGMA synchronous=NORMAL");
        Execute("PRAGMA busy_timeout=250");
        if (fresh) Execute(CreateTableSql);
        PrepareCommands();
    }

    private void CheckIntegrity()
    {
        using var command = connection!.CreateCommand();
        command.CommandText = "PRAGMA quick_check(1)";
        var result = command.ExecuteScalar() as string;
        if (result != "ok") throw new StoreDamagedException("integrity check: " + result?.ReplaceLineEndings(" "));
    }

    /// <summary>False for an empty database; throws when the file holds something other than a store.</summary>
    private bool CheckSchema()
    {
        using var command = connection!.CreateCommand();
        command.CommandText = "SELECT name, type, pk FROM pragma_table_info('entries') ORDER BY cid";
        var columns = new List<string>(2);
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
                columns.Add($"{reader.GetString(0)} {reader.GetString(1).ToUpperInvariant()} {reader.GetInt64(2)}");
        }
        if (columns.Count == 0)
        {
            command.CommandText = "SELECT count(*) FROM sqlite_schema";
            if ((long)command.ExecuteScalar()! == 0) return false;
            throw new StoreDamagedException("no table of entries");
        }
        if (columns.Count != 2 || columns[0] != "key TEXT 1" || columns[1] != "value INTEGER 0")
            throw new StoreDamagedException("unexpected table layout: " + string.Join(", ", columns));
        return true;
    }

    private void Load()
    {
        using var command = connection!.CreateCommand();
        command.CommandText = "SELECT key, value FROM entries";
        int skipped = 0;
        try
        {
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.GetFieldType(1) != typeof(long)) { skipped++; continue; }
                long value = reader.GetInt64(1);
                if (value is < int.MinValue or > int.MaxValue) { skipped++; continue; }
                values[reader.GetString(0)] = (int)value;
            }
        }
        catch
        {
            // Half a store would be worse than none: a failed read loads nothing.
            values.Clear();
            throw;
        }
        if (skipped > 0)
            Log.Warning($"The store file \"{FilePath}\" holds {skipped} value(s) that are not 32-bit integers; they are ignored.");
    }

    private void PrepareCommands()
    {
        var db = connection!.Handle!;
        // Immediate: the write lock is taken at the start, so a busy file fails the save before it writes.
        beginStatement = Prepare(db, "BEGIN IMMEDIATE");
        commitStatement = Prepare(db, "COMMIT");
        rollbackStatement = Prepare(db, "ROLLBACK");
        upsertStatement = Prepare(db, "INSERT INTO entries (key, value) VALUES (?1, ?2) ON CONFLICT (key) DO UPDATE SET value = excluded.value");
        deleteStatement = Prepare(db, "DELETE FROM entries WHERE key = ?1");
        deleteAllStatement = Prepare(db, "DELETE FROM entries");
    }

    private static sqlite3_stmt Prepare(sqlite3 db, string sql)
    {
        int rc = raw.sqlite3_prepare_v2(db, sql, out var statement);
        Check(db, rc);
        return statement;
    }

    private void Execute(string sql)
    {
        using var command = connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void Close()
    {
        // Statements left open would keep the file open after the connection closes.
        foreach (var statement in new[] { beginStatement, commitStatement, rollbackStatement, upsertStatement, deleteStatement, deleteAllStatement })
            statement?.Dispose();
        beginStatement = commitStatement = rollbackStatement = upsertStatement = deleteStatement = deleteAllStatement = null;
        try { connection?.Dispose(); }
        catch (Exception e) when (IsStorageFailure(e)) { }
        connection = null;
    }

    /// <summary>The file is not a usable database (as opposed to the disk refusing access).</summary>
    private static bool IsDamage(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */;

    private static bool IsStorageFailure(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException
            or NotSupportedException or ArgumentException or DllNotFoundException or TypeInitializationException;

    /// <summary>The file opened as a database but is not a store, or fails its check.</summary>
    private sealed class StoreDamagedException(string message) : Exception(message);
}
