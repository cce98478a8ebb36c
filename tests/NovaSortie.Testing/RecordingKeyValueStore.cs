using NovaSortie.Engine;
namespace NovaSortie.Testing;

/// <summary>
/// A store in memory that records each save and flush in order, with the scene that was active when it
/// came, so a test can tell whether the last save was flushed before the moment that needed it.
/// </summary>
public sealed class RecordingKeyValueStore(Func<string> scene) : IKeyValueStore
{
    private readonly InMemoryKeyValueStore inner = new();
    public List<(string Operation, string Scene)> Operations { get; } = [];

    public bool HasKey(string key) => inner.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) => inner.SetInt(key, value);
    public void SetString(string key, string value) => inner.SetString(key, value);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void DeleteAll() => inner.DeleteAll();
    public void Save() { inner.Save(); Operations.Add(("Save", scene())); }
    public void Flush() => Operations.Add(("Flush", scene()));
}
