using NovaSortie.Engine;
namespace NovaSortie.Testing;

/// <summary>A store in memory: what is saved is what a durable store would hold after its last commit.</summary>
public sealed class InMemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> pending = [];
    private readonly Dictionary<string, object> saved = [];

    public int SaveCount { get; private set; }
    /// <summary>What the player is told about the store; set by a test that plays a store in trouble.</summary>
    public StoreProblem? Problem { get; set; }
    /// <summary>The committed contents, as a later run would read them.</summary>
    public IReadOnlyDictionary<string, object> Saved => saved;

    public bool HasKey(string key) => pending.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => pending.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public string GetString(string key, string defaultValue = "") => pending.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => pending[key] = value;
    public void SetString(string key, string value) => pending[key] = value;
    public void DeleteKey(string key) => pending.Remove(key);
    public void DeleteAll() => pending.Clear();

    public void Save()
    {
        SaveCount++;
        saved.Clear();
        foreach (var (k, v) in pending) saved[k] = v;
    }
}
