using NovaSortie.Engine.Storage;

namespace NovaSortie.Engine;

/// <summary>
/// The files a run keeps in the data folder: the saved progress, the analytics and the debug log. Each
/// opens whatever state the folder is in, falling back to memory or the console rather than stopping
/// the game; disposing closes the store (its saves committed) and the analytics file.
/// </summary>
public sealed class UserDataFiles : IDisposable
{
    public const string StoreFile = "progress.db";
    public const string AnalyticsFile = "analytics.jsonl";

    private UserDataFiles(SqliteKeyValueStore store, JsonLinesAnalytics analytics)
    {
        Store = store;
        Analytics = analytics;
    }

    public SqliteKeyValueStore Store { get; }
    public JsonLinesAnalytics Analytics { get; }

    /// <param name="logFile">The log's file name in the folder.</param>
    /// <param name="category">What heads the log's lines on the console.</param>
    public static FileDebugLog OpenLog(string folder, string logFile, string category, IEnumerable<string> secrets, bool console = true) =>
        new(Path.Combine(folder, logFile), secrets, console, category: category);

    public static UserDataFiles Open(string folder, IDebugLog log, TimeProvider? clock = null) => new(
        SqliteKeyValueStore.Open(Path.Combine(folder, StoreFile), log, clock),
        new JsonLinesAnalytics(Path.Combine(folder, AnalyticsFile), clock ?? TimeProvider.System, log));

    public void Dispose()
    {
        Store.Dispose();
        Analytics.Dispose();
    }
}
