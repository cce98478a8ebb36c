using NovaSortie.Testing;
using NovaSortie.Engine.Storage;

namespace NovaSortie.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nova-store-").FullName;
    private readonly CapturedLog log = new();

    private string StorePath => Path.Combine(folder, "progress.db");

    public void Dispose() => Directory.Delete(folder, recursive: true);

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
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal(2, store.GetInt("RocketsCount"));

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
        byte[]? original = null;
        switch (damage)
        {
            case "random bytes":
                original = new byte[8192];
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
                for (var i = 4096; i < original.Length; i++) original[i] = 0xA5;
                File.WriteAllBytes(StorePath, original);
                break;
            default:
                Directory.CreateDirectory(StorePath);
                File.WriteAllText(Path.Combine(StorePath, "inside.txt"), "mine");
                break;
        }

        using (var recovered = Reopen())
        {
            Assert.False(recovered.HasKey("Key1"));
            recovered.SetInt("Coins", 7);
            recovered.Save();
        }

        var aside = Directory.GetFileSystemEntries(folder, "progress.db.unreadable-*")
            .Where(p => !p.EndsWith("-wal") && !p.EndsWith("-shm")).ToArray();
        var kept = Assert.Single(aside);
        if (original is not null) Assert.Equal(original, File.ReadAllBytes(kept));
        else Assert.Equal("mine", File.ReadAllText(Path.Combine(kept, "inside.txt")));
        Assert.Contains(log.Lines, l => l.Contains(Path.GetFileName(kept)));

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

        using (var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            holder.Open();
            using var take = holder.CreateCommand();
            take.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE kv SET v = v WHERE k = 'Coins';";
            take.ExecuteNonQuery();

            using var meanwhile = Reopen();
            Assert.Equal(0, meanwhile.GetInt("Coins"));
            meanwhile.SetInt("Coins", 9);
            meanwhile.Save();                // kept in memory only: the file is not this run's to write
        }

        Assert.Empty(Directory.GetFileSystemEntries(folder, "progress.db.unreadable-*"));
        Assert.Contains(log.Lines, l => l.Contains("left as it is"));
        using var next = Reopen();
        Assert.Equal(5, next.GetInt("Coins"));
    }

    [Fact]
    public void A_store_killed_during_a_loop_of_saves_holds_one_whole_set()
    {
        var lastSeen = 0;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            using var child = ChildProcess.Start(ChildProcess.SaveLoop, StorePath);
            var errors = new System.Text.StringBuilder();
            child.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
            child.BeginErrorReadLine();
            // Wait for a few hundred committed rounds of this attempt, then kill it mid-loop.
            var target = lastSeen + 200 + attempt * 75;
            string? line;
            var reported = 0;
            while ((line = child.StandardOutput.ReadLine()) is not null && (reported = int.Parse(line)) < target) { }
            child.Kill();
            child.WaitForExit();
            Assert.True(line is not null, "the child stopped early: " + errors);

            using var store = Reopen();
            var round = StoreSets.AgreedRound(store);
            Assert.NotNull(round);
            Assert.True(round >= reported, $"round {round} is older than the reported {reported}");
            lastSeen = round!.Value;
        }
    }
}
