using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace NovaSortie.LocalBackend;

/// <summary>
/// A write's body checked once, as it arrives: UTF-8, one JSON value without repeated member names,
/// within the depth limit. It carries the text to store and the lower-case words the publisher's page
/// searches (JSON escapes such as \u002B would hide a typed "+" from a search of the raw text).
/// </summary>
public sealed class RecordBody
{
    public const string NotUtf8 = "Invalid data; the body is not UTF-8 text.";
    public const string NotJson = "Invalid data; couldn't parse JSON object, array, or value.";

    private RecordBody(string text, string searchText, bool isNull)
    {
        Text = text;
        SearchText = searchText;
        IsNull = isNull;
    }

    public string Text { get; }
    public string SearchText { get; }
    /// <summary>A JSON null: the write removes the record, as the real database does.</summary>
    public bool IsNull { get; }
    public int Bytes => Encoding.UTF8.GetByteCount(Text);

    public static string TooDeep(int maxDepth) => $"Invalid data; nested deeper than {maxDepth} levels.";

    /// <summary>The checked body, or why it is refused.</summary>
    /// <param name="levelsAbove">How many levels of the tree sit above the value (its path's segments).</param>
    public static (RecordBody? Body, string? Refusal) Check(ReadOnlySpan<byte> utf8, int levelsAbove, int maxDepth)
    {
        if (!Utf8.IsValid(utf8)) return (null, NotUtf8);
        var deepest = 0;
        var words = new StringBuilder();
        try
        {
            // Read without a depth cap first, so a value that is too deep is told as that and not as bad JSON.
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = utf8.Length + 1 });
            while (reader.Read())
            {
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) deepest = Math.Max(deepest, reader.CurrentDepth + 1);
                else if (reader.TokenType == JsonTokenType.String) words.Append(reader.GetString()).Append('\n');
            }
            if (levelsAbove + deepest > maxDepth) return (null, TooDeep(maxDepth));
            // Repeated member names would read back as a different record in every client.
            using var document = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { MaxDepth = maxDepth + 1, AllowDuplicateProperties = false });
            return (new RecordBody(Encoding.UTF8.GetString(utf8), words.ToString().ToLowerInvariant(),
                document.RootElement.ValueKind == JsonValueKind.Null), null);
        }
        catch (JsonException)
        {
            return (null, NotJson);
        }
    }
}
