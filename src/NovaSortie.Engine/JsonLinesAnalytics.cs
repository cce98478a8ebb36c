using System.Text.Json;

namespace NovaSortie.Engine;

/// <summary>
/// The analytics service kept on the player's own machine: one JSON object per line, appended to a file
/// in the user data folder, with the event's time (UTC, ISO 8601), name and parameters. The level events
/// are written as "LevelStart" with "level_name", "LevelComplete" and "LevelFail" with "level_number" and "level_name".
/// Every line is written and flushed whole, so a crash leaves at most the last line missing. A line that
/// cannot be written (a full disk, an I/O error) is dropped: analytics never stops the game.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    private static readonly IReadOnlyDictionary<string, object> NoParameters = new Dictionary<string, object>();

    private readonly Func<DateTime> utcNow;
    private readonly object gate = new();
    private readonly FileStream file;
    private readonly MemoryStream line = new();
    private readonly Utf8JsonWriter json;
    private bool disposed;

    public JsonLinesAnalytics(string path, Func<DateTime> utcNow)
    {
        this.utcNow = utcNow;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Unbuffered: each line goes out in one write, and a failed one leaves nothing behind to retry.
        file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        json = new Utf8JsonWriter(line);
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
            json.WriteString("time", DateTime.SpecifyKind(utcNow(), DateTimeKind.Utc).ToString("O"));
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
            var end = file.CanSeek ? file.Position : -1;
            try
            {
                file.Write(line.GetBuffer(), 0, (int)line.Length);
            }
            catch (IOException)
            {
                CutBackTo(end);
            }
        }
    }

    // Removes what a failed write left of its line, so the next line starts on a line of its own.
    private void CutBackTo(long end)
    {
        if (end < 0) return;
        try
        {
            if (file.Length > end) file.SetLength(end);
            file.Position = end;
        }
        catch (IOException)
        {
            // The file is out of reach for now; the next line tries again.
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
            file.Dispose();
        }
    }
}
