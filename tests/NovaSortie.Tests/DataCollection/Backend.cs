using System.Text.Json.Nodes;
using NovaSortie.Engine;
using NovaSortie.LocalBackend;
using NovaSortie.DataCollection;

namespace NovaSortie.Tests.DataCollection;

/// <summary>The local backend run in-process on a free loopback port, with a game pointed at it.</summary>
public sealed class Backend : IAsyncDisposable
{
    public const string AdminSecret = "test-admin-secret";
    /// <summary>Requests kept for the tests that check what the game sent: more than any one test sends.</summary>
    public const int KeptRequests = 64;

    private readonly BackendLimits limits;

    private Backend(string folder, BackendLimits limits, LocalBackendServer server)
    {
        Folder = folder;
        this.limits = limits;
        Server = server;
    }

    public string Folder { get; }
    public LocalBackendServer Server { get; private set; }
    public HttpClient Http { get; } = new();
    public string Address => Server.Address;

    public static async Task<Backend> StartAsync(string? folder = null, BackendLimits? limits = null)
    {
        folder ??= Directory.CreateTempSubdirectory("nova-backend-").FullName;
        limits ??= new BackendLimits();
        return new Backend(folder, limits, await Open(folder, limits));
    }

    private static Task<LocalBackendServer> Open(string folder, BackendLimits limits) => LocalBackendServer.StartAsync(new BackendOptions
    {
        DataFolder = folder, AdminSecret = AdminSecret, Port = 0, Limits = limits, KeptRequests = KeptRequests, Messages = TextWriter.Null,
    });

    /// <summary>Stops the server and starts a new one on the same data, as a restart of the program would.</summary>
    public async Task RestartAsync()
    {
        await Server.DisposeAsync();
        Server = await Open(Folder, limits);
    }

    public void PointAt(GameSettings settings)
    {
        settings.Cloud.SignUpEndpoint = Server.SignUpEndpoint;
        settings.Cloud.WebApiKey = LocalBackendServer.DevelopmentWebApiKey;
        settings.Cloud.DatabaseUrl = Server.DatabaseUrl;
    }

    public GameHarness Game() => new(configure: PointAt, http: Http);

    /// <summary>The node at the path (such as /BugReports or /BugReports/ID), read from the database.</summary>
    public Task<JsonNode?> ReadAsync(string path) =>
        Task.FromResult(Server.Store.Read(path.Split('/', StringSplitOptions.RemoveEmptyEntries)));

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
