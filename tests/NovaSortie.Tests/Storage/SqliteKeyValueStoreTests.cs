/*
 * Tests the SQLite progress store through its file: values are written, the store is closed, and a
 * new one opened on the same path must show what was kept. The tests cover round trips, unsaved
 * writes, deletions, saves without changes, unreadable files, a file locked by another connection
 * and a process killed while saving. Reopen carries most of them, since closing the old store
 * first makes the new one read from disk. The kill test runs a child process and uses the commit
 * window to work out which round must have survived.
 */
using System.Globalization;
using NovaSortie.Engine;
using NovaSortie.Progress;
using NovaSortie.Testing;
using NovaSortie.Engine.Storage;

namespace NovaSortie.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nova-store-").FullName;
    private readonly CapturedLog log = new();

    private string StorePath => Path.Combine(folder, "progress.db");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The previous store is disposed before the path is opened again, so what the new one shows
    /// came from the file and not from memory. Without a previous store it simply opens the path.
    /// </summary>
    private SqliteKeyValueStore Reopen(SqliteKeyValueStore? previous = null)
    {
        previous?.Dispose();
        return SqliteKeyValueStore.Open(StorePath, log);
    }

    public static TheoryData<string, object> Values => new()
    {
        { "Coins", 0 },
        { "Coins", -17 },
        { "HealthUpgradeLevel", 5 },          // out of range for the game, kept as it is
        { "RocketsCount", int.MaxValue },
        { "ConsentID", "" },
        { "ConsentID", "00123" },             // looks like a number, stays a text
        { "ConsentID", "ünïcødé \"quoted\" 'x'; DROP TABLE kv;" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_saved_value_reads_back_the_same_after_reopening(string key, object value)
    {
        var store = Reopen();
        // The runtime type of the value picks the setter here and the expected getter below.
        if (value is int number) store.SetInt(key, number);
        else store.SetString(key, (string)value);
        store.Save();
        store = Reopen(store);
        using (store)
        {
            Assert.True(store.HasKey(key));
            if (value is int expected)
            {
                Assert.Equal(expected, store.GetInt(key));
                // Reading a value as the other type gives the caller's fallback and converts
                // nothing: a stored number yields "fallback", and the text "00123" yields 42.
                Assert.Equal("fallback", store.GetString(key, "fallback"));
            }
            else
            {
                Assert.Equal(value, store.GetString(key));
                Assert.Equal(42, store.GetInt(key, 42));
            }
        }
    }

    [Fact]
    public void Writes_without_a_save_are_not_kept_and_deletions_are_kept_after_a_save()
    {
        var store = Reopen();
        store.SetInt("Coins", 1);
        store.SetInt("RocketsCount", 2);
        store.SetString("ConsentID", "abc");
        store.Save();
        store.DeleteKey("Coins");
        store.Save();
        store.SetInt("RocketsCount", 99);   // never saved
        store = Reopen(store);
        Assert.False(store.HasKey("Coins"));
        // A missing number reads as 0, the same as a stored 0, so HasKey is what proves the
        // deletion.
        Assert.Equal(0, store.GetInt("Coins"));
        // Disposing does not save: the 99 is gone and the 2 from the first save remains.
        Assert.Equal(2, store.GetInt("RocketsCount"));

        // The wipe and the new key go into one save, so their order matters: the older keys must
        // go while the key set after the wipe stays.
        store.DeleteAll();
        store.SetInt("Fresh", 3);
        store.Save();
        store = Reopen(store);
        using (store)
        {
            Assert.False(store.HasKey("ConsentID"));
            Assert.False(store.HasKey("RocketsCount"));
            Assert.Equal(3, store.GetInt("Fresh"));
        }
    }

    [Fact]
    public void A_save_that_changes_nothing_commits_nothing()
    {
        using var store = Reopen();
        StoreSets.Write(store, 1);
        store.Save();
        // Flush waits for the save to reach the disk, so the commit counter is settled before it
        // is read.
        store.Flush();
        var afterFirst = store.Commits;
        Assert.Equal(1, afterFirst);

        for (var i = 0; i < 50; i++)
        {
            StoreSets.Write(store, 1);
            store.Save();
        }
        store.SetInt("Coins", 2);            // changed and changed back before the save
        store.SetInt("Coins", 1);
        store.Save();
        store.Flush();
        // The 51 saves since the first commit left the stored values as they were, so the counter
        // still stands at 1.
        Assert.Equal(afterFirst, store.Commits);

        store.SetInt("Coins", 2);
        store.Save();
        store.Flush();
        Assert.Equal(afterFirst + 1, store.Commits);
    }

    public static TheoryData<string> Damage => ["random bytes", "damaged pages", "directory in the way"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void An_unreadable_store_is_kept_aside_and_the_game_starts_empty(string damage)
    {
        // Stays null when a directory is in the way; the check at the end then reads the file
        // inside it instead of comparing bytes.
        byte[]? original = null;
        switch (damage)
        {
            case "random bytes":
                original = new byte[8192];
                // A fixed seed gives the same bytes on each run.
                new Random(5).NextBytes(original);
                File.WriteAllBytes(StorePath, original);
                break;
            case "damaged pages":
                using (var store = Reopen())
                {
                    for (var i = 0; i < 400; i++) store.SetString($"Key{i}", new string('x', 200));
                    store.Save();
                }
                original = File.ReadAllBytes(StorePath);
                // The first 4096 bytes are left alone, so the SQLite header still looks right and
                // the damage is only met further in. The 400 values of 200 characters make the
                // file far larger than that.
                for (var i = 4096; i < original.Length; i++) original[i] = 0xA5;
                File.WriteAllBytes(StorePath, original);
                break;
            default:
                Directory.CreateDirectory(StorePath);
                File.WriteAllText(Path.Combine(StorePath, "inside.txt"), "mine");
                break;
        }

        StoreProblem? problem;
        using (var recovered = Reopen())
        {
            Assert.False(recovered.HasKey("Key1"));
            recovered.SetInt("Coins", 7);
            recovered.Save();
            problem = recovered.Problem;
        }

        // The companions of a set-aside database match the same pattern, so they are filtered out
        // before a single entry is demanded.
        var aside = Directory.GetFileSystemEntries(folder, "progress.db.unreadable-*")
            .Where(p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal)).ToArray();
        var kept = Assert.Single(aside);
        // The player is told, with the place the damaged file was kept.
        Assert.Equal(new StoreProblem(CouldNotRead: true, CannotSave: false, kept), problem);
        Assert.Contains(kept, ProgressNotice.TextFor(problem!));
        if (original is not null) Assert.Equal(original, File.ReadAllBytes(kept));
        else Assert.Equal("mine", File.ReadAllText(Path.Combine(kept, "inside.txt")));
        Assert.Contains(log.Lines, l => l.Contains(Path.GetFileName(kept)));

        // The 7 was saved after the damage was found, so reading it back shows that a working
        // store now stands at the usual path.
        using var reopened = Reopen();
        Assert.Equal(7, reopened.GetInt("Coins"));
    }

    [Fact]
    public void A_store_held_by_another_program_is_left_in_place_and_read_again_on_the_next_run()
    {
        using (var store = Reopen())
        {
            store.SetInt("Coins", 5);
            store.Save();
        }

        // Without pooling, disposing the connection really closes it and gives up its lock; a
        // pooled one could hold the file into the next open.
        using (var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            holder.Open();
            using var take = holder.CreateCommand();
            // The update writes the value back to itself and the transaction is never committed,
            // so the holder locks the file without changing the 5 in it.
            take.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE kv SET v = v WHERE k = 'Coins';";
            take.ExecuteNonQuery();

            // Declared after the holder, so it is disposed before it: this store opens, saves and
            // closes while the lock is held.
            using var meanwhile = Reopen();
            Assert.Equal(0, meanwhile.GetInt("Coins"));
            meanwhile.SetInt("Coins", 9);
            meanwhile.Save();                // kept in memory only: the file is not this run's to write
        }

        Assert.Empty(Directory.GetFileSystemEntries(folder, "progress.db.unreadable-*"));
        Assert.Contains(log.Lines, l => l.Contains("left as it is"));
        using var next = Reopen();
        // Neither the 0 shown meanwhile nor the 9 saved then reached the file.
        Assert.Equal(5, next.GetInt("Coins"));
    }

    [Fact]
    public void A_store_killed_during_a_loop_of_saves_holds_one_whole_set_and_loses_at_most_the_commit_window()
    {
        var kills = new Random(16);
        for (var attempt = 0; attempt < 4; attempt++)
        {
            using var child = ChildProcess.Start(ChildProcess.SaveLoop, StorePath);
            var errors = new System.Text.StringBuilder();
            // Errors are drained in the background, since a full pipe would stall the child while
            // this thread reads its output. The handler runs on another thread, hence the lock.
            child.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
            child.BeginErrorReadLine();

            // Every round is read as soon as the child has returned from its save; the kill comes at a
            // random moment well after the first one, in the middle of the loop.
            var killAfter = TimeSpan.FromMilliseconds(300 + kills.Next(300));
            var returned = new List<(int Round, long ReadAt)>();
            string? line;
            long killedAt = 0;
            while ((line = child.StandardOutput.ReadLine()) is not null)
            {
                var now = System.Diagnostics.Stopwatch.GetTimestamp();
                returned.Add((int.Parse(line, CultureInfo.InvariantCulture), now));
                // The delay of 300 to 599 ms counts from the first round read, so a slow start of
                // the child does not use it up.
                if (System.Diagnostics.Stopwatch.GetElapsedTime(returned[0].ReadAt, now) < killAfter) continue;
                killedAt = System.Diagnostics.Stopwatch.GetTimestamp();
                child.Kill();
                break;
            }
            child.WaitForExit();
            // A null line means the output ended before the kill, so there was no interrupted loop
            // to judge.
            Assert.True(line is not null, "the child stopped early: " + errors);

            // Whatever had returned a whole window before the kill must be on disk.
            var windowBeforeKill = killedAt - (long)(IKeyValueStore.CommitWindow.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
            // The newest round read at least one window before the kill. With none that old the
            // result is 0, and the next check fails.
            var promised = returned.Where(r => r.ReadAt <= windowBeforeKill).Select(r => r.Round).DefaultIfEmpty(0).Max();
            Assert.True(promised > returned[0].Round, "the kill came too early to test the promise");

            using var store = Reopen();
            var round = StoreSets.AgreedRound(store);
            Assert.NotNull(round);
            // A newer round is fine too: saves from the last window may or may not have been
            // committed.
            Assert.True(round >= promised, $"round {round} is older than {promised}, whose save returned {IKeyValueStore.CommitWindow.TotalMilliseconds} ms before the kill");
        }
    }
}
