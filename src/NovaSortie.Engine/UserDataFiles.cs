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
    /// <param name="folder">The data folder; null when there is none, and the log is on the console only.</param>
    public static FileDebugLog OpenLog(string? folder, string logFile, string category, IEnumerable<string> secrets, bool console = true) =>
        new(folder is null ? null : Path.Combine(folder, logFile), secrets, console, category: category);

    /// <param name="folder">The data folder; null when there is none, and everything is kept in memory for the run.</param>
    public static UserDataFiles Open(string? folder, IDebugLog log, TimeProvider? clock = null)
    {
        if (folder is null) log.Log("There is no per-user folder to keep the game's files in; progress and analytics are kept in memory only this run.");
        return new(
            folder is null ? SqliteKeyValueStore.WithoutFile(log) : SqliteKeyValueStore.Open(Path.Combine(folder, StoreFile), log, clock),
            new JsonLinesAnalytics(folder is null ? null : Path.Combine(folder, AnalyticsFile), clock ?? TimeProvider.System, log));
    }

    public void Dispose()
    {
        Store.Dispose();
        Analytics.Dispose();
    }
}
