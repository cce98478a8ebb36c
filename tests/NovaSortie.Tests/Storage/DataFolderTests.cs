/*
 * Runs the game against data folders that refuse writes, and checks the permissions of the files
 * it creates. The main test prepares one kind of trouble, opens the log and the user data files,
 * plays some frames with a save request, and checks the reported problem and the on-screen notice.
 * It closes the files before comparing what is on disk with what was there before. The remaining
 * tests open the same files in a usable folder and read their Unix modes. Immutable paths are
 * recorded as they are made, because cleanup must release them before deleting the temporary
 * folder.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using NovaSortie.Engine;
using NovaSortie.Engine.Storage;
using NovaSortie.Engine.Ui;
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Progress;
using NovaSortie.Testing;

namespace NovaSortie.Tests.Storage;

/// <summary>
/// The game in a data folder it cannot use as it would like. The tests run as root, and root ignores
/// permission bits, so a folder or file that must not be written is made immutable (chattr +i), which
/// stops root too; a full disk is /dev/full for the log and analytics, and for the store a trigger
/// that refuses every write, as a full disk refuses every commit.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class DataFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("nova-data-").FullName;
    private readonly List<string> immutable = [];
    private readonly CapturedLog log = new();

    /// <summary>
    /// A child of the temporary root, not the root itself, so a test can leave it missing or put a
    /// plain file in its place.
    /// </summary>
    private string Folder => Path.Combine(root, "NovaSortie");
    private string StorePath => Path.Combine(Folder, UserDataFiles.StoreFile);

    public void Dispose()
    {
        // The flag has to come off first: an immutable file, or an entry of an immutable folder,
        // cannot be deleted even by root.
        foreach (var path in immutable) Chattr("-i", path);
        Directory.Delete(root, recursive: true);
    }

    private void MakeImmutable(string path)
    {
        Chattr("+i", path);
        // Recorded only once chattr has succeeded, since Chattr throws on failure; Dispose then
        // clears no flag that was never set.
        immutable.Add(path);
    }

    private static void Chattr(string flag, string path)
    {
        using var chattr = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
        // Standard error is drained before waiting, because a child blocked on a full pipe would
        // never exit.
        var error = chattr.StandardError.ReadToEnd();
        chattr.WaitForExit();
        Assert.True(chattr.ExitCode == 0, $"chattr {flag} {path} is needed to make a folder root cannot write: {error}");
    }

    // A store as an earlier run left it: one whole set of progress.
    private void SaveEarlierProgress(int round)
    {
        // The store is closed on return, so callers can read its bytes, change its mode or make it
        // immutable without this connection still holding it.
        using var store = SqliteKeyValueStore.Open(StorePath, log);
        StoreSets.Write(store, round);
        store.Save();
    }

    /// <summary>
    /// Turns the simulated full disk on or off from a separate connection. Pooling is off so that
    /// disposing the connection really closes the file instead of keeping it open in a pool.
    /// </summary>
    private static void InstallFullDisk(string storePath, bool full)
    {
        using var c = new SqliteConnection($"Data Source={storePath};Pooling=False");
        c.Open();
        using var command = c.CreateCommand();
        // One trigger per kind of write, named full_INSERT, full_UPDATE and full_DELETE; the drop
        // statements rely on those names. Reads fire no trigger, so earlier progress stays
        // readable.
        command.CommandText = full
            ? string.Join(" ", ((string[])["INSERT", "UPDATE", "DELETE"]).Select(op =>
                $"CREATE TRIGGER full_{op} BEFORE {op} ON kv BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END;"))
            : "DROP TRIGGER full_INSERT; DROP TRIGGER full_UPDATE; DROP TRIGGER full_DELETE;";
        command.ExecuteNonQuery();
    }

    public static TheoryData<string> HostileFolders =>
        ["a file in the folder's place", "a read-only folder", "files that cannot be written", "a full disk"];

    [Theory]
    [MemberData(nameof(HostileFolders))]
    public void The_game_starts_plays_and_saves_nothing_wrongly_in_a_hostile_data_folder(string folder)
    {
        // Filled only in the two cases where the store file must come out byte for byte unchanged.
        byte[]? storeBefore = null;
        switch (folder)
        {
            case "a file in the folder's place":
                File.WriteAllText(Folder, "mine");
                break;
            case "a read-only folder":
                SaveEarlierProgress(3);
                storeBefore = File.ReadAllBytes(StorePath);
                // An immutable folder accepts no new entries, so neither a log nor SQLite's side
                // files can be created beside the store.
                MakeImmutable(Folder);
                break;
            case "files that cannot be written":
                SaveEarlierProgress(3);
                storeBefore = File.ReadAllBytes(StorePath);
                foreach (var name in new[] { UserDataFiles.StoreFile, NovaSortieSettings.LogFile, UserDataFiles.AnalyticsFile })
                {
                    var path = Path.Combine(Folder, name);
                    // The log and analytics files do not exist yet, and chattr can only mark a
                    // file that does.
                    if (!File.Exists(path)) File.WriteAllText(path, "");
                    MakeImmutable(path);
                }
                break;
            default:
                if (!File.Exists("/dev/full")) return;   // the always-full device exists on Linux only
                // Progress is saved before the triggers go in, as they would abort this write too.
                SaveEarlierProgress(3);
                InstallFullDisk(StorePath, full: true);
                File.CreateSymbolicLink(Path.Combine(Folder, NovaSortieSettings.LogFile), "/dev/full");
                File.CreateSymbolicLink(Path.Combine(Folder, UserDataFiles.AnalyticsFile), "/dev/full");
                break;
        }
        // In the first case Folder is a plain file, so there are no entries to list.
        var entriesBefore = Directory.Exists(Folder) ? Directory.GetFileSystemEntries(Folder).Order().ToArray() : [];
        // Marks where the run's own lines begin; preparing the folder may already have logged some
        // through the same log.
        var linesBefore = log.Lines.Count;

        // Both are disposed at the end of this block, so the checks on disk further down see the
        // files after everything has been closed.
        using (var debugLog = UserDataFiles.OpenLog(Folder, NovaSortieSettings.LogFile, NovaSortieSettings.LogCategory, [], console: false))
        using (var files = UserDataFiles.Open(Folder, log))
        {
            var services = HeadlessServices.Create(files.Store, log);
            var runtime = GameRun.Start(new GameServices
            {
                Store = files.Store, Analytics = files.Analytics, Ads = services.Ads, Device = services.Device,
                Audio = services.Audio, Log = new TeeLog(debugLog, log), Settings = services.Settings,
            }, seed: 1);
            Step(runtime, 30);
            // Progress that can be read but not written is shown all the same.
            var readOnly = folder is "a read-only folder" or "files that cannot be written";
            // The 3 is the round number that SaveEarlierProgress wrote under every numeric key.
            if (readOnly) Assert.Equal(3, PlayerSpaceshipController.coins);
            runtime.LoadScene(SceneCatalogue.ArcadeMode);
            Step(runtime, 120);
            // Coins earned while nothing can be saved. On the full disk they go from 3 to 28 and
            // must survive in memory until space returns.
            PlayerSpaceshipController.coins += 25;
            // Setting the flag only asks for a save; the frames that follow give the game the
            // chance to carry it out.
            ProgressManager.saveData = true;
            Step(runtime, 5);
            runtime.LoadScene(SceneCatalogue.MainMenu);
            Step(runtime, 30);

            Assert.False(debugLog.WritesToFile);
            var problem = Assert.IsType<StoreProblem>(files.Store.Problem);
            Assert.True(problem.CannotSave);
            Assert.False(problem.CouldNotRead);
            // Only the two immutable cases count as read-only. A blocked folder or a full disk
            // also cannot save, but must not be reported that way.
            Assert.True(readOnly == problem.ReadOnly, string.Join("\n", log.Lines));
            var notice = runtime.Find("ProgressNotice")!.RequireComponent<TextLabel>();
            Assert.True(notice.IsVisible);
            Assert.Equal(ProgressNotice.TextFor(problem), notice.Text);

            if (folder == "a full disk")
            {
                // Space comes back: the next save reaches the file, and the notice goes.
                InstallFullDisk(StorePath, full: false);
                PlayerSpaceshipController.coins += 1;
                ProgressManager.saveData = true;
                Step(runtime, 2);
                // Flushing before the second request lets the first save finish, so the problem is
                // read only after two completed attempts with space available.
                files.Store.Flush();
                ProgressManager.saveData = true;
                Step(runtime, 2);
                files.Store.Flush();
                Assert.Null(files.Store.Problem);
                // The notice needs one more frame to react to the store's problem having gone.
                Step(runtime, 1);
                Assert.False(notice.IsVisible);
            }
        }

        // Each service said once what it does instead; nothing was written where it must not be.
        var said = log.Lines.Skip(linesBefore).ToList();
        // Exactly one matching line is allowed, so a service that repeated its complaint on each
        // failed save would fail here.
        Assert.Single(said, l => l.StartsWith("Store ", StringComparison.Ordinal) && (l.Contains("memory") || l.Contains("failed")));
        Assert.Single(said, l => l.StartsWith("Analytics file", StringComparison.Ordinal) && l.Contains("cannot be written"));
        switch (folder)
        {
            case "a file in the folder's place":
                Assert.Equal("mine", File.ReadAllText(Folder));
                break;
            case "a full disk":
                // Reopening the file proves the coins reached the disk: 3 saved earlier, 25 earned
                // while it was full and 1 afterwards make 29.
                using (var store = SqliteKeyValueStore.Open(StorePath, log))
                    Assert.Equal(29, store.GetInt("Coins"));   // the whole store rewritten once space came back
                break;
            case "a read-only folder":
                Assert.Equal(storeBefore, File.ReadAllBytes(StorePath));
                // Comparing the names as well catches a stray side file that the store's unchanged
                // bytes would not reveal.
                Assert.Equal(entriesBefore, Directory.GetFileSystemEntries(Folder).Order().ToArray());
                break;
            default:
                Assert.Equal(storeBefore, File.ReadAllBytes(StorePath));
                break;
        }
    }

    private static void Step(Runtime runtime, int frames)
    {
        // Frames have a fixed length of a sixtieth of a second, so 120 of them play two seconds of
        // game time regardless of the machine's speed.
        for (var i = 0; i < frames; i++) runtime.Frame(1f / 60f);
    }

    [Fact]
    public void The_data_folder_is_the_users_alone_and_so_is_every_file_in_it()
    {
        if (OperatingSystem.IsWindows()) return;   // Windows keeps the per-user folder's own rules
        Directory.CreateDirectory(root);
        // Folder does not exist yet, so the mode checked below is the one the opening code gave
        // it.
        using (var debugLog = UserDataFiles.OpenLog(Folder, NovaSortieSettings.LogFile, NovaSortieSettings.LogCategory, [], console: false))
        using (var files = UserDataFiles.Open(Folder, log))
        {
            debugLog.Log("Loading!");
            files.Analytics.CustomEvent("SessionStarted");
            files.Store.SetInt("Coins", 5);
            files.Store.Save();
            // Every service has written something by now, and the modes are read while the store
            // is open because SQLite normally removes the -wal and -shm files when the last
            // connection closes.
            files.Store.Flush();

            Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(Folder));
            foreach (var name in new[] { UserDataFiles.StoreFile, UserDataFiles.StoreFile + "-wal", UserDataFiles.StoreFile + "-shm",
                         NovaSortieSettings.LogFile, UserDataFiles.AnalyticsFile })
                Assert.True(PrivateFiles.FileMode == File.GetUnixFileMode(Path.Combine(Folder, name)), $"{name} is {File.GetUnixFileMode(Path.Combine(Folder, name))}");
        }
    }

    [Fact]
    public void Files_an_earlier_version_left_readable_by_all_are_made_private()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Folder);
        const UnixFileMode everyone = PrivateFiles.FileMode | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        foreach (var name in new[] { NovaSortieSettings.LogFile, UserDataFiles.AnalyticsFile })
        {
            File.WriteAllText(Path.Combine(Folder, name), "");
            File.SetUnixFileMode(Path.Combine(Folder, name), everyone);
        }
        SaveEarlierProgress(1);
        // This comes after the save because the file must exist first, and the store is closed
        // again, so the next opening is what has to tighten the mode.
        File.SetUnixFileMode(StorePath, everyone);

        // Nothing is logged or saved here: opening alone must make the existing files private.
        using (UserDataFiles.OpenLog(Folder, NovaSortieSettings.LogFile, NovaSortieSettings.LogCategory, [], console: false))
        using (UserDataFiles.Open(Folder, log))
            foreach (var name in new[] { UserDataFiles.StoreFile, NovaSortieSettings.LogFile, UserDataFiles.AnalyticsFile })
                Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(Path.Combine(Folder, name)));
    }
}
