namespace NovaSortie.Engine;

/// <summary>Named events with optional parameters, and the standard level events.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);
    void LevelStart(int number, string levelId);
    void LevelComplete(int number, string levelId);
    void LevelFail(int number, string levelId);
}
