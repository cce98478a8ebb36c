using System.Diagnostics;
using NovaSortie.Engine;
using NovaSortie.Engine.Storage;
using NovaSortie.Testing;

namespace NovaSortie.Tests.Storage;

/// <summary>
/// A store the game may read but not write shows the progress in it, keeps what is new in memory, and
/// leaves the file as it found it: a file the player made read-only, a read-only mount, and someone
/// else's folder (the last opened by a child process run as the unprivileged user "nobody").
/// </summary>
public sealed class ReadOnlyStoreTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("nova-readonly-").FullName;
    private readonly CapturedLog log = new();
    private string? mounted;

    private string Folder => Path.Combine(root, "NovaSortie");

    public void Dispose()
    {
        if (mounted is not null) Run("umount", mounted);
        Directory.Delete(root, recursive: true);
    }

    private static (int ExitCode, string Output) Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output.Result + errors);
    }

    public static TheoryData<string> Ways => ["a file made read-only", "a read-only mount", "someone else's folder"];

    [SkippableTheory]
    [MemberData(nameof(Ways))]
    public void Progress_that_cannot_be_written_is_shown_and_its_file_is_left_as_it_was(string way)
    {
        if (OperatingSystem.IsWindows()) throw new SkipException("Unix file modes, mounts and users");
        var storePath = Path.Combine(Folder, UserDataFiles.StoreFile);
        using (var earlier = SqliteKeyValueStore.Open(storePath, log))
        {
            earlier.SetInt("Coins", 1234);
            earlier.Save();
        }
        var path = storePath;
        switch (way)
        {
            case "a file made read-only":
                File.SetUnixFileMode(storePath, UnixFileMode.UserRead);
                break;
            case "a read-only mount":
                var view = Path.Combine(root, "mount");
                Directory.CreateDirectory(view);
                var (code, said) = Run("mount", "--bind", "-o", "ro", Folder, view);
                Skip.If(code != 0, $"No read-only bind mount here: {said}");
                mounted = view;
                path = Path.Combine(view, UserDataFiles.StoreFile);
                break;
            default:
                Skip.If(Environment.UserName != "root" || !File.Exists("/usr/bin/setpriv"), "Needs root to become someone else");
                // Readable by all, writable by root alone: as "nobody" the game can read it and write nothing.
                File.SetUnixFileMode(root, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                    | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
                File.SetUnixFileMode(Folder, File.GetUnixFileMode(root));
                File.SetUnixFileMode(storePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
        }
        var before = File.ReadAllBytes(storePath);
        var modeBefore = File.GetUnixFileMode(storePath);
        var entriesBefore = Entries();

        if (way == "someone else's folder")
        {
            var (code, said) = ChildProcess.RunAsNobody(ChildProcess.ReadStore, path);
            Assert.True(code == 0, said);
            Assert.Equal("Coins=1234 ReadOnly=True", said.Trim());
        }
        else
        {
            using var store = SqliteKeyValueStore.Open(path, log);
            Assert.Equal(1234, store.GetInt("Coins"));
            Assert.Equal(new StoreProblem(CouldNotRead: false, CannotSave: true, ReadOnly: true), store.Problem);
            store.SetInt("Coins", 1);
            store.Save();
            store.Flush();
            Assert.Equal(1, store.GetInt("Coins"));   // the run plays on with what is new
        }

        Assert.Equal(before, File.ReadAllBytes(storePath));
        Assert.Equal(modeBefore, File.GetUnixFileMode(storePath));
        Assert.Equal(entriesBefore, Entries());
    }

    // Every file in the data folder and its copies' folder.
    private string[] Entries() => [.. Directory.GetFileSystemEntries(Folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)];
}
