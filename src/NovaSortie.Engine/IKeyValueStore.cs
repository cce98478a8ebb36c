namespace NovaSortie.Engine;

/// <summary>
/// The persistent store of whole numbers and texts. Writes are held until <see cref="Save"/>, which
/// makes all of them durable at once: a save is never half-written.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Commits the writes made since the last save; a save with nothing changed costs no disk write.</summary>
    void Save();
}
