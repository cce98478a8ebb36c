using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using NovaSortie.Engine;

namespace NovaSortie.LocalBackend;

/// <summary>What a write came to.</summary>
public enum WriteOutcome
{
    Stored,
    TooManyRecords,
    TooManyBytes,
}

/// <summary>A stored record as the publisher's page lists it, with the record stored under the same account in the companion collection.</summary>
public sealed record StoredRecord(string Key, DateTime StoredUtc, string Body, string? Companion);

/// <summary>
/// The backend's accounts and records in one SQLite database (WAL, every commit synced before the
/// write is answered). Each record, one collection's node named after an account, is one row, so a
/// write costs the same however much is stored. Tokens are kept only as their SHA-256. A database that
/// cannot be read is set aside, never overwritten.
/// </summary>
public sealed class BackendStore : IDisposable
{
    public const string DatabaseFileName = "backend.db";

    private readonly SqliteConnection writer;
    private readonly string readerConnection;
    private readonly BackendLimits limits;
    private readonly Lock gate = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly Task checkpoints;
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(250);

    private BackendStore(string folder, SqliteConnection writer, string readerConnection, BackendLimits limits)
    {
        Folder = folder;
        this.writer = writer;
        this.readerConnection = readerConnection;
        this.limits = limits;
        checkpoints = Task.Run(CheckpointLoop);
    }

    public string Folder { get; }
    public string DatabaseFile => Path.Combine(Folder, DatabaseFileName);

