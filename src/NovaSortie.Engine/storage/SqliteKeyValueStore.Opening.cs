using System.Globalization;
using Microsoft.Data.Sqlite;

namespace NovaSortie.Engine.Storage;

// Opening the file: its private modes, the integrity check, and setting a damaged file aside.
public sealed partial class SqliteKeyValueStore
{
    private const int OpenWaitSeconds = 2;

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
    public static SqliteKeyValueStore Open(string path, IDebugLog log, TimeProvider? clock = null)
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

        var aside = MoveAside(path, clock ?? TimeProvider.System);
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
    private static string? MoveAside(string path, TimeProvider clock)
    {
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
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
}
