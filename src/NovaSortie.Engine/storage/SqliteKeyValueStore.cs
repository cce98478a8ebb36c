using System.Collections.Concurrent;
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
/// <para>
/// The writer also keeps the earlier copies (<see cref="StoreBackups"/>): one after a commit at most once
/// a minute, and one at close when anything was committed since the last.
/// </para>
/// </summary>
public sealed partial class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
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
    private volatile string? writerFault;
    private volatile bool writesFailing;
    private bool failureReported;
    // What went wrong at opening; a restore of an earlier copy mends the part about unread progress.
    private StoreProblem? openProblem;
    private bool disposed;

    // The earlier good copies (none for a store kept in memory; listed only for a read-only one), made on the writer thread
    // after a commit at most once a minute, and at close; the gate keeps one copy at a time.
    private readonly StoreBackups? backups;
    private readonly TimeProvider clock;
    private readonly object backupGate = new();
    private DateTimeOffset lastBackup;
    private long commitsAtBackup;

    private static readonly StoreProblem WritesFailing = new(CouldNotRead: false, CannotSave: true);

    private SqliteKeyValueStore(string path, SqliteConnection? connection, Dictionary<string, object> contents, IDebugLog log,
        StoreProblem? openProblem, StoreBackups? backups, TimeProvider clock)
    {
        Path = path;
        this.connection = connection;
        this.log = log;
        this.openProblem = openProblem;
        this.backups = backups;
        this.clock = clock;
        lastBackup = backups?.Newest()?.Made ?? DateTimeOffset.MinValue;
        current = new Dictionary<string, object>(contents);
        committed = new Dictionary<string, object>(contents);
        if (connection is null) return;
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "Store writer" };
        writer.Start();
    }

    public string Path { get; }

    /// <summary>Transactions committed to the file since the store was opened.</summary>
    public long Commits => Interlocked.Read(ref commits);

    public IReadOnlyList<StoreBackup> Backups => backups?.List() ?? [];

    public StoreBackup? OfferedBackup { get; private init; }

    /// <summary>
    /// Puts the values of an earlier copy in place of every saved value, and saves them. What was saved
    /// until now is copied first (when it is not in the newest copy already), so a restore can itself be undone.
    /// </summary>
    public bool Restore(StoreBackup backup)
    {
        if (ReadWhole(backup.Path, out var contents) is { } problem)
        {
            log.Log($"The earlier save {backup.Path} cannot be read ({problem}); the progress stays as it is.");
            return false;
        }
        Flush();
        // The writer is idle after the flush, and only this thread hands it work.
        if (connection is not null && Commits > commitsAtBackup) MakeBackup(connection);
        if (backups is not null) backups.Protected = null;
        current.Clear();
        foreach (var (key, value) in contents) current[key] = value;
        clearedAll = true;
        Save();
        Flush();
        if (openProblem is { CouldNotRead: true })
            openProblem = openProblem.CannotSave ? new StoreProblem(CouldNotRead: false, CannotSave: true) : null;
        log.Log($"The progress was restored from the copy made {backup.Made:u}.");
        return true;
    }

    private void MakeBackup(SqliteConnection c)
    {
        lock (backupGate)
        {
            var now = clock.GetUtcNow();
            var commitsNow = Commits;
            if (backups?.Make(c, now) is null) return;
            lastBackup = now;
            commitsAtBackup = commitsNow;
        }
    }

    // A clock set back behind the last copy makes a copy due too, or none would come until it caught up.
    private bool BackupDue => backups is not null
        && (clock.GetUtcNow() - lastBackup >= StoreBackups.Spacing || clock.GetUtcNow() < lastBackup);

    /// <summary>What went wrong at opening, or, while the last commit failed (a full disk), that saves are not kept.</summary>
    public StoreProblem? Problem => openProblem ?? (writesFailing ? WritesFailing : null);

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
            if (Commits > commitsAtBackup) MakeBackup(connection);
            connection.Dispose();
        }
        if (writerFault is { } fault && !failureReported) log.Log("Store write failed at close: " + fault);
        queue.Dispose();
    }

    internal static void Execute(SqliteConnection c, string sql, SqliteTransaction? transaction = null)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }
}