    /// <summary>Opens (or creates) the database in <paramref name="folder"/>, importing a database.json of the earlier file store once.</summary>
    public static BackendStore Open(string folder, BackendLimits limits, TextWriter messages)
    {
        folder = Path.GetFullPath(folder);
        if (PrivateFiles.PrepareFolder(folder) is { } problem) throw new IOException(problem);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, PrivateFiles.FolderMode);
        var file = Path.Combine(folder, DatabaseFileName);
        var writer = OpenChecked(file, messages);
        Execute(writer, """
            CREATE TABLE IF NOT EXISTS accounts(token_hash TEXT PRIMARY KEY, local_id TEXT NOT NULL UNIQUE, created_ms INTEGER NOT NULL) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS records(collection TEXT NOT NULL, key TEXT NOT NULL, owner TEXT NOT NULL, body TEXT NOT NULL,
                bytes INTEGER NOT NULL, search TEXT NOT NULL, stored_ms INTEGER NOT NULL, PRIMARY KEY(collection, key));
            CREATE INDEX IF NOT EXISTS records_by_owner ON records(owner);
            CREATE INDEX IF NOT EXISTS records_newest ON records(collection, stored_ms);
            CREATE TABLE IF NOT EXISTS facts(name TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
            """);
        foreach (var suffix in new[] { "-wal", "-shm" }) PrivateFiles.Restrict(file + suffix);
        var readers = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWrite, Pooling = true }.ToString();
        var store = new BackendStore(folder, writer, readers, limits);
        LegacyImport.Run(store, messages);
        return store;
    }

    private static SqliteConnection OpenChecked(string file, TextWriter messages)
    {
        try
        {
            return OpenWriter(file);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            var aside = file + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            foreach (var suffix in new[] { "", "-wal", "-shm" })
                if (File.Exists(file + suffix)) File.Move(file + suffix, aside + suffix);
            messages.WriteLine($"{file} could not be read ({e.Message}); it was kept as {aside} and the backend starts empty.");
            return OpenWriter(file);
        }
    }

    private static SqliteConnection OpenWriter(string file)
    {
        // SQLite gives its -wal and -shm files the mode of the database file, so this one is made first.
        if (!File.Exists(file)) PrivateFiles.OpenForAppend(file, FileShare.ReadWrite, bufferSize: 0).Dispose();
        PrivateFiles.Restrict(file);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        try
        {
            connection.Open();
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                using var reader = check.ExecuteReader();
                var answers = new List<string>();
                while (reader.Read()) answers.Add(reader.GetString(0));
                if (answers is not ["ok"]) throw new InvalidDataException("integrity check: " + string.Join("; ", answers));
            }
            // An answered write is on the disk: it outlives a killed process and a lost machine alike.
            Execute(connection, "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit=8388608;");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public (string LocalId, string IdToken) CreateAccount()
    {
        var localId = RandomText(28, "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789");
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        lock (gate)
        {
            using var insert = Command(writer, "INSERT INTO accounts(token_hash, local_id, created_ms) VALUES ($hash, $id, $now)",
                ("$hash", Hash(token)), ("$id", localId), ("$now", NowMs()));
            insert.ExecuteNonQuery();
        }
        return (localId, token);
    }

    /// <summary>The account a token belongs to, or none.</summary>
    public string? AccountOf(string? token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        using var connection = OpenReader();
        using var find = Command(connection, "SELECT local_id FROM accounts WHERE token_hash = $hash", ("$hash", Hash(token)));
        return find.ExecuteScalar() as string;
    }

    /// <summary>
    /// Stores the record at collection/key for its owner, replacing what was there, unless that would
    /// take the owner past its limits; a null body removes the record. Committed to the disk on return.
    /// </summary>
    public WriteOutcome Write(string collection, string key, string owner, RecordBody body)
    {
        lock (gate)
        {
            using var transaction = writer.BeginTransaction();
            if (body.IsNull)
            {
                using var remove = Command(writer, "DELETE FROM records WHERE collection = $c AND key = $k", ("$c", collection), ("$k", key));
                remove.Transaction = transaction;
                remove.ExecuteNonQuery();
                transaction.Commit();
                return WriteOutcome.Stored;
            }
            using (var held = Command(writer, """
                SELECT COUNT(*), COALESCE(SUM(bytes), 0) FROM records
                WHERE owner = $owner AND NOT (collection = $c AND key = $k)
                """, ("$owner", owner), ("$c", collection), ("$k", key)))
            {
                held.Transaction = transaction;
                using var reader = held.ExecuteReader();
                reader.Read();
                if (reader.GetInt64(0) + 1 > limits.MaxRecordsPerAccount) return WriteOutcome.TooManyRecords;
                if (reader.GetInt64(1) + body.Bytes > limits.MaxBytesPerAccount) return WriteOutcome.TooManyBytes;
            }
            using var upsert = Command(writer, """
                INSERT INTO records(collection, key, owner, body, bytes, search, stored_ms) VALUES ($c, $k, $owner, $body, $bytes, $search, $now)
                ON CONFLICT(collection, key) DO UPDATE SET owner = excluded.owner, body = excluded.body, bytes = excluded.bytes,
                    search = excluded.search, stored_ms = excluded.stored_ms
                """, ("$c", collection), ("$k", key), ("$owner", owner), ("$body", body.Text), ("$bytes", body.Bytes),
                ("$search", body.SearchText), ("$now", NowMs()));
            upsert.Transaction = transaction;
            upsert.ExecuteNonQuery();
            transaction.Commit();
            return WriteOutcome.Stored;
        }
    }

    /// <summary>The JSON text stored at collection/key, or none.</summary>
    public string? ReadRecord(string collection, string key)
    {
        using var connection = OpenReader();
        using var find = Command(connection, "SELECT body FROM records WHERE collection = $c AND key = $k", ("$c", collection), ("$k", key));
        return find.ExecuteScalar() as string;
    }

    /// <summary>The tree under the path (everything, one collection or one record), or null where nothing is stored.</summary>
    public JsonNode? Read(IReadOnlyList<string> path)
    {
        if (path.Count >= 2)
        {
            JsonNode? node = ReadRecord(path[0], path[1]) is { } text ? JsonNode.Parse(text) : null;
            foreach (var segment in path.Skip(2)) node = node is JsonObject o ? o[segment]?.DeepClone() : null;
            return node;
        }
        var tree = new JsonObject();
        using var connection = OpenReader();
        using var all = Command(connection, "SELECT collection, key, body FROM records WHERE $c IS NULL OR collection = $c ORDER BY collection, key",
            ("$c", path.Count == 1 ? path[0] : null));
        using var reader = all.ExecuteReader();
        while (reader.Read())
        {
            if (tree[reader.GetString(0)] is not JsonObject collection) tree[reader.GetString(0)] = collection = [];
            collection[reader.GetString(1)] = JsonNode.Parse(reader.GetString(2));
        }
        if (tree.Count == 0) return null;
        return path.Count == 1 ? tree[path[0]]!.DeepClone() : tree;
    }

    /// <summary>How many records of the collection match the search (in themselves or in their companion record).</summary>
    public int Count(string collection, string? companion, string search)
    {
        using var connection = OpenReader();
        using var count = Command(connection, "SELECT COUNT(*) " + Matching, ("$c", collection), ("$d", companion ?? ""), ("$q", search.ToLowerInvariant()));
        return Convert.ToInt32(count.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>The matching records, newest first; <paramref name="take"/> -1 for all of them. Read as they are listed, never all held at once.</summary>
    public IEnumerable<StoredRecord> Newest(string collection, string? companion, string search, int skip, int take)
    {
        using var connection = OpenReader();
        using var list = Command(connection, "SELECT r.key, r.stored_ms, r.body, d.body " + Matching + " ORDER BY r.stored_ms DESC, r.rowid DESC LIMIT $take OFFSET $skip",
            ("$c", collection), ("$d", companion ?? ""), ("$q", search.ToLowerInvariant()), ("$take", take), ("$skip", skip));
        using var reader = list.ExecuteReader();
        while (reader.Read())
            yield return new StoredRecord(reader.GetString(0), DateTime.UnixEpoch.AddMilliseconds(reader.GetInt64(1)), reader.GetString(2),
                reader.IsDBNull(3) ? null : reader.GetString(3));
    }

    private const string Matching = """
        FROM records r LEFT JOIN records d ON d.collection = $d AND d.key = r.key
        WHERE r.collection = $c AND ($q = '' OR instr(r.search, $q) > 0 OR instr(COALESCE(d.search, ''), $q) > 0)
        """;

    internal string? Fact(string name)
    {
        lock (gate)
        {
            using var find = Command(writer, "SELECT value FROM facts WHERE name = $n", ("$n", name));
            return find.ExecuteScalar() as string;
        }
    }

    /// <summary>Stores the accounts and records of an earlier store and a fact saying so, all in one commit.</summary>
    internal void Import(IEnumerable<(string TokenHash, string LocalId)> accounts, IEnumerable<(string Collection, string Key, string Body, string Search)> records,
        string fact, string value)
    {
        lock (gate)
        {
            using var transaction = writer.BeginTransaction();
            var owners = new HashSet<string>();
            foreach (var (tokenHash, localId) in accounts)
            {
                using var insert = Command(writer, "INSERT OR IGNORE INTO accounts(token_hash, local_id, created_ms) VALUES ($hash, $id, $now)",
                    ("$hash", tokenHash), ("$id", localId), ("$now", NowMs()));
                insert.Transaction = transaction;
                insert.ExecuteNonQuery();
                owners.Add(localId);
            }
            foreach (var (collection, key, body, search) in records)
            {
                // A record named after an account was that account's own; anything else was the owner's.
                using var insert = Command(writer, """
                    INSERT OR REPLACE INTO records(collection, key, owner, body, bytes, search, stored_ms) VALUES ($c, $k, $owner, $body, $bytes, $search, $now)
                    """, ("$c", collection), ("$k", key), ("$owner", owners.Contains(key) ? key : ""), ("$body", body),
                    ("$bytes", Encoding.UTF8.GetByteCount(body)), ("$search", search), ("$now", NowMs()));
                insert.Transaction = transaction;
                insert.ExecuteNonQuery();
            }
            using var note = Command(writer, "INSERT OR REPLACE INTO facts(name, value) VALUES ($n, $v)", ("$n", fact), ("$v", value));
            note.Transaction = transaction;
            note.ExecuteNonQuery();
            transaction.Commit();
        }
    }

    // Checkpoints copy the log into the database beside the writes, never inside one, so no write waits
    // for the bulk of one. Under a steady stream of writes a checkpoint never catches up by itself and
    // the log would grow without end; the last few frames are therefore copied between two writes,
    // which lets the next write start the log over.
    private async Task CheckpointLoop()
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabaseFile, Pooling = false }.ToString());
        connection.Open();
        try
        {
            while (!stopping.IsCancellationRequested)
            {
                await Task.Delay(CheckpointInterval, stopping.Token);
                Execute(connection, "PRAGMA wal_checkpoint(PASSIVE)");
                lock (gate) Execute(connection, "PRAGMA wal_checkpoint(PASSIVE)");
            }
        }
        catch (OperationCanceledException)
        {
            // Stopped with the store.
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        checkpoints.Wait();
        stopping.Dispose();
        lock (gate)
        {
            Execute(writer, "PRAGMA wal_checkpoint(TRUNCATE)");
            writer.Dispose();
        }
        using (var reader = new SqliteConnection(readerConnection)) SqliteConnection.ClearPool(reader);
    }

    private SqliteConnection OpenReader()
    {
        var connection = new SqliteConnection(readerConnection);
        connection.Open();
        return connection;
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = Command(connection, sql);
        command.ExecuteNonQuery();
    }

    private static long NowMs() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    internal static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string RandomText(int length, string alphabet) =>
        string.Create(length, alphabet, static (span, letters) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = letters[RandomNumberGenerator.GetInt32(letters.Length)];
        });
}
