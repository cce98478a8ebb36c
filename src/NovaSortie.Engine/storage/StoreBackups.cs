using System.Globalization;
using Microsoft.Data.Sqlite;

namespace NovaSortie.Engine.Storage;

/// <summary>
/// The last few good copies of the store, in a "backups" folder beside it, named for the time they were
/// made ("progress-20261225-214500.db"). A copy is made with SQLite's own backup, so it is whole even while
/// the game writes; it is read back and checked before it takes the place of the oldest one, so a bad
/// copy never pushes out a good one.
/// </summary>
public sealed class StoreBackups
{
    /// <summary>How many copies are kept.</summary>
    public const int Kept = 5;
    /// <summary>The least time between two copies made while the game plays.</summary>
    public static readonly TimeSpan Spacing = TimeSpan.FromMinutes(1);
    private const string StampFormat = "yyyyMMdd-HHmmss";

    private readonly string stem;
    private readonly string extension;
    private readonly IDebugLog log;

    public StoreBackups(string storePath, IDebugLog log)
    {
        var full = System.IO.Path.GetFullPath(storePath);
        Folder = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(full)!, "backups");
        stem = System.IO.Path.GetFileNameWithoutExtension(full);
        extension = System.IO.Path.GetExtension(full);
        this.log = log;
    }

    public string Folder { get; }

    /// <summary>A copy that rotation leaves alone: the one offered after a damaged start, until the player has chosen.</summary>
    public string? Protected { get; set; }

    /// <summary>Every copy in the folder, newest first; files that are not copies of this store are passed over.</summary>
    public IReadOnlyList<StoreBackup> List()
    {
        if (!Directory.Exists(Folder)) return [];
        var found = new List<StoreBackup>();
        try
        {
            foreach (var file in Directory.EnumerateFiles(Folder, $"{stem}-*{extension}"))
            {
                var name = System.IO.Path.GetFileName(file);
                var stamp = name.Substring(stem.Length + 1, name.Length - stem.Length - 1 - extension.Length);
                if (DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture,
                        DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var made))
                    found.Add(new StoreBackup(file, new DateTimeOffset(made, TimeSpan.Zero)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"The earlier saves in {Folder} cannot be listed ({e.Message}).");
        }
        return [.. found.OrderByDescending(static b => b.Made)];
    }

    public StoreBackup? Newest()
    {
        var all = List();
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>
    /// Copies <paramref name="source"/> into a new copy stamped <paramref name="now"/>, checks it, and drops
    /// the oldest copies beyond <see cref="Kept"/>. Returns the copy, or null (and a log line) when none was made.
    /// </summary>
    public StoreBackup? Make(SqliteConnection source, DateTimeOffset now)
    {
        var made = System.IO.Path.Combine(Folder, $"{stem}-{now.UtcDateTime.ToString(StampFormat, CultureInfo.InvariantCulture)}{extension}");
        var partial = made + ".partial";
        try
        {
            if (PrivateFiles.PrepareFolder(Folder) is { } unusable) throw new IOException(unusable);
            File.Delete(partial);
            // Made private first: SQLite keeps the mode of a file it finds.
            PrivateFiles.OpenForAppend(partial, FileShare.ReadWrite, bufferSize: 0).Dispose();
            using (var copy = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = partial, Pooling = false }.ToString()))
            {
                copy.Open();
                source.BackupDatabase(copy);
                // A copy is one plain file, and it does not carry the store's mark: a copy put back by hand
                // is not the store the log beside it was written for.
                SqliteKeyValueStore.Execute(copy, "PRAGMA journal_mode=DELETE");
                SqliteKeyValueStore.Execute(copy, "PRAGMA user_version=0");
            }
            if (SqliteKeyValueStore.ReadWhole(partial, out _) is { } problem) throw new InvalidDataException($"the copy does not read back: {problem}");
            File.Move(partial, made, overwrite: true);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Log($"No earlier save was kept this time ({e.Message}); the older copies stay.");
            try { File.Delete(partial); }
            catch (Exception gone) when (gone is IOException or UnauthorizedAccessException) { /* a leftover .partial is never listed */ }
            return null;
        }
        Rotate();
        return new StoreBackup(made, now);
    }

    private void Rotate()
    {
        foreach (var old in List().Where(b => b.Path != Protected).Skip(Protected is null ? Kept : Kept - 1))
        {
            try { File.Delete(old.Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Log($"The old save {old.Path} could not be removed ({e.Message}).");
            }
        }
    }
}
