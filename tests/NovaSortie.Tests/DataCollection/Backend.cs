using System.Text.Json.Nodes;
using NovaSortie.Engine;
using NovaSortie.LocalBackend;
using NovaSortie.DataCollection;

namespace NovaSortie.Tests.DataCollection;

/// <summary>The local backend run in-process on a free loopback port, with a game pointed at it.</summary>
public sealed class Backend : IAsyncDisposable
{
    public const string AdminSecret = "test-admin-secret";

    private Backend(string folder, LocalBackendServer server)
    {
        Folder = folder;
        Server = server;
    }

    public string Folder { get; }
    public LocalBackendServer Server { get; }
    public HttpClient Http { get; } = new();

    public static async Task<Backend> StartAsync(string? folder = null)
    {
        folder ??= Directory.CreateTempSubdirectory("nova-backend-").FullName;
        var server = await LocalBackendServer.StartAsync(Path.Combine(folder, "database.json"), AdminSecret, port: 0, messages: TextWriter.Null);
        return new Backend(folder, server);
    }

    public void PointAt(GameSettings settings)
    {
        settings.Cloud.SignUpEndpoint = Server.SignUpEndpoint;
        settings.Cloud.WebApiKey = LocalBackendServer.DevelopmentWebApiKey;
        settings.Cloud.DatabaseUrl = Server.DatabaseUrl;
    }

    public GameHarness Game() => new(configure: PointAt, http: Http);

    /// <summary>The node at the path, read back as the backend's owner would, with its secret.</summary>
    public async Task<JsonNode?> ReadAsync(string path) =>
        JsonNode.Parse(await Http.GetStringAsync($"{Server.DatabaseUrl}{path}.json?auth={AdminSecret}"));

    /// <summary>
    /// Waits until the backend has answered this many requests, so their writes are stored and can be
    /// read back (a request is listed as received before it is stored). The long deadline only keeps a
    /// broken run from hanging.
    /// </summary>
    public IReadOnlyList<ReceivedRequest> AwaitRequests(int count)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (Server.AnsweredCount < count && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(Server.AnsweredCount >= count, $"the backend answered {Server.AnsweredCount} of {count} requests");
        return Server.Received;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }
}

public static class ReplyWaiting
{
    /// <summary>
    /// Waits in real time until a service's answer has been posted to the game, then runs the frame
    /// that hears it: game frames in a test are far quicker than a network.
    /// </summary>
    public static GameHarness AwaitReply(this GameHarness game)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (game.Runtime.MainThread.IsEmpty && DateTime.UtcNow < deadline) Thread.Sleep(2);
        Assert.False(game.Runtime.MainThread.IsEmpty, "no answer reached the game");
        return game.Step();
    }

    /// <summary>Runs a frame whenever answers have been posted, until <paramref name="heard"/> holds.</summary>
    public static GameHarness AwaitReplies(this GameHarness game, Func<bool> heard)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!heard() && DateTime.UtcNow < deadline)
        {
            if (game.Runtime.MainThread.IsEmpty) Thread.Sleep(2);
            else game.Step();
        }
        Assert.True(heard(), "the answers did not reach the game");
        return game;
    }
}
