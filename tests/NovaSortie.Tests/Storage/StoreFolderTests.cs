using Microsoft.Extensions.Time.Testing;
using NovaSortie.Engine;
using NovaSortie.Engine.Storage;
using NovaSortie.Testing;

namespace NovaSortie.Tests.Storage;

/// <summary>
/// A fresh folder for one test's progress store, a log that keeps what is said, and a clock the test
/// moves by hand; the folder goes when the test ends.
/// </summary>
public abstract class StoreFolderTests(string prefix) : IDisposable
{
    protected readonly string folder = Directory.CreateTempSubdirectory(prefix).FullName;
    protected readonly CapturedLog log = new();
    protected readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 12, 25, 20, 0, 0, TimeSpan.Zero));

    protected string StorePath => Path.Combine(folder, UserDataFiles.StoreFile);

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    protected SqliteKeyValueStore Open() => SqliteKeyValueStore.Open(StorePath, log, clock);

    protected static void SaveCoins(SqliteKeyValueStore store, int coins)
    {
        store.SetInt("Coins", coins);
        store.Save();
        store.Flush();
    }
}
