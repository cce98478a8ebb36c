using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace NovaSortie.Engine.Storage;

/// <summary>
/// The game's key-value store: one SQLite file (WAL) in the user data folder.
/// <para>
/// The game thread only ever touches memory: reads come from the values loaded when the store was
/// opened, writes go to a working copy, and <see cref="Save"/> hands the keys that really changed to
/// a writer thread. The writer commits whatever saves are waiting as one transaction, so however
/// fast saves come it never falls behind by more than one commit: that keeps the promise of
/// <see cref="IKeyValueStore.CommitWindow"/>. A save with nothing changed costs no disk write at all.
/// Checkpoints run on the writer thread too, so no frame waits for the disk.
/// <see cref="Dispose"/> waits for the queued saves and checkpoints the log, leaving the file durable.
/// The file and its -wal/-shm companions are private to the user.
/// </para>
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    private const int CheckpointEveryCommits = 200;
    private const int OpenWaitSeconds = 2;

    // What the game sees, and what the last queued save held (the disk's state once the writer catches up).
    private readonly Dictionary<string, object> current;
    private readonly Dictionary<string, object> committed;
    private readonly HashSet<string> changedKeys = [];
    private bool clearedAll;

    private readonly IDebugLog log;
    private readonly SqliteConnection? connection;
    private readonly BlockingCollection<Batch> queue = [];
    private readonly Thread? writer;
    private readonly object pendingGate = new();
    private int pendingBatches;
    private long commits;
    private readonly List<Batch> committing = [];
    private readonly Dictionary<string, object?> merged = [];
    private volatile string? writerFault;
    private volatile bool writesFailing;
    private bool failureReported;
    private readonly StoreProblem? openProblem;
    private bool disposed;

    private static readonly StoreProblem WritesFailing = new(CouldNotRead: false, CannotSave: true);

    private SqliteKeyValueStore(string path, SqliteConnection? connection, Dictionary<string, object> contents, IDebugLog log,
        StoreProblem? openProblem = null)
    {
        Path = path;
        this.connection = connection;
        this.log = log;
        this.openProblem = openProblem;
        current = new Dictionary<string, object>(contents);
        committed = new Dictionary<string, object>(contents);
        if (connection is null) return;
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "Store writer" };
        writer.Start();
    }

    public string Path { get; }

    /// <summary>Transactions committed to the file since the store was opened.</summary>
    public long Commits => Interlocked.Read(ref commits);

    /// <summary>What went wrong at opening, or, while the last commit failed (a full disk), that saves are not kept.</summary>
    public StoreProblem? Problem => openProblem ?? (writesFailing ? WritesFailing : null);

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>. A damaged file (not a database, malformed,
    /// failing its integrity check, or a folder in its place) is moved aside, never deleted, and the game
    /// starts from an empty store. A file that is only out of reach for now (held by another copy of the
    /// game, a full disk, an I/O or permission error) stays where it is for the next run, and this run
    /// keeps its progress in memory only.
    /// </summary>
    /// <remarks>
    /// A store kept in memory because its file could not be opened stays in memory for the rest of
    /// the run: it never read the file, so writing it back later would overwrite progress it never saw.
    /// A store whose commits fail after it opened (a full disk) goes back to the file by itself: the
    /// next save after a failure rewrites the whole store.
    /// </remarks>
    public static SqliteKeyValueStore Open(string path, IDebugLog log)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder) && PrivateFiles.PrepareFolder(folder) is { } unusable)
        {
            log.Log($"Store folder {folder} cannot be used ({unusable}); progress is kept in memory only this run.");
            return new SqliteKeyValueStore(path, null, [], log, new StoreProblem(CouldNotRead: false, CannotSave: true));
        }

        var existed = File.Exists(path);
        if (TryOpen(path, out var connection, out var contents, out var damaged, out var problem))
            return new SqliteKeyValueStore(path, connection, contents, log);
        if (!damaged)
        {
            log.Log($"Store {path} could not be opened ({problem}); it was left as it is and progress is kept in memory only this run.");
            return new SqliteKeyValueStore(path, null, [], log, new StoreProblem(CouldNotRead: existed, CannotSave: true));
        }

        var aside = MoveAside(path);
        log.Log(aside is null
            ? $"Store {path} could not be read ({problem}) nor moved aside; progress is kept in memory only this run."
            : $"Store {path} could not be read ({problem}); it was kept as {aside} and an empty store was started.");
        if (aside is not null && TryOpen(path, out connection, out contents, out _, out problem))
            return new SqliteKeyValueStore(path, connection, contents, log, new StoreProblem(CouldNotRead: true, CannotSave: false, aside));
        if (aside is not null)
            log.Log($"A fresh store could not be created at {path} ({problem}); progress is kept in memory only this run.");
        return new SqliteKeyValueStore(path, null, [], log, new StoreProblem(CouldNotRead: true, CannotSave: true, aside));
    }

    // SQLite's answers that mean "not now" rather than "this file is broken".
    private static readonly int[] PassingFailures =
    [
        3,  // SQLITE_PERM
        5,  // SQLITE_BUSY
        6,  // SQLITE_LOCKED
        7,  // SQLITE_NOMEM
        8,  // SQLITE_READONLY
        10, // SQLITE_IOERR
        13, // SQLITE_FULL
        14, // SQLITE_CANTOPEN
    ];

    private static bool IsDamage(Exception e, string path) => e switch
    {
        _ when Directory.Exists(path) => true,
        InvalidDataException => true,
        SqliteException sqlite => !PassingFailures.Contains(sqlite.SqliteErrorCode),
        _ => false,
    };

    private static bool TryOpen(string path, out SqliteConnection? connection, out Dictionary<string, object> contents,
        out bool damaged, out string problem)
    {
        contents = [];
        connection = null;
        damaged = false;
        problem = "";
        SqliteConnection? c = null;
        try
        {
            // SQLite gives its -wal and -shm files the mode of the database file, so this one is made first.
            if (!File.Exists(path) && !Directory.Exists(path)) PrivateFiles.OpenForAppend(path, FileShare.ReadWrite, bufferSize: 0).Dispose();
            PrivateFiles.Restrict(path);
            var cs = new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
            }.ToString();
            c = new SqliteConnection(cs);
            c.Open();
            using (var check = c.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                // A file held by another copy of the game must not keep this one waiting long at start.
                check.CommandTimeout = OpenWaitSeconds;
                using var reader = check.ExecuteReader();
                var answers = new List<string>();
                while (reader.Read()) answers.Add(reader.GetValue(0)?.ToString() ?? "");
                if (answers is not ["ok"]) throw new InvalidDataException("integrity check: " + string.Join("; ", answers));
            }
            Execute(c, "PRAGMA journal_mode=WAL");
            Execute(c, "PRAGMA synchronous=NORMAL");
            // Checkpoints are the writer thread's business, never an accident of a commit.
            Execute(c, "PRAGMA wal_autocheckpoint=0");
            // No declared type: the value keeps exactly what was stored (a text stays a text).
            Execute(c, "CREATE TABLE IF NOT EXISTS kv(k TEXT PRIMARY KEY NOT NULL, v) WITHOUT ROWID");
            using (var read = c.CreateCommand())
            {
                read.CommandText = "SELECT k, v FROM kv";
                using var reader = read.ExecuteReader();
                while (reader.Read())
                {
                    var value = reader.GetValue(1);
                    contents[reader.GetString(0)] = value switch
                    {
                        long l => (object)(int)Math.Clamp(l, int.MinValue, int.MaxValue),
                        double d => (int)Math.Clamp(d, int.MinValue, int.MaxValue),
                        byte[] bytes => System.Text.Encoding.UTF8.GetString(bytes),
                        string s => s,
                        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
                    };
                }
            }
            PrivateFiles.Restrict(path + "-wal");
            PrivateFiles.Restrict(path + "-shm");
            connection = c;
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            damaged = IsDamage(e, path);
            c?.Dispose();
            return false;
        }
    }

    // Moves the file and its log files to "<name>.unreadable-<time>"; returns the new name, or null.
    private static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.unreadable-{stamp}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.unreadable-{stamp}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else if (File.Exists(path)) File.Move(path, aside);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void Execute(SqliteConnection c, string sql, SqliteTransaction? transaction = null)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    // ---- The game thread's side: memory only ----

    public bool HasKey(string key) => current.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        current.TryGetValue(key, out var value) && value is int number ? number : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        current.TryGetValue(key, out var value) && value is string text ? text : defaultValue;

    public void SetInt(string key, int value)
    {
        if (current.TryGetValue(key, out var old) && old is int number && number == value) return;
        current[key] = value;
        changedKeys.Add(key);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (current.TryGetValue(key, out var old) && old is string text && text == value) return;
        current[key] = value;
        changedKeys.Add(key);
    }

    public void DeleteKey(string key)
    {
        if (current.Remove(key)) changedKeys.Add(key);
    }

    public void DeleteAll()
    {
        foreach (var key in current.Keys) changedKeys.Add(key);
        current.Clear();
        clearedAll = true;
    }

    public void Save()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        TakeWriterNews();
        if (changedKeys.Count == 0 && !clearedAll) return;

        Batch batch;
        if (clearedAll)
        {
            batch = new Batch(true, [.. current.Select(static e => (e.Key, (object?)e.Value))]);
            committed.Clear();
            foreach (var (key, value) in current) committed[key] = value;
        }
        else
        {
            var writes = new List<(string Key, object? Value)>();
            foreach (var key in changedKeys)
            {
                var now = current.GetValueOrDefault(key);
                if (Equals(now, committed.GetValueOrDefault(key))) continue;
                writes.Add((key, now));
                if (now is null) committed.Remove(key);
                else committed[key] = now;
            }
            batch = new Batch(false, writes);
        }
        changedKeys.Clear();
        clearedAll = false;
        if ((batch.Writes.Count == 0 && !batch.ClearFirst) || connection is null) return;

        lock (pendingGate) pendingBatches++;
        queue.Add(batch);
    }

    /// <summary>Waits until every save handed over so far is committed to the file (or has failed to be).</summary>
    public void Flush()
    {
        lock (pendingGate)
            while (pendingBatches > 0) Monitor.Wait(pendingGate);
        TakeWriterNews();
    }

    // On the game thread: a failed commit is logged once, and the next save rewrites the file whole
    // from memory, since the file may lag behind what was handed over.
    private void TakeWriterNews()
    {
        if (writerFault is { } fault)
        {
            writerFault = null;
            if (!failureReported) log.Log($"Store write failed ({fault}); saves are kept in memory until a write succeeds.");
            failureReported = true;
            clearedAll = true;
        }
        else if (failureReported && !writesFailing)
        {
            failureReported = false;
            log.Log("Store writes succeed again.");
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        queue.CompleteAdding();
        writer?.Join();
        if (connection is not null)
        {
            try
            {
                Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
            }
            catch (SqliteException e)
            {
                log.Log("Store checkpoint at close failed: " + e.Message);
            }
            connection.Dispose();
        }
        if (writerFault is { } fault && !failureReported) log.Log("Store write failed at close: " + fault);
        queue.Dispose();
    }

    // ---- The writer thread ----

    private sealed record Batch(bool ClearFirst, List<(string Key, object? Value)> Writes);

    private void WriteLoop()
    {
        var c = connection!;
        using var upsert = c.CreateCommand();
        upsert.CommandText = "INSERT INTO kv(k, v) VALUES($k, $v) ON CONFLICT(k) DO UPDATE SET v = excluded.v";
        var upsertKey = upsert.Parameters.Add("$k", SqliteType.Text);
        var upsertValue = upsert.Parameters.Add("$v", SqliteType.Blob);
        using var remove = c.CreateCommand();
        remove.CommandText = "DELETE FROM kv WHERE k = $k";
        var removeKey = remove.Parameters.Add("$k", SqliteType.Text);
        var sinceCheckpoint = 0;

        foreach (var first in queue.GetConsumingEnumerable())
        {
            // Every save waiting goes into this one commit, folded in the order the saves were made,
            // so a commit writes each key once however many saves it carries.
            committing.Clear();
            committing.Add(first);
            while (queue.TryTake(out var more)) committing.Add(more);
            var clearFirst = false;
            merged.Clear();
            foreach (var batch in committing)
            {
                if (batch.ClearFirst)
                {
                    clearFirst = true;
                    merged.Clear();
                }
                foreach (var (key, value) in batch.Writes) merged[key] = value;
            }
            try
            {
                using var transaction = c.BeginTransaction();
                upsert.Transaction = transaction;
                remove.Transaction = transaction;
                if (clearFirst) Execute(c, "DELETE FROM kv", transaction);
                foreach (var (key, value) in merged)
                {
                    if (value is null)
                    {
                        removeKey.Value = key;
                        remove.ExecuteNonQuery();
                    }
                    else
                    {
                        upsertKey.Value = key;
                        upsertValue.SqliteType = value is int ? SqliteType.Integer : SqliteType.Text;
                        upsertValue.Value = value;
                        upsert.ExecuteNonQuery();
                    }
                }
                transaction.Commit();
                writesFailing = false;
                Interlocked.Increment(ref commits);
                if (++sinceCheckpoint >= CheckpointEveryCommits && queue.Count == 0)
                {
                    Execute(c, "PRAGMA wal_checkpoint(PASSIVE)");
                    sinceCheckpoint = 0;
                }
            }
            catch (Exception e)
            {
                // Reported on the game thread at the next save, which then rewrites the whole store.
                writerFault = e.GetType().Name + ": " + e.Message;
                writesFailing = true;
            }
            finally
            {
                lock (pendingGate)
                {
                    pendingBatches -= committing.Count;
                    Monitor.PulseAll(pendingGate);
                }
            }
        }
    }
}
