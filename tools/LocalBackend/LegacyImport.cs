using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using NovaSortie.Engine;

namespace NovaSortie.LocalBackend;

/// <summary>
/// Brings in the database.json that the earlier version of the backend kept (its accounts by token
/// hash and its tree of collections), once: the import and a fact saying so are one commit, and the
/// file is then set aside, so a stop between the two never imports it twice.
/// </summary>
internal static class LegacyImport
{
    public const string FileName = "database.json";
    public const string ImportedSuffix = ".imported";
    private const string ImportedFact = "imported " + FileName;
    // The earlier store could only read back what a JSON reader's default depth allows, so nothing it kept is deeper.
    private const int ReadableDepth = 64;

    public static void Run(BackendStore store, TextWriter messages)
    {
        var file = Path.Combine(store.Folder, FileName);
        if (!File.Exists(file)) return;
        if (store.Fact(ImportedFact) is { } when)
        {
            messages.WriteLine($"{file} was imported at {when}; it is set aside as {SetAside(file, ImportedSuffix)} and not imported again.");
            return;
        }
        List<(string, string)> accounts = [];
        List<(string, string, string, string)> records = [];
        var skipped = 0;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
            foreach (var (tokenHash, localId) in root["accounts"]!.AsObject()) accounts.Add((tokenHash, localId!.GetValue<string>()));
            foreach (var (collection, nodes) in root["data"]!.AsObject())
            {
                // Only collections of records were ever written; a bare value at the top has no account to belong to.
                if (nodes is not JsonObject keyed)
                {
                    skipped++;
                    continue;
                }
                foreach (var (key, value) in keyed)
                {
                    if (value is null) continue;
                    var text = value.ToJsonString();
                    var (body, _) = RecordBody.Check(Encoding.UTF8.GetBytes(text), 0, ReadableDepth);
                    if (body is null) skipped++;
                    else records.Add((collection, key, text, body.SearchText));
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NullReferenceException or FormatException or ArgumentException)
        {
            messages.WriteLine($"{file} could not be read; it is kept as {SetAside(file, ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture))} and nothing of it was imported.");
            return;
        }
        store.Import(accounts, records, ImportedFact, DateTime.UtcNow.ToString("u"));
        messages.WriteLine($"Imported {accounts.Count} accounts and {records.Count} records from {file}"
            + (skipped > 0 ? $" (left out {skipped} values that were not records)" : "")
            + $"; it is kept as {SetAside(file, ImportedSuffix)}.");
    }

    private static string SetAside(string file, string suffix)
    {
        var aside = file + suffix;
        if (File.Exists(aside)) aside += "-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        File.Move(file, aside);
        PrivateFiles.Restrict(aside);
        return aside;
    }
}
