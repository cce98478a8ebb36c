using System.Globalization;
using Microsoft.Data.Sqlite;

namespace NovaSortie.Engine.Storage;

// Opening the file: its private modes, the integrity check, setting a damaged file aside, reading one
// that may not be written, and the mark that tells the store's own log from a stray one.
public sealed partial class SqliteKeyValueStore
{
    private const int OpenWaitSeconds = 2;

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>. A damaged file (not a database, malformed,
    /// failing its integrity check, or a folder in its place) is moved aside, never deleted, and the game
    /// starts from an empty store. A file that is only out of reach for now (held by another copy of the
    /// game, a full disk, an I/O or permission error) stays where it is for the next run, and this run
    /// keeps its progress in memory only. A file that can be read but not written (made read-only by the
    /// player, on a read-only mount, in someone else's folder) is read and shown, and left untouched.
    /// After a damaged start the newest earlier copy is offered (<see cref="OfferedBackup"/>).
    /// </summary>
    /// <remarks>
    /// A store kept in memory because its file could not be opened stays in memory for the rest of
    /// the run: it never read the file, so writing it back later would overwrite progress it never saw.
    /// A store whose commits fail after it opened (a full disk) goes back to the file by itself: the
    /// next save after a failure rewrites the whole store.
    /// </remarks>
    public static SqliteKeyValueStore Open(string path, IDebugLog log, TimeProvider? clock = null)
    {
        clock ??= TimeProvider.System;
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder) && PrivateFiles.PrepareFolder(folder) is { } unusable)
        {
            log.Log($"Store folder {folder} cannot be used ({unusable}); progress is kept in memory only this run.");
            return InMemory(path, log, new StoreProblem(CouldNotRead: false, CannotSave: true));
        }

        SetAsideForeignLog(path, log, clock);
        var existed = File.Exists(path);
        // A file the player made read-only is theirs to keep so: it is read, never written nor re-moded.
        if (existed && IsMadeReadOnly(path)) return OpenReadOnly(path, log, "the file is read-only");
        var backups = new StoreBackups(path, log);
        if (TryOpen(path, log, out var connection, out var contents, out var damaged, out var held, out var problem))
            return new SqliteKeyValueStore(path, connection, contents, log, null, backups, clock);
        if (!damaged)
        {
            // Readable but not writable (a read-only folder or mount, someone else's files): shown, not kept.
            // A file another program holds is not read while it may be changing.
            if (existed && !held && ReadWhole(path, out _) is null) return OpenReadOnly(path, log, problem);
            log.Log($"Store {path} could not be opened ({problem}); it was left as it is and progress is kept in memory only this run.");
            return InMemory(path, log, new StoreProblem(CouldNotRead: existed, CannotSave: true));
        }

