namespace NovaSortie.Engine;

/// <summary>
/// The data folder and its files hold the consent ID and device details: on Unix the folder is made
/// for the user alone (0700) and every file in it readable by the user alone (0600). Windows keeps the
/// per-user folder's own access rules.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates <paramref name="folder"/> and any missing parent for the user alone.</summary>
    public static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, FolderMode);
    }

    /// <summary>
    /// Makes sure <paramref name="folder"/> exists (creating it, and any missing parent, for the user
    /// alone); returns why it cannot be used, or null. A folder that already exists keeps its mode: it
    /// may be one the player chose.
    /// </summary>
    public static string? PrepareFolder(string folder)
    {
        try
        {
            if (File.Exists(folder)) return $"{folder} is a file, not a folder";
            if (!Directory.Exists(folder)) CreateFolder(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>Opens a file for appending; a new one is created private, an existing one is made private.</summary>
    public static FileStream OpenForAppend(string path, FileShare share, int bufferSize)
    {
        var options = new FileStreamOptions
        {
            Mode = System.IO.FileMode.Append,
            Access = FileAccess.Write,
            Share = share,
            BufferSize = bufferSize,
        };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        var stream = new FileStream(path, options);
        // Only regular files seek; a device in the file's place (such as /dev/full) is never touched.
        if (stream.CanSeek) Restrict(path);
        return stream;
    }

    /// <summary>
    /// Narrows an existing file to the user alone, taking nothing from what the user has (a file they made
    /// read-only stays so); links and missing files are left as they are.
    /// </summary>
    public static void Restrict(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.LinkTarget is not null) return;
            var narrowed = info.UnixFileMode & FileMode;
            if (info.UnixFileMode != narrowed) File.SetUnixFileMode(path, narrowed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be narrowed now is narrowed on the next run.
        }
    }
}
