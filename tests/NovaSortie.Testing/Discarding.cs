using NovaSortie.Engine;
namespace NovaSortie.Testing;

/// <summary>A debug log that keeps nothing, for measurements over long runs.</summary>
public sealed class SilentLog : IDebugLog
{
    public void Log(string line) { }
}

/// <summary>Analytics that keep nothing, for measurements over long runs.</summary>
public sealed class DiscardingAnalytics : IAnalytics
{
    public void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) { }
    public void LevelStart(string levelId) { }
    public void LevelComplete(int number, string levelId) { }
    public void LevelFail(int number, string levelId) { }
}
