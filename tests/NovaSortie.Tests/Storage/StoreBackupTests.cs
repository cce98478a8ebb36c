/*
 * Tests the copies the store keeps of earlier saves, using the folder, log and hand-moved clock of
 * the base class. SaveCoins writes a recognisable number and flushes it, the clock decides whether
 * a copy is due, and CoinsIn opens a copy to see which save it holds. From there the tests follow
 * rotation, a folder that refuses new files, restoring, and the copy offered after damage. The
 * last one puts a foreign save beside the log of a killed run.
 */
using NovaSortie.Engine;
using NovaSortie.Engine.Storage;
using NovaSortie.Testing;

namespace NovaSortie.Tests.Storage;

/// <summary>The earlier saves: copied while playing and at close, rotated, listed, restored, offered after a damaged start.</summary>
public sealed class StoreBackupTests() : StoreFolderTests("nova-backups-")
{
    /// <summary>
    /// Reads the copy's own file instead of asking the store. ReadWhole returns null when the read
    /// succeeds, so an unreadable copy fails the calling test.
    /// </summary>
    private static int CoinsIn(StoreBackup backup)
    {
        Assert.Null(SqliteKeyValueStore.ReadWhole(backup.Path, out var contents));
        return (int)contents["Coins"];
    }

    [Fact]
    public void Copies_are_made_at_most_once_a_minute_and_at_close_and_only_the_newest_few_are_kept()
    {
        var start = clock.GetUtcNow();
        using (var store = Open())
        {
            // Saves every 20 seconds for ten minutes: one copy a minute, each holding what was saved then.
            for (var coins = 1; coins <= 30; coins++)
            {
                SaveCoins(store, coins);
                clock.Advance(TimeSpan.FromSeconds(20));
            }
            // Number n is saved (n - 1) * 20 seconds after the start, so 1, 4, 7 and so on up to
            // 28 fall a minute apart and get a copy. Of those ten, the newest five remain.
            var copies = store.Backups;
            Assert.Equal(StoreBackups.Kept, copies.Count);
            // The saves of 29 and 30 came too soon after the copy of 28.
            Assert.Equal([28, 25, 22, 19, 16], copies.Select(CoinsIn));
            Assert.Equal([.. copies.Select(c => c.Made).OrderDescending()], copies.Select(c => c.Made));
            // The oldest copy left holds 16, saved after 15 * 20 = 300 seconds, which is exactly
            // the five minutes asked for.
            Assert.All(copies, c => Assert.True(c.Made - start >= TimeSpan.FromMinutes(5)));
        }
        using var reopened = Open();
        Assert.Equal(30, CoinsIn(reopened.Backups[0]));   // copied at close
        // The copy made at close pushes out the oldest one, so the count does not grow.
        Assert.Equal(StoreBackups.Kept, reopened.Backups.Count);
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, "backups"), "*.partial"));
    }

    [SkippableFact]
    public void A_copy_that_cannot_be_made_leaves_the_older_ones_and_no_partial_file()
    {
        using var store = Open();
        SaveCoins(store, 1);
        var backups = Path.Combine(folder, "backups");
        var kept = Assert.Single(store.Backups);
        // The copies' folder refuses new files (immutable, which stops root too).
        Chattr("+i", backups);
        try
        {
            // Two minutes make a copy due, so its absence comes from the locked folder and not
            // from the once-a-minute limit.
            clock.Advance(TimeSpan.FromMinutes(2));
            SaveCoins(store, 2);
            Assert.Equal([kept], store.Backups);
            Assert.Contains(log.Lines, l => l.StartsWith("No earlier save was kept this time", StringComparison.Ordinal));
        }
        finally
        {
            // Must run even when a check fails: an immutable folder would also stop Dispose from
            // deleting it.
            Chattr("-i", backups);
        }
        Assert.Equal([Path.GetFileName(kept.Path)], Directory.GetFiles(backups).Select(Path.GetFileName));
        Assert.Equal(1, CoinsIn(kept));
    }

    private static void Chattr(string flag, string path)
    {
        using var chattr = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })!;
        var error = chattr.StandardError.ReadToEnd();
        chattr.WaitForExit();
        // A refusal, for instance from a file system without this flag, skips the test instead of
        // failing it.
        Skip.If(chattr.ExitCode != 0, $"chattr {flag} is needed to make a folder root cannot write: {error}");
    }

    [Fact]
    public void A_restore_puts_an_earlier_copy_back_and_the_progress_it_replaced_can_be_restored_in_turn()
    {
        using (var store = Open())
        {
            SaveCoins(store, 10);
            store.SetString("ConsentID", "kept");
            clock.Advance(TimeSpan.FromMinutes(2));
            SaveCoins(store, 20);
            clock.Advance(TimeSpan.FromSeconds(5));
            SaveCoins(store, 25);   // newer than every copy

            var older = store.Backups.Single(b => CoinsIn(b) == 10);
            Assert.True(store.Restore(older));
            Assert.Equal(10, store.GetInt("Coins"));
            Assert.False(store.HasKey("ConsentID"));   // the copy is put back whole, not merged

            // The 25 was saved only 5 seconds after the copy of 20, so no copy held it; Restore
            // had to copy the current progress before replacing it.
            var replaced = Assert.Single(store.Backups, b => CoinsIn(b) == 25);
            Assert.True(store.Restore(replaced));
            Assert.Equal(25, store.GetInt("Coins"));
            SaveCoins(store, 10);
            // Restoring does not use a copy up: the same one is put back a second time.
            Assert.True(store.Restore(older));
        }
        using var reopened = Open();
        Assert.Equal(10, reopened.GetInt("Coins"));

        // Ruins the last copy in the list. The restore must then return false and leave the
        // current 10 untouched.
        File.WriteAllText(reopened.Backups[^1].Path, "not a database");
        Assert.False(reopened.Restore(reopened.Backups[^1]));
        Assert.Equal(10, reopened.GetInt("Coins"));
        Assert.Contains(log.Lines, l => l.Contains("cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void After_a_damaged_start_the_newest_good_copy_is_offered_and_outlives_the_fresh_stores_own_copies()
    {
        using (var store = Open())
            SaveCoins(store, 50);
        File.WriteAllBytes(StorePath, [.. Enumerable.Repeat((byte)0xA5, 8192)]);
        clock.Advance(TimeSpan.FromMinutes(1));

        using var fresh = Open();
        Assert.True(fresh.Problem?.CouldNotRead);
        var offered = Assert.IsType<StoreBackup>(fresh.OfferedBackup);
        Assert.Equal(50, CoinsIn(offered));
        // Seven saves a minute apart each make a copy due. Together with the offered one that is
        // more than the five kept, and plain rotation would have dropped the offered copy first,
        // as the oldest.
        for (var i = 0; i < StoreBackups.Kept + 2; i++)
        {
            SaveCoins(fresh, i);
            clock.Advance(TimeSpan.FromMinutes(1));
        }
        Assert.Contains(offered, fresh.Backups);
        Assert.Equal(StoreBackups.Kept, fresh.Backups.Count);
        Assert.True(fresh.Restore(offered));
        Assert.Equal(50, fresh.GetInt("Coins"));
    }

    [Fact]
    public void A_log_left_beside_a_save_copied_in_by_hand_is_set_aside_not_replayed()
    {
        var mine = Path.Combine(folder, "mine", UserDataFiles.StoreFile);
        using (var copied = SqliteKeyValueStore.Open(mine, log))
        {
            copied.SetInt("Coins", 1234);
            copied.Save();
        }

        // The game's own store, killed mid-play: its log is still beside it.
        using (var child = ChildProcess.Start(ChildProcess.SaveLoop, StorePath))
        {
            // Counted from its first save, so a slow start on a busy machine still leaves a log behind.
            var first = child.StandardOutput.ReadLine();
            var playing = System.Diagnostics.Stopwatch.StartNew();
            // Reading on keeps the child's output pipe from filling and stalling its saves; the
            // loop ends after 300 ms or when the output does.
            while (first is not null && playing.ElapsedMilliseconds < 300 && child.StandardOutput.ReadLine() is not null) { }
            child.Kill();
            child.WaitForExit();
        }
        var left = new FileInfo(StorePath + "-wal");
        Assert.True(left.Exists && left.Length > 0, $"the killed run left no log to test with: {string.Join(", ", Directory.GetFiles(folder))}");
        // Only the main file is replaced, so the log beside it now belongs to a different
        // database.
        File.Copy(mine, StorePath, overwrite: true);

        using var store = Open();
        Assert.Equal(1234, store.GetInt("Coins"));
        Assert.Single(Directory.GetFiles(folder, UserDataFiles.StoreFile + "-wal.stray-*"), p => !p.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("set aside", StringComparison.Ordinal));
    }
}
