using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using NovaSortie.Engine;
using NovaSortie.LocalBackend;
using NovaSortie.Testing;

namespace NovaSortie.Tests.DataCollection;

public class LocalBackendTests
{
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    // Who asks for what: "mine" and "theirs" are two accounts' identifiers, "token" is mine.
    [Theory]
    [InlineData("PUT", "/EmailList/{theirs}", "{token}")]
    [InlineData("GET", "/EmailList/{theirs}", "{token}")]
    [InlineData("PUT", "/EmailList/{mine}", "wrong-token")]
    [InlineData("PUT", "/EmailList/{mine}", "")]
    [InlineData("PUT", "/EmailList", "{token}")]
    [InlineData("GET", "/", "{token}")]
    [InlineData("PUT", "/EmailList/{mine}/playerEmail", "{token}")]
    [InlineData("PUT", "/EmailList/{mine}/..", "{token}")]
    [InlineData("PUT", "/EmailList/%2E%2E/{mine}", "{token}")]
    [InlineData("PUT", "/../{mine}", "{token}")]
    [InlineData("PUT", "/%2E%2E/{mine}", "{token}")]
    // The admin secret opens the publisher's page, never the database's addresses.
    [InlineData("GET", "/EmailList/{mine}", Backend.AdminSecret)]
    [InlineData("PUT", "/EmailList/{theirs}", Backend.AdminSecret)]
    public async Task Only_an_account_reaches_its_own_nodes_and_everything_else_is_permission_denied(string method, string path, string auth)
    {
        await using var backend = await Backend.StartAsync();
        var (mine, token) = await BackendCalls.SignUpAsync(backend.Http, backend.Address);
        var (theirs, theirToken) = await BackendCalls.SignUpAsync(backend.Http, backend.Address);
        // Their node is filled first, so a forbidden read has something to find and a forbidden
        // write something to overwrite.
        Assert.Equal(HttpStatusCode.OK, (await BackendCalls.PutAsync(backend.Http, backend.Address, $"/EmailList/{theirs}", theirToken, Utf8("{\"playerEmail\":\"their@b.c\"}"))).Status);
        // Puts the identifiers and token of this run into the row's text. Values without a
        // placeholder, such as "wrong-token" or the empty one, pass through unchanged.
        string Fill(string text) => text.Replace("{mine}", mine).Replace("{theirs}", theirs).Replace("{token}", token);

        var (status, answer) = method == "GET"
            ? await BackendCalls.GetAsync(backend.Http, backend.Address, Fill(path), Fill(auth))
            : await BackendCalls.PutAsync(backend.Http, backend.Address, Fill(path), Fill(auth), Utf8("{\"playerEmail\":\"x@y.z\"}"));
        // Each row expects the same status and message, whether the path is malformed, belongs to
        // another account or comes with a wrong token.
        Assert.Equal((HttpStatusCode.Unauthorized, LocalBackendServer.PermissionDenied), (status, JsonNode.Parse(answer)!["error"]!.GetValue<string>()));
        // A refusal must also leave the data alone: their address is unchanged and nothing has
        // appeared under mine.
        Assert.Equal("their@b.c", (await backend.ReadAsync($"/EmailList/{theirs}"))!["playerEmail"]!.GetValue<string>());
        Assert.Null(await backend.ReadAsync($"/EmailList/{mine}"));
    }

