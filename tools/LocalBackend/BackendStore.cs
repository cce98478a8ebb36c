using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace NovaSortie.LocalBackend;

/// <summary>
/// The backend's accounts and database tree, kept in one JSON file that is replaced whole on every
/// change (written beside it, then moved over it), so a crash never leaves half a file. Tokens are
/// kept only as their SHA-256. A file that cannot be read is set aside, never overwritten.
/// </summary>
public sealed class BackendStore
{
    private readonly string file;
    private readonly Lock gate = new();
    private readonly Dictionary<string, string> accountsByTokenHash;
    private readonly JsonObject data;

    public BackendStore(string file, TextWriter messages)
    {
        this.file = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(this.file)!);
        (accountsByTokenHash, data) = Load(this.file, messages);
    }

    public string File => file;

    private static (Dictionary<string, string>, JsonObject) Load(string file, TextWriter messages)
    {
        if (!System.IO.File.Exists(file)) return ([], []);
        try
        {
            var root = JsonNode.Parse(System.IO.File.ReadAllText(file))!.AsObject();
            var accounts = root["accounts"]!.AsObject().ToDictionary(a => a.Key, a => a.Value!.GetValue<string>());
            return (accounts, root["data"]!.AsObject().DeepClone().AsObject());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NullReferenceException or FormatException)
        {
            var aside = file + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            System.IO.File.Move(file, aside);
            messages.WriteLine($"{file} could not be read; it was kept as {aside} and the backend starts empty.");
            return ([], []);
        }
    }

    public (string LocalId, string IdToken) CreateAccount()
    {
        var localId = RandomText(28, "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789");
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        lock (gate)
        {
            accountsByTokenHash[Hash(token)] = localId;
            Save();
        }
        return (localId, token);
    }

    /// <summary>The account a token belongs to, or none.</summary>
    public string? AccountOf(string? token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        lock (gate) return accountsByTokenHash.GetValueOrDefault(Hash(token));
    }

    public JsonNode? Read(IReadOnlyList<string> path)
    {
        lock (gate) return Node(path)?.DeepClone();
    }

    public void Write(IReadOnlyList<string> path, JsonNode? value)
    {
        lock (gate)
        {
            var node = data;
            for (var i = 0; i < path.Count - 1; i++)
            {
                if (node[path[i]] is not JsonObject child) node[path[i]] = child = [];
                node = child;
            }
            node[path[^1]] = value?.DeepClone();
            Save();
        }
    }

    private JsonNode? Node(IReadOnlyList<string> path)
    {
        JsonNode? node = data;
        foreach (var segment in path) node = node is JsonObject o ? o[segment] : null;
        return node;
    }

    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    // Streamed straight from the live tree: a write costs no copy of the whole database.
    private void Save()
    {
        var temporary = file + ".writing";
        using (var stream = System.IO.File.Create(temporary))
        using (var json = new Utf8JsonWriter(stream, Indented))
        {
            json.WriteStartObject();
            json.WriteStartObject("accounts");
            foreach (var (tokenHash, localId) in accountsByTokenHash) json.WriteString(tokenHash, localId);
            json.WriteEndObject();
            json.WritePropertyName("data");
            data.WriteTo(json);
            json.WriteEndObject();
        }
        System.IO.File.Move(temporary, file, overwrite: true);
    }

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string RandomText(int length, string alphabet) =>
        string.Create(length, alphabet, static (span, letters) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = letters[RandomNumberGenerator.GetInt32(letters.Length)];
        });
}
