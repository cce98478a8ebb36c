namespace NovaSortie.Engine.Replay;

/// <summary>Where kept runs live, by file name.</summary>
public interface IReplayShelf
{
    /// <summary>Where the runs are, to tell the player.</summary>
    string Location { get; }

    /// <summary>The kept runs' names, in name order.</summary>
    IReadOnlyList<string> Names();

    /// <summary>A kept run's bytes, or null with why it cannot be read.</summary>
    byte[]? Read(string name, out string problem);

    /// <summary>Keeps a run whole or not at all; returns why it could not, or null.</summary>
    string? Write(string name, byte[] bytes);

    void Delete(string name);
}

/// <summary>Runs kept for this run of the program only (tests, and a data folder that cannot be written).</summary>
public sealed class MemoryReplayShelf : IReplayShelf
{
    private readonly SortedDictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public string Location => "memory (not kept after the game closes)";
    public IReadOnlyList<string> Names() => [.. files.Keys];

    public byte[]? Read(string name, out string problem)
    {
        problem = files.ContainsKey(name) ? "" : $"There is no replay {name}.";
        return files.TryGetValue(name, out var bytes) ? bytes : null;
    }

    public string? Write(string name, byte[] bytes)
    {
        files[name] = bytes;
        return null;
    }

    public void Delete(string name) => files.Remove(name);
}

/// <summary>
/// Runs kept as files in a folder of the data folder, private like the other files (folder 0700,
/// files 0600). A run is written to a temporary file beside its place and moved there in one step,
/// so a crash never leaves half a file under a run's name.
/// </summary>
public sealed class FolderReplayShelf(string folder) : IReplayShelf
{
    public const string Extension = ".replay";

    public string Location => folder;

    public IReadOnlyList<string> Names()
    {
        try
        {
            return Directory.Exists(folder)
                ? [.. Directory.EnumerateFiles(folder, "*" + Extension).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal)]
                : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    public byte[]? Read(string name, out string problem)
    {
        problem = "";
        try
        {
            return File.ReadAllBytes(PathOf(name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            problem = $"The replay {name} cannot be read: {e.Message}";
            return null;
        }
    }

    public string? Write(string name, byte[] bytes)
    {
        var path = PathOf(name);
        var temporary = path + ".writing";
        try
        {
            if (PrivateFiles.PrepareFolder(folder) is { } problem) return problem;
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFiles.FileMode;
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            PrivateFiles.Restrict(temporary);
            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return e.Message;
        }
    }

    public void Delete(string name)
    {
        try { File.Delete(PathOf(name)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
    }

    // Only a plain file name of this folder: a name never reaches outside it.
    private string PathOf(string name) =>
        name.Length > 0 && Path.GetFileName(name) == name && name.EndsWith(Extension, StringComparison.Ordinal)
            ? Path.Combine(folder, name)
            : throw new ArgumentException($"{name} is not the name of a replay");
}