    [Fact]
    public async Task An_account_writes_and_reads_its_own_node_and_a_wrong_key_opens_no_account()
    {
        await using var backend = await Backend.StartAsync();
        var (mine, token) = await BackendCalls.SignUpAsync(backend.Http, backend.Address);
        // A stored write is answered with the very text that was sent, and a read gives that text
        // again.
        Assert.Equal((HttpStatusCode.OK, "{\"playerEmail\":\"a@b.c\"}"),
            await BackendCalls.PutAsync(backend.Http, backend.Address, $"/EmailList/{mine}", token, Utf8("{\"playerEmail\":\"a@b.c\"}")));
        Assert.Equal((HttpStatusCode.OK, "{\"playerEmail\":\"a@b.c\"}"), await BackendCalls.GetAsync(backend.Http, backend.Address, $"/EmailList/{mine}", token));
        // A null removes the node, as the real database does.
        Assert.Equal(HttpStatusCode.OK, (await BackendCalls.PutAsync(backend.Http, backend.Address, $"/EmailList/{mine}", token, Utf8("null"))).Status);
        // A removed node reads as the JSON text "null" with status 200, not as a missing page.
        Assert.Equal((HttpStatusCode.OK, "null"), await BackendCalls.GetAsync(backend.Http, backend.Address, $"/EmailList/{mine}", token));

        // The endpoint ends where the key belongs, so appending other text gives a sign-up with a
        // wrong key.
        using var wrongKey = await backend.Http.PostAsync(backend.Server.SignUpEndpoint + "not-the-key", new StringContent("{}", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, wrongKey.StatusCode);
        Assert.Equal("API_KEY_INVALID", JsonNode.Parse(await wrongKey.Content.ReadAsStringAsync())!["error"]!["message"]!.GetValue<string>());
    }

    /// <summary>
    /// One step of a limit case. Answer is the whole response when Status is OK, but for a refusal
    /// it is a piece that the error message must contain.
    /// </summary>
    public sealed record Write(string Collection, byte[] Body, HttpStatusCode Status, string Answer);

    /// <summary>
    /// Low enough to be reached with a few short writes. The expected texts below repeat these
    /// numbers (8, 2 and 3000), so they change together.
    /// </summary>
    private static readonly BackendLimits Small = new() { MaxBodyBytes = 2048, MaxDepth = 8, MaxRecordsPerAccount = 2, MaxBytesPerAccount = 3000 };

    /// <summary>
    /// Builds a value exactly that many levels deep, the innermost being an array: Nested(1) is [1]
    /// and Nested(3) is {"a":{"a":[1]}}. Levels must be at least 1.
    /// </summary>
    private static byte[] Nested(int levels) => Utf8(string.Concat(Enumerable.Repeat("{\"a\":", levels - 1)) + "[1]" + new string('}', levels - 1));
    /// <summary>
    /// Builds a body of exactly that many bytes. The wrapping {"t":""} takes 8, so Sized(100) holds
    /// 92 letters; fewer than 8 bytes cannot be made.
    /// </summary>
    private static byte[] Sized(int bytes) => Utf8("{\"t\":\"" + new string('x', bytes - 8) + "\"}");
    private static Write Ok(string collection, byte[] body) => new(collection, body, HttpStatusCode.OK, Encoding.UTF8.GetString(body));
    private static Write Refused(string collection, byte[] body, HttpStatusCode status, string answer) => new(collection, body, status, answer);

    /// <summary>
    /// Each case is a sequence for one account, where later writes depend on earlier ones. In
    /// "bytes per account", A holds 1900, so B with 1200 would make 3100 and is refused, while 1100
    /// makes exactly 3000 and passes. Replacing A counts its new size in place of the old: 2000 +
    /// 1100 is too much, 1800 + 1100 = 2900 fits. In "records per account", a third collection is
    /// refused, yet writing A again passes because it adds no record.
    /// </summary>
    public static TheoryData<string, Write[]> Limits => new()
    {
        // Two levels of path and six of value make the eight allowed.
        { "depth at the limit", [Ok("A", Nested(6))] },
        { "depth past the limit", [Ok("A", Nested(1)), Refused("A", Nested(7), HttpStatusCode.BadRequest, RecordBody.TooDeep(8))] },
        { "body at the limit", [Ok("A", Sized(2048))] },
        { "body past the limit", [Ok("A", Sized(100)), Refused("A", Sized(2049), HttpStatusCode.RequestEntityTooLarge, LocalBackendServer.PayloadTooLarge)] },
        {
            "records per account", [Ok("A", Sized(100)), Ok("B", Sized(100)),
                Refused("C", Sized(100), HttpStatusCode.RequestEntityTooLarge, "at most 2 records"), Ok("A", Sized(200))]
        },
        {
            "bytes per account", [Ok("A", Sized(1900)), Refused("B", Sized(1200), HttpStatusCode.RequestEntityTooLarge, "at most 3000 bytes"),
                Ok("B", Sized(1100)), Refused("A", Sized(2000), HttpStatusCode.RequestEntityTooLarge, "at most 3000 bytes"), Ok("A", Sized(1800))]
        },
        { "a byte that is no UTF-8", [Ok("A", Sized(100)), Refused("A", [.. "{\"t\":\""u8, 0xFF, .. "\"}"u8], HttpStatusCode.BadRequest, RecordBody.NotUtf8)] },
        { "an overlong slash", [Refused("A", [.. "{\"t\":\""u8, 0xC0, 0xAF, .. "\"}"u8], HttpStatusCode.BadRequest, RecordBody.NotUtf8)] },
        { "a lone surrogate", [Refused("A", [.. "{\"t\":\""u8, 0xED, 0xA0, 0x80, .. "\"}"u8], HttpStatusCode.BadRequest, RecordBody.NotUtf8)] },
        { "letters beyond ASCII", [Ok("A", Utf8("{\"t\":\"Éclair \u00E9t\u00E9 \U0001F680 \u4E2D\"}"))] },
        { "repeated member names", [Refused("A", Utf8("{\"t\":\"a\",\"t\":\"b\"}"), HttpStatusCode.BadRequest, RecordBody.NotJson)] },
        { "no JSON at all", [Refused("A", Utf8("{\"t\":"), HttpStatusCode.BadRequest, RecordBody.NotJson)] },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public async Task A_write_is_refused_at_a_limit_and_whatever_is_accepted_reads_back_after_a_restart(string name, Write[] writes)
    {
        await using var backend = await Backend.StartAsync(limits: Small);
        var (id, token) = await BackendCalls.SignUpAsync(backend.Http, backend.Address);
        // The expected content by collection, changed by accepted writes alone; a refused write
        // must leave the previous entry standing.
        var stored = new Dictionary<string, string>();
        foreach (var write in writes)
        {
            var (status, answer) = await BackendCalls.PutAsync(backend.Http, backend.Address, $"/{write.Collection}/{id}", token, write.Body);
            Assert.True(status == write.Status, $"{name}: {write.Collection} answered {status}, not {write.Status}: {answer}");
            if (status == HttpStatusCode.OK)
            {
                Assert.Equal(write.Answer, answer);
                stored[write.Collection] = answer;
            }
            else Assert.Contains(write.Answer, JsonNode.Parse(answer)!["error"]!.GetValue<string>());

            // Restarting after each write, refused ones included, makes the reads below come from
            // what was stored on disk.
            await backend.RestartAsync();
            // Goes through the collections of the whole case, including those not written yet or
            // refused, which must read as null.
            foreach (var collection in writes.Select(w => w.Collection).Distinct())
            {
                var (read, text) = await BackendCalls.GetAsync(backend.Http, backend.Address, $"/{collection}/{id}", token);
                Assert.Equal(HttpStatusCode.OK, read);
                // Compared as JSON, not as text. A collection without an accepted write gives null
                // on the left, and parsing the answer "null" gives null on the right, so the two
                // count as equal.
                Assert.True(JsonNode.DeepEquals(stored.TryGetValue(collection, out var kept) ? JsonNode.Parse(kept) : null, JsonNode.Parse(text)),
                    $"{name}: {collection} read back as {text}");
            }
        }
    }

    /// <summary>
    /// Uppercase hex of the SHA-256 of the token's UTF-8 bytes, the form in which the old file
    /// names its accounts.
    /// </summary>
    private static string OldHash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    // What the earlier version kept: its accounts by token hash and the whole tree.
    private static readonly string OldDatabase = $$"""
        {
          "accounts": { "{{OldHash("old-token-1")}}": "acct1", "{{OldHash("old-token-2")}}": "acct2" },
          "data": {
            "BugReports": { "acct1": { "BugShortDescription": "ships vanish", "WhenDoesTheBugHappen": "at dawn" } },
            "DeviceData": { "acct1": { "deviceRAM": "4096MB" } },
            "EmailList": { "acct2": { "playerEmail": "pilot\u002Bold@example.com" } }
          }
        }
        """;

    /// <summary>
    /// Follows one old file through two starts: the first imports it and renames it, the second
    /// finds it put back and must set it aside without importing. Between them acct1's report is
    /// overwritten, which is how a second import would be noticed.
    /// </summary>
    [Fact]
    public async Task A_database_json_of_the_earlier_version_is_imported_once_and_kept_aside()
    {
        var folder = Directory.CreateTempSubdirectory("nova-backend-").FullName;
        var old = Path.Combine(folder, "database.json");
        await File.WriteAllTextAsync(old, OldDatabase);
        await using var backend = await Backend.StartAsync(folder);

        Assert.Equal("ships vanish", (await backend.ReadAsync("/BugReports/acct1"))!["BugShortDescription"]!.GetValue<string>());
        Assert.Equal("4096MB", (await backend.ReadAsync("/DeviceData/acct1"))!["deviceRAM"]!.GetValue<string>());
        Assert.False(File.Exists(old));
        // The renamed file is the old one unchanged, so nothing is lost if the import has to be
        // looked into later.
        Assert.Equal(OldDatabase, await File.ReadAllTextAsync(old + ".imported"));
        // The accounts came along: an old token still reaches its own node, and its limits count what it held.
        Assert.Equal((HttpStatusCode.OK, "{\"playerEmail\":\"pilot\\u002Bold@example.com\"}"),
            await BackendCalls.GetAsync(backend.Http, backend.Address, "/EmailList/acct2", "old-token-2"));
        Assert.Equal(HttpStatusCode.OK, (await BackendCalls.PutAsync(backend.Http, backend.Address, "/BugReports/acct1", "old-token-1", Utf8("{\"BugShortDescription\":\"new\"}"))).Status);
        // The page's search finds a "+" that the file kept escaped.
        Assert.Equal(1, backend.Server.Store.Count("EmailList", null, "pilot+old"));

        // Put back again (a restored backup, say), it is not imported over what was written since.
        File.Copy(old + ".imported", old);
        await backend.RestartAsync();
        // The old file says "ships vanish" here; "new" shows that the later write won.
        Assert.Equal("new", (await backend.ReadAsync("/BugReports/acct1"))!["BugShortDescription"]!.GetValue<string>());
        Assert.False(File.Exists(old));
        // The second copy is set aside under a name of its own beginning with the same text, so
        // the first is not overwritten.
        Assert.Equal(2, Directory.GetFiles(folder, "database.json.imported*").Length);
    }

    /// <summary>
    /// Three ways to be unreadable: text that breaks off, valid JSON with a number where an
    /// account's name belongs, and valid JSON whose root is an array and not an object.
    /// </summary>
    [Theory]
    [InlineData("{\"accounts\": [tor")]
    [InlineData("{\"accounts\": {\"hash\": 5}, \"data\": {}}")]
    [InlineData("[]")]
    public async Task A_database_json_that_cannot_be_read_is_kept_aside_and_the_backend_starts_without_it(string content)
    {
        var folder = Directory.CreateTempSubdirectory("nova-backend-").FullName;
        await File.WriteAllTextAsync(Path.Combine(folder, "database.json"), content);
        await using var backend = await Backend.StartAsync(folder);
        // The empty path reads the whole tree, so null means that nothing at all was imported, not
        // even a part.
        Assert.Null(await backend.ReadAsync(""));
        // Assert.Single checks that exactly one such file exists and returns its path; its content
        // must be what was put there.
        Assert.Equal(content, await File.ReadAllTextAsync(Assert.Single(Directory.GetFiles(folder, "database.json.damaged-*"))));
        // A sign-up and a write show that the backend works after setting the file aside, beyond
        // merely having started.
        var (id, token) = await BackendCalls.SignUpAsync(backend.Http, backend.Address);
        Assert.Equal(HttpStatusCode.OK, (await BackendCalls.PutAsync(backend.Http, backend.Address, $"/EmailList/{id}", token, Utf8("{}"))).Status);
    }

    [Fact]
    public async Task A_damaged_database_is_kept_aside_and_a_fresh_one_started()
    {
        var folder = Directory.CreateTempSubdirectory("nova-backend-").FullName;
        // Random bytes have practically no chance of forming a readable database, and being
        // unpredictable they show below that the file set aside is this very one.
        var garbage = RandomNumberGenerator.GetBytes(8192);
        await File.WriteAllBytesAsync(Path.Combine(folder, BackendStore.DatabaseFileName), garbage);
        await using var backend = await Backend.StartAsync(folder);
        Assert.Null(await backend.ReadAsync(""));
        Assert.Equal(garbage, await File.ReadAllBytesAsync(Assert.Single(Directory.GetFiles(folder, BackendStore.DatabaseFileName + ".damaged-*"))));
    }

    /// <summary>
    /// Starts from a folder and a file that others may read, and checks that the backend narrows
    /// both as well as the files it makes itself.
    /// </summary>
    [SkippableFact]
    public async Task The_folder_is_the_users_alone_and_so_is_every_file_in_it_even_one_made_open_before()
    {
        // Unix file modes cannot be set on Windows, so the test has to skip before the first
        // SetUnixFileMode call.
        if (OperatingSystem.IsWindows()) throw new SkipException("Windows keeps the folder's own access rules.");
        var folder = Directory.CreateTempSubdirectory("nova-backend-").FullName;
        // Owner everything, others read and enter (755). A temporary folder is created private on
        // Unix, so without this line the test would not show that the backend changes anything.
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        await File.WriteAllTextAsync(Path.Combine(folder, "database.json"), OldDatabase);
        // Owner read and write, others read (644). This file is renamed on import, and the copy
        // set aside must end up private too.
        File.SetUnixFileMode(Path.Combine(folder, "database.json"), (UnixFileMode)0b110_100_100);
        await using var backend = await Backend.StartAsync(folder);
        var (id, token) = await BackendCalls.SignUpAsync(backend.Http, backend.Address);
        // A write while the backend runs gives the database its "-wal" side file, which is checked
        // below.
        await BackendCalls.PutAsync(backend.Http, backend.Address, $"/EmailList/{id}", token, Utf8("{}"));

        Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(folder));
        var files = Directory.GetFiles(folder);
        // Confirms that the side file is among those examined. SQLite normally removes it when the
        // last connection closes, so the modes are checked while the backend is still running.
        Assert.Contains(Path.Combine(folder, BackendStore.DatabaseFileName + "-wal"), files);
        foreach (var file in files) Assert.True(File.GetUnixFileMode(file) == PrivateFiles.FileMode, $"{Path.GetFileName(file)} is {File.GetUnixFileMode(file)}");
    }
}