        var aside = MoveAside(path, clock);
        log.Log(aside is null
            ? $"Store {path} could not be read ({problem}) nor moved aside; progress is kept in memory only this run."
            : $"Store {path} could not be read ({problem}); it was kept as {aside} and an empty store was started.");
        // The newest good copy is what the player is offered first; no copy of this run pushes it out.
        var offered = backups.Newest();
        backups.Protected = offered?.Path;
        if (aside is not null && TryOpen(path, log, out connection, out contents, out _, out _, out problem))
            return new SqliteKeyValueStore(path, connection, contents, log, new StoreProblem(CouldNotRead: true, CannotSave: false, aside), backups, clock)
            {
                OfferedBackup = offered,
            };
        if (aside is not null)
            log.Log($"A fresh store could not be created at {path} ({problem}); progress is kept in memory only this run.");
        return new SqliteKeyValueStore(path, null, [], log, new StoreProblem(CouldNotRead: true, CannotSave: true, aside), backups, clock)
        {
            OfferedBackup = offered,
        };
    }

    /// <summary>A store with no file at all (there is no folder to keep one in): everything lasts for the run.</summary>
    public static SqliteKeyValueStore WithoutFile(IDebugLog log) => InMemory("", log, new StoreProblem(CouldNotRead: false, CannotSave: true));

    private static SqliteKeyValueStore InMemory(string path, IDebugLog log, StoreProblem problem) =>
        new(path, null, [], log, problem, null, TimeProvider.System);

    private static bool IsMadeReadOnly(string path) => OperatingSystem.IsWindows()
        ? File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly)
        : (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0;

    // The progress is shown as it stands, and nothing is written to the file or beside it.
    private static SqliteKeyValueStore OpenReadOnly(string path, IDebugLog log, string why)
    {
        var problem = ReadWhole(path, out var contents);
        if (problem is not null)
        {
            log.Log($"Store {path} cannot be written ({why}) nor read ({problem}); it was left as it is and progress is kept in memory only this run.");
            return InMemory(path, log, new StoreProblem(CouldNotRead: true, CannotSave: true));
        }
        log.Log($"Store {path} cannot be written ({why}); its progress is shown, and what is new is kept in memory only this run.");
        // Its earlier copies are listed and can be restored for the run; none is made.
        return new SqliteKeyValueStore(path, null, contents, log, new StoreProblem(CouldNotRead: false, CannotSave: true, ReadOnly: true),
            new StoreBackups(path, log), TimeProvider.System);
    }

    /// <summary>
    /// Reads a store file whole without writing anything: a file with a log beside it through SQLite's
    /// read-only mode, which replays the log (or, where that needs a file SQLite cannot make beside it,
    /// without it), one without as an unchanging file. Returns why it cannot be read, or null.
    /// </summary>
    internal static string? ReadWhole(string path, out Dictionary<string, object> contents)
    {
        var plain = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        var unchanging = new SqliteConnectionStringBuilder
        {
            DataSource = new Uri(System.IO.Path.GetFullPath(path)).AbsoluteUri + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString();
        // With no log beside it the file is all there is, and read as unchanging nothing is made beside it.
        var log = new FileInfo(path + "-wal");
        string? problem = null;
        foreach (var source in log.Exists && log.Length > 0 ? [plain, unchanging] : new[] { unchanging })
        {
            try
            {
                using var c = new SqliteConnection(source);
                c.Open();
                Check(c);
                contents = ReadContents(c);
                return null;
            }
            catch (Exception e) when (e is SqliteException or InvalidDataException)
            {
                problem ??= e.Message;
                // A file another program is writing is never read as if it could not change.
                if (e is not SqliteException { SqliteErrorCode: 3 or 8 or 14 }) break;
            }
        }
        contents = [];
        return problem;
    }

    // ---- The store's mark: which store a -wal beside the file was written for ----

    private static string MarkPath(string path) => path + "-mark";

    /// <summary>
    /// A -wal beside the file is replayed into it by SQLite, whoever wrote it. The store carries a number
    /// of its own in the file's header and the game keeps the same number in a mark beside it: a -wal
    /// found beside a file with another number (a save copied in by hand over one the game was writing)
    /// belongs to another store, and is set aside instead of being replayed over the player's progress.
    /// Without a mark (a store of an earlier version) there is nothing to tell them apart by.
    /// </summary>
    private static void SetAsideForeignLog(string path, IDebugLog log, TimeProvider clock)
    {
        var wal = path + "-wal";
        try
        {
            if (!File.Exists(wal) || new FileInfo(wal).Length == 0 || !File.Exists(MarkPath(path))) return;
            if (!int.TryParse(File.ReadAllText(MarkPath(path)).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var mark)) return;
            if (HeaderNumber(path) is not { } number || number == mark) return;
            var aside = $"{wal}.stray-{Stamp(clock)}";
            File.Move(wal, aside);
            if (File.Exists(path + "-shm")) File.Move(path + "-shm", aside + "-shm");
            log.Log($"The log beside {path} was written for another copy of the progress; it was set aside as {aside} and not replayed.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"The log beside {path} could not be checked ({e.Message}).");
        }
    }

    // The header's user version, as the file itself holds it (a -wal is not looked at); null when it is no store.
    private static int? HeaderNumber(string path)
    {
        var header = new byte[100];
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) return null;
        if (!header.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8)) return null;
        return System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(60, 4));
    }

    // Gives a store without a number one, put into the file itself at once, then writes the mark.
    private static void Mark(SqliteConnection c, string path, IDebugLog log)
    {
        using var read = c.CreateCommand();
        read.CommandText = "PRAGMA user_version";
        var number = Convert.ToInt32(read.ExecuteScalar(), CultureInfo.InvariantCulture);
        if (number == 0)
        {
            number = System.Security.Cryptography.RandomNumberGenerator.GetInt32(1, int.MaxValue);
            Execute(c, $"PRAGMA user_version={number}");
            Execute(c, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        var text = number.ToString(CultureInfo.InvariantCulture);
        var mark = MarkPath(path);
        try
        {
            if (File.Exists(mark) && File.ReadAllText(mark).Trim() == text) return;
            var partial = mark + ".partial";
            using (var stream = PrivateFiles.OpenForAppend(partial, FileShare.None, bufferSize: 0))
            {
                stream.SetLength(0);
                stream.Write(System.Text.Encoding.ASCII.GetBytes(text));
            }
            File.Move(partial, mark, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"The store's mark {mark} could not be written ({e.Message}); a stray log beside it cannot be told apart next time.");
        }
    }

    private static string Stamp(TimeProvider clock) =>
        clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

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

    private static bool TryOpen(string path, IDebugLog log, out SqliteConnection? connection, out Dictionary<string, object> contents,
        out bool damaged, out bool held, out string problem)
    {
        held = false;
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
            // SQLite quietly opens a file it may not write read-only; every save would then fail.
            if (SQLitePCL.raw.sqlite3_db_readonly(c.Handle, "main") == 1) throw new IOException("the file cannot be written");
            Check(c);
            Execute(c, "PRAGMA journal_mode=WAL");
            Execute(c, "PRAGMA synchronous=NORMAL");
            // Checkpoints are the writer thread's business, never an accident of a commit.
            Execute(c, "PRAGMA wal_autocheckpoint=0");
            // No declared type: the value keeps exactly what was stored (a text stays a text).
            Execute(c, "CREATE TABLE IF NOT EXISTS kv(k TEXT PRIMARY KEY NOT NULL, v) WITHOUT ROWID");
            contents = ReadContents(c);
            Mark(c, path, log);
            PrivateFiles.Restrict(path + "-wal");
            PrivateFiles.Restrict(path + "-shm");
            connection = c;
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            damaged = IsDamage(e, path);
            held = e is SqliteException { SqliteErrorCode: 5 or 6 };
            c?.Dispose();
            return false;
        }
    }

    /// <summary>SQLite's quick check of the whole file.</summary>
    /// <exception cref="InvalidDataException">The file is damaged.</exception>
    internal static void Check(SqliteConnection c)
    {
        using var check = c.CreateCommand();
        check.CommandText = "PRAGMA quick_check";
        // A file held by another copy of the game must not keep this one waiting long at start.
        check.CommandTimeout = OpenWaitSeconds;
        using var reader = check.ExecuteReader();
        var answers = new List<string>();
        while (reader.Read()) answers.Add(reader.GetValue(0)?.ToString() ?? "");
        if (answers is not ["ok"]) throw new InvalidDataException("integrity check: " + string.Join("; ", answers));
    }

    /// <summary>Every saved value; a file with no table yet holds none.</summary>
    internal static Dictionary<string, object> ReadContents(SqliteConnection c)
    {
        var contents = new Dictionary<string, object>();
        using (var exists = c.CreateCommand())
        {
            exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'kv'";
            if (Convert.ToInt32(exists.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return contents;
        }
        using var read = c.CreateCommand();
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
        return contents;
    }

    // Moves the file and its log files to "<name>.unreadable-<time>"; returns the new name, or null.
    private static string? MoveAside(string path, TimeProvider clock)
    {
        var stamp = Stamp(clock);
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
