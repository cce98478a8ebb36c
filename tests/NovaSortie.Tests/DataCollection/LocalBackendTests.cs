using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using NovaSortie.LocalBackend;

namespace NovaSortie.Tests.DataCollection;

public class LocalBackendTests
{
    private static async Task<(string LocalId, string IdToken)> SignUp(Backend backend)
    {
        var answer = await backend.Http.PostAsync(backend.Server.SignUpEndpoint + LocalBackendServer.DevelopmentWebApiKey,
            new StringContent("{\"returnSecureToken\":true}", Encoding.UTF8, "application/json"));
        var json = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
        Assert.Equal("3600", json["expiresIn"]!.GetValue<string>());
        return (json["localId"]!.GetValue<string>(), json["idToken"]!.GetValue<string>());
    }

    private static Task<HttpResponseMessage> Put(Backend backend, string path, string? auth, string body) =>
        backend.Http.PutAsync($"{backend.Server.DatabaseUrl}{path}.json?auth={auth}", new StringContent(body, Encoding.UTF8, "application/json"));

    [Fact]
    public async Task An_account_writes_only_its_own_nodes_and_everything_else_is_permission_denied()
    {
        await using var backend = await Backend.StartAsync();
        var (mine, token) = await SignUp(backend);
        var (theirs, _) = await SignUp(backend);

        var own = await Put(backend, $"/EmailList/{mine}", token, "{\"playerEmail\":\"a@b.c\"}");
        Assert.Equal(HttpStatusCode.OK, own.StatusCode);
        Assert.Equal("{\"playerEmail\":\"a@b.c\"}", await own.Content.ReadAsStringAsync());

        foreach (var (path, auth) in new[] { ($"/EmailList/{theirs}", token), ($"/EmailList/{mine}", "wrong-token"), ($"/EmailList/{mine}", ""), ("/EmailList", token) })
        {
            var refused = await Put(backend, path, auth, "{}");
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
            Assert.Equal("Permission denied", JsonNode.Parse(await refused.Content.ReadAsStringAsync())!["error"]!.GetValue<string>());
        }
        var wrongKey = await backend.Http.PostAsync(backend.Server.SignUpEndpoint + "not-the-key", new StringContent("{}", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, wrongKey.StatusCode);
        Assert.Equal("a@b.c", (await backend.ReadAsync($"/EmailList/{mine}"))!["playerEmail"]!.GetValue<string>());
        Assert.Null((await backend.ReadAsync($"/EmailList/{theirs}")));
    }

    [Fact]
    public async Task The_data_outlives_the_server_in_its_file_and_a_damaged_file_is_kept_aside()
    {
        var folder = Directory.CreateTempSubdirectory("nova-backend-").FullName;
        string mine;
        await using (var first = await Backend.StartAsync(Path.Combine(folder, "one")))
        {
            string token;
            (mine, token) = await SignUp(first);
            await Put(first, $"/BugReports/{mine}", token, "{\"BugShortDescription\":\"kept\"}");
            File.Copy(first.Server.Store.File, Path.Combine(folder, "database.json"));
            Assert.DoesNotContain(token, await File.ReadAllTextAsync(first.Server.Store.File));
        }
        Directory.CreateDirectory(Path.Combine(folder, "two"));
        File.Move(Path.Combine(folder, "database.json"), Path.Combine(folder, "two", "database.json"));
        await using (var again = await Backend.StartAsync(Path.Combine(folder, "two")))
            Assert.Equal("kept", (await again.ReadAsync($"/BugReports/{mine}"))!["BugShortDescription"]!.GetValue<string>());

        Directory.CreateDirectory(Path.Combine(folder, "three"));
        await File.WriteAllTextAsync(Path.Combine(folder, "three", "database.json"), "{\"accounts\": [tor");
        await using (var damaged = await Backend.StartAsync(Path.Combine(folder, "three")))
        {
            Assert.Null(await damaged.ReadAsync("/BugReports"));
            Assert.Single(Directory.GetFiles(Path.Combine(folder, "three"), "database.json.damaged-*"));
        }
        Directory.Delete(folder, recursive: true);
    }
}
