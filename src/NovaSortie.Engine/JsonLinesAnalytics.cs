using System.Text.Json;

namespace NovaSortie.Engine;

/// <summary>
/// The analytics service kept on the player's own machine: one JSON object per line, appended to a file
/// in the user data folder, with the event's time (UTC, ISO 8601), name and parameters. The level events
/// are written as "LevelStart" with "level_name", "LevelComplete" and "LevelFail" with "level_number" and "level_name".
/// Every line is written and flushed whole, so a crash leaves at most the last line missing.
/// Analytics never stops the game: while the file cannot be written (its folder is missing, is a file
/// or is read-only, the disk is full) the lines wait in memory, up to <see cref="MaxWaitingLines"/>,
/// and the file is tried again every <see cref="RetryInterval"/>; the log hears of it once. The file is
/// private to the user.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    private static readonly IReadOnlyDictionary<string, object> NoParameters = new Dictionary<string, object>();

    public const int MaxWaitingLines = 10_000;
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(10);

    private readonly string? path;
    private readonly TimeProvider time;
    private readonly IDebugLog? log;
    private readonly object gate = new();
    private FileStream? file;
    private readonly MemoryStream line = new();
    private readonly Utf8JsonWriter json;
    private readonly Queue<byte[]> waiting = new();
    private DateTime retryAt;
    private bool failing;
    private bool dropping;
    private bool disposed;

    /// <param name="time">The clock for the events' times and the file's retries.</param>
    /// <param name="log">Hears once that the file cannot be written, and once that it is written again.</param>
    /// <param name="path">The file; null when there is none and the lines wait in memory.</param>
    public JsonLinesAnalytics(string? path, TimeProvider time, IDebugLog? log = null)
    {
        this.path = path;
        this.time = time;
        this.log = log;
        json = new Utf8JsonWriter(line);
        lock (gate) OpenFile();
    }

    /// <summary>Lines kept in memory until the file can be written.</summary>
    public int WaitingLines
    {
        get { lock (gate) return waiting.Count; }
    }

    private bool OpenFile()
    {
        if (path is null) return false;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        var problem = string.IsNullOrEmpty(folder) ? null : PrivateFiles.PrepareFolder(folder);
        if (problem is null)
        {
            try
            {
                // Unbuffered: each line goes out in one write, and a failed one leaves nothing behind to retry.
                file = PrivateFiles.OpenForAppend(path, FileShare.Read, bufferSize: 0);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
            }
        }
        if (problem is not null)
        {
            FallBack(problem);
            return false;
        }
        return true;
    }

    private void FallBack(string problem)
    {
        file?.Dispose();
        file = null;
        retryAt = time.GetUtcNow().UtcDateTime + RetryInterval;
        if (failing) return;
        failing = true;
        log?.Log($"Analytics file {path} cannot be written ({problem}); events wait in memory until it can.");
    }

    public void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) =>
        Write(name, parameters ?? NoParameters);

    public void LevelStart(string levelId) =>
        Write("LevelStart", new Dictionary<string, object> { ["level_name"] = levelId });
    public void LevelComplete(int number, string levelId) => Level("LevelComplete", number, levelId);
    public void LevelFail(int number, string levelId) => Level("LevelFail", number, levelId);

    private void Level(string kind, int number, string levelId) =>
        Write(kind, new Dictionary<string, object> { ["level_number"] = number, ["level_name"] = levelId });

    private void Write(string name, IReadOnlyDictionary<string, object> parameters)
    {
        lock (gate)
        {
            if (disposed) return;
            line.SetLength(0);
            json.Reset(line);
            json.WriteStartObject();
            json.WriteString("time", time.GetUtcNow().UtcDateTime.ToString("O"));
            json.WriteString("name", name);
            json.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
            {
                json.WritePropertyName(key);
                WriteValue(value);
            }
            json.WriteEndObject();
            json.WriteEndObject();
            json.Flush();
            line.WriteByte((byte)'\n');
            if (waiting.Count > 0 || !TryWrite(line.GetBuffer(), (int)line.Length)) Wait(line.ToArray());
            WriteWaiting();
        }
    }

    private void Wait(byte[] bytes)
    {
        if (waiting.Count < MaxWaitingLines)
        {
            waiting.Enqueue(bytes);
            return;
        }
        if (dropping) return;
        dropping = true;
        log?.Log($"Analytics: {MaxWaitingLines} events are waiting for {path ?? "a file"}; later ones are dropped until it can be written.");
    }

    // The lines kept while the file was out of reach go out first, in their order.
    private void WriteWaiting()
    {
        while (waiting.Count > 0 && TryWrite(waiting.Peek(), waiting.Peek().Length)) waiting.Dequeue();
    }

    private bool TryWrite(byte[] bytes, int count)
    {
        if (file is null && (time.GetUtcNow().UtcDateTime < retryAt || !OpenFile())) return false;
        var end = file!.CanSeek ? file.Position : -1;
        try
        {
            file.Write(bytes, 0, count);
        }
        catch (IOException e)
        {
            CutBackTo(end);
            FallBack(e.Message);
            return false;
        }
        if (failing)
        {
            failing = false;
            dropping = false;
            log?.Log($"Analytics file {path} is written again.");
        }
        return true;
    }

    // Removes what a failed write left of its line, so the next line starts on a line of its own.
    private void CutBackTo(long end)
    {
        if (end < 0) return;
        try
        {
            if (file!.Length > end) file.SetLength(end);
            file.Position = end;
        }
        catch (IOException)
        {
            // The file is out of reach for now; it is reopened at the next try.
        }
    }

    private void WriteValue(object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            case decimal m: json.WriteNumberValue(m); break;
            case string s: json.WriteStringValue(s); break;
            default: json.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            json.Dispose();
            file?.Dispose();
        }
    }
}
