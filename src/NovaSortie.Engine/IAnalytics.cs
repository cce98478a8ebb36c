namespace NovaSortie.Engine;

/// <summary>Named events with optional parameters, and the standard level events.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);
    /// <summary>A level begins; it is named only ("Level1" …).</summary>
    void LevelStart(string levelId);
    void LevelComplete(int number, string levelId);
    void LevelFail(int number, string levelId);
}
