namespace NovaSortie.Engine;

/// <summary>
/// The persistent store of whole numbers and texts. Writes are held until <see cref="Save"/>.
/// <para>
/// What is durable when: <see cref="Save"/> returns at once, without waiting for the disk; the writes it
/// took are committed to the file together within <see cref="CommitWindow"/>, and from then on they
/// survive the game's process being killed. A kill loses at most the saves of that last window, and
/// never leaves a save half-written. <see cref="Flush"/> waits until every save so far is committed;
/// the game calls it wherever losing the last moments would matter (leaving a scene, deleting progress,
/// quitting).
/// </para>
/// </summary>
public interface IKeyValueStore
{
    /// <summary>The longest a returned save waits before it is committed, on a machine that is not starved.</summary>
    public static readonly TimeSpan CommitWindow = TimeSpan.FromMilliseconds(100);

    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Hands the writes made since the last save over to be committed; a save with nothing changed costs no disk write.</summary>
    void Save();
    /// <summary>Waits until every save handed over so far is committed.</summary>
    void Flush() { }
    /// <summary>Null while progress is read and saved as usual; otherwise what the player should be told.</summary>
    StoreProblem? Problem => null;
    /// <summary>The earlier good copies of the saved progress, newest first.</summary>
    IReadOnlyList<StoreBackup> Backups => [];
    /// <summary>The copy to offer first when the saved progress was found damaged at start; null otherwise.</summary>
    StoreBackup? OfferedBackup => null;
    /// <summary>Replaces every saved value with those of <paramref name="backup"/>; false (and nothing changed) when it cannot be read.</summary>
    bool Restore(StoreBackup backup) => false;
}

/// <summary>Why saved progress was not read, or cannot be kept, this run.</summary>
/// <param name="CouldNotRead">The saved progress was there but could not be read; this run started without it.</param>
/// <param name="CannotSave">Saves are kept in memory only for now: they are lost when the game closes.</param>
/// <param name="DamagedFileKeptAs">Where an unreadable store was moved, when it was.</param>
/// <param name="ReadOnly">The saved progress was read from a file or folder that cannot be written: it is all there, and nothing new is kept.</param>
public sealed record StoreProblem(bool CouldNotRead, bool CannotSave, string? DamagedFileKeptAs = null, bool ReadOnly = false);

/// <summary>An earlier good copy of the saved progress, and when it was made.</summary>
public sealed record StoreBackup(string Path, DateTimeOffset Made);
