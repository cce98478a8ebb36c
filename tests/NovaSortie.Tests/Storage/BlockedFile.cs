namespace NovaSortie.Tests.Storage;

/// <summary>
/// A file the game cannot write for now, for one of two reasons, and the way to lift that reason:
/// a plain file stands where the file's folder should be, or the file leads to the always-full device.
/// </summary>
public sealed class BlockedFile
{
    public const string FileInFolderPlace = "a file in the folder's place";
    public const string FullDisk = "a full disk";

    public static TheoryData<string> Troubles => [FileInFolderPlace, FullDisk];

    private BlockedFile(string path, string? blocker)
    {
        Path = path;
        Blocker = blocker;
    }

    /// <summary>Where the game is told to write.</summary>
    public string Path { get; }

    /// <summary>The file in the folder's place; none for a full disk.</summary>
    public string? Blocker { get; }

    /// <summary>
    /// Blocks <paramref name="fileName"/> in <paramref name="folder"/> (for a blocked folder, in its
    /// sub-folder <paramref name="subFolder"/>). None when the machine has no always-full device, which only Linux has.
    /// </summary>
    public static BlockedFile? In(string folder, string subFolder, string fileName, string trouble)
    {
        if (trouble == FullDisk)
        {
            if (!File.Exists("/dev/full")) return null;
            var path = System.IO.Path.Combine(folder, fileName);
            File.CreateSymbolicLink(path, "/dev/full");
            return new BlockedFile(path, null);
        }
        var blocker = System.IO.Path.Combine(folder, subFolder);
        File.WriteAllText(blocker, "mine");
        return new BlockedFile(System.IO.Path.Combine(blocker, fileName), blocker);
    }

    /// <summary>The trouble goes away: the blocking file, or the link to the full device, is removed.</summary>
    public void Lift() => File.Delete(Blocker ?? Path);
}
