using NovaSortie.Engine;
namespace NovaSortie.Testing;

/// <summary>
/// A store in memory: what is saved is what a durable store would hold after its last commit. Numbers
/// are kept unboxed, so a save costs no memory once every key has been written.
/// </summary>
public sealed class InMemoryKeyValueStore : IKeyValueStore
{
    // Room for every key the game keeps, so the first save of a fresh store does not grow them mid-flight.
    private const int Keys = 64;

    private readonly Dictionary<string, Entry> pending = new(Keys);
    private readonly Dictionary<string, Entry> saved = new(Keys);

    public int SaveCount { get; private set; }
    /// <summary>What the player is told about the store; set by a test that plays a store in trouble.</summary>
    public StoreProblem? Problem { get; set; }
    /// <summary>The committed contents, as a later run would read them (numbers as boxed ints).</summary>
    public IReadOnlyDictionary<string, object> Saved => saved.ToDictionary(e => e.Key, e => e.Value.Text ?? (object)e.Value.Number);

    public bool HasKey(string key) => pending.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => pending.TryGetValue(key, out var v) && v.Text is null ? v.Number : defaultValue;
    public string GetString(string key, string defaultValue = "") => pending.TryGetValue(key, out var v) && v.Text is { } s ? s : defaultValue;
    public void SetInt(string key, int value) => pending[key] = new Entry(value, null);
    public void SetString(string key, string value) => pending[key] = new Entry(0, value);
    public void DeleteKey(string key) => pending.Remove(key);
    public void DeleteAll() => pending.Clear();

    public void Save()
    {
        SaveCount++;
        saved.Clear();
        foreach (var (k, v) in pending) saved[k] = v;
    }

    // A number, or a text when Text is not null.
    private readonly record struct Entry(int Number, string? Text);
}
