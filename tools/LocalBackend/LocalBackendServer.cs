using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace NovaSortie.LocalBackend;

/// <summary>A request as the backend received it, for tests that check what the game sent.</summary>
public sealed record ReceivedRequest(string Method, string PathAndQuery, string? ContentType, string Body);

/// <summary>How a backend is started.</summary>
public sealed record BackendOptions
{
    /// <summary>The folder of the database and the imported file (made 0700).</summary>
    public required string DataFolder { get; init; }
    public required string AdminSecret { get; init; }
    /// <summary>0 takes any free port (the tests do).</summary>
    public int Port { get; init; } = LocalBackendServer.DefaultPort;
    public string WebApiKey { get; init; } = LocalBackendServer.DevelopmentWebApiKey;
    public BackendLimits Limits { get; init; } = new();
    /// <summary>How many of the latest requests are kept for tests to look at; a real run keeps none.</summary>
    public int KeptRequests { get; init; }
    public TextWriter? Messages { get; init; }
    /// <summary>Ctrl+C and termination signals stop it; a server inside another program leaves them alone.</summary>
    public bool OwnsConsole { get; init; }
}

/// <summary>
/// A stand-in on this machine for the anonymous sign-up and the realtime database's REST shapes:
/// POST /v1/accounts:signUp?key=KEY opens an account and answers its localId and idToken; PUT and GET
/// of /Collection/localId.json?auth=TOKEN write and read the node named after the account, and nothing
/// else. Anything else is answered 401 { "error" : "Permission denied" }, as the real rules would. The
/// publisher reads what was sent on the page at / (see <see cref="PublisherPage"/>).
/// </summary>
public sealed class LocalBackendServer : IAsyncDisposable
{
    public const string DevelopmentWebApiKey = "LOCAL-BACKEND-DEVELOPMENT-KEY-000000000";
    public const int DefaultPort = 9190;
    public const string PayloadTooLarge = "Payload too large";
    public const string PermissionDenied = "Permission denied";
    private const string SignUpPath = "/v1/accounts:signUp";

    private readonly WebApplication app;
    private readonly BackendStore store;
    private readonly BackendOptions options;
    private readonly PublisherPage page;
    private readonly Queue<ReceivedRequest> received = new();
    private readonly TextWriter messages;
    private int answered;

    private LocalBackendServer(WebApplication app, BackendStore store, BackendOptions options)
    {
        this.app = app;
        this.store = store;
        this.options = options;
        messages = options.Messages ?? Console.Error;
        page = new PublisherPage(store, options.AdminSecret, () => Address);
    }

    /// <summary>Where the backend listens, such as http://127.0.0.1:9190 (no trailing slash).</summary>
    public string Address { get; private set; } = "";
    /// <summary>The game's sign-up endpoint setting for this backend.</summary>
    public string SignUpEndpoint => Address + SignUpPath + "?key=";
    public string DatabaseUrl => Address;
    public BackendStore Store => store;

    /// <summary>The latest requests, at most <see cref="BackendOptions.KeptRequests"/> of them, oldest first.</summary>
    public IReadOnlyList<ReceivedRequest> Received
    {
        get { lock (received) return [.. received]; }
    }

    /// <summary>
    /// Requests fully handled: a request is listed in <see cref="Received"/> on arrival, before its write
    /// is stored, so a reader that must see the write waits for this count instead.
    /// </summary>
    public int AnsweredCount => Volatile.Read(ref answered);

    /// <summary>Ends when the server is asked to stop (Ctrl+C or a termination signal, where it owns the console).</summary>
    public CancellationToken Stopping => app.Lifetime.ApplicationStopping;

    public static async Task<LocalBackendServer> StartAsync(BackendOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // No request is ever logged: the addresses carry tokens.
        builder.Logging.ClearProviders();
        if (!options.OwnsConsole) builder.Services.AddSingleton<IHostLifetime, InsideAnotherProgram>();
        builder.WebHost.UseKestrel(kestrel =>
        {
            // Loopback only, whatever the environment asks for.
            kestrel.Listen(IPAddress.Loopback, options.Port);
            kestrel.Limits.MaxRequestBodySize = options.Limits.MaxBodyBytes;
        });
        var app = builder.Build();
        var store = BackendStore.Open(options.DataFolder, options.Limits, options.Messages ?? Console.Error);
        var server = new LocalBackendServer(app, store, options);
        app.Run(server.Answer);
        try
        {
            await app.StartAsync();
        }
        catch
        {
            store.Dispose();
            throw;
        }
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Address = bound.TrimEnd('/');
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        store.Dispose();
    }

    private async Task Answer(HttpContext context)
    {
        try
        {
            await Handle(context);
        }
        catch (SqliteException e) when (!context.Response.HasStarted)
        {
            // A full disk, say: the write is not stored, and the client hears so.
            messages.WriteLine($"The database could not answer a {context.Request.Method}: {e.Message}");
            await Reply(context, 503, Error("The database is unavailable."));
        }
        finally
        {
            Interlocked.Increment(ref answered);
        }
    }

    private async Task Handle(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "";
        if (PublisherPage.Serves(path))
        {
            await page.Handle(context);
            return;
        }
        byte[] body;
        try
        {
            using var buffer = new MemoryStream();
            await request.Body.CopyToAsync(buffer, context.RequestAborted);
            body = buffer.ToArray();
        }
        catch (BadHttpRequestException e)
        {
            await Reply(context, e.StatusCode, Error(e.StatusCode == StatusCodes.Status413PayloadTooLarge ? PayloadTooLarge : "Bad request"));
            return;
        }
        Keep(request, body);

        if (path == SignUpPath && HttpMethods.IsPost(request.Method)) await SignUp(context, body);
        else if (path.EndsWith(".json", StringComparison.Ordinal) && (HttpMethods.IsPut(request.Method) || HttpMethods.IsGet(request.Method)))
            await Database(context, path[..^".json".Length], body);
        else await Reply(context, 404, Error("Not found"));
    }

    private void Keep(HttpRequest request, byte[] body)
    {
        if (options.KeptRequests <= 0) return;
        lock (received)
        {
            if (received.Count == options.KeptRequests) received.Dequeue();
            received.Enqueue(new ReceivedRequest(request.Method, request.Path + request.QueryString, request.ContentType, Encoding.UTF8.GetString(body)));
        }
    }

    private async Task SignUp(HttpContext context, byte[] body)
    {
        if (!FixedTimeEquals(context.Request.Query["key"].ToString(), options.WebApiKey))
        {
            await Reply(context, 400, SignUpError("API_KEY_INVALID"));
            return;
        }
        if (!IsJsonObject(body))
        {
            await Reply(context, 400, SignUpError("INVALID_JSON"));
            return;
        }
        var (localId, idToken) = store.CreateAccount();
        await Reply(context, 200, new JsonObject
        {
            ["kind"] = "identitytoolkit#SignupNewUserResponse",
            ["idToken"] = idToken,
            ["refreshToken"] = Convert.ToHexString(RandomNumberGenerator.GetBytes(24)),
            ["expiresIn"] = "3600",
            ["localId"] = localId,
        });
    }

    private async Task Database(HttpContext context, string nodePath, byte[] body)
    {
        var segments = nodePath.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(Uri.UnescapeDataString).ToArray();
        var account = store.AccountOf(context.Request.Query["auth"].ToString());
        // An account owns the nodes named after it, one level under a collection, and nothing else.
        if (account is null || segments is not [var collection, var key] || key != account || collection is "." or "..")
        {
            await Reply(context, 401, Error(PermissionDenied));
            return;
        }
        if (HttpMethods.IsGet(context.Request.Method))
        {
            await ReplyRaw(context, 200, store.ReadRecord(collection, key) ?? "null");
            return;
        }
        var (record, refusal) = RecordBody.Check(body, segments.Length, options.Limits.MaxDepth);
        if (record is null)
        {
            await Reply(context, 400, Error(refusal!));
            return;
        }
        var limits = options.Limits;
        switch (store.Write(collection, key, account, record))
        {
            case WriteOutcome.TooManyRecords:
                await Reply(context, 413, Error($"Account limit reached; an account holds at most {limits.MaxRecordsPerAccount} records."));
                break;
            case WriteOutcome.TooManyBytes:
                await Reply(context, 413, Error($"Account limit reached; an account holds at most {limits.MaxBytesPerAccount} bytes."));
                break;
            default:
                // As the real database does, the answer is the data stored.
                await ReplyRaw(context, 200, record.Text);
                break;
        }
    }

    private static bool IsJsonObject(byte[] body)
    {
        try { return JsonNode.Parse(body) is JsonObject; }
        catch (JsonException) { return false; }
    }

    private static JsonObject Error(string message) => new() { ["error"] = message };

    private static JsonObject SignUpError(string message) => new()
    {
        ["error"] = new JsonObject { ["code"] = 400, ["message"] = message, ["errors"] = new JsonArray() },
    };

    private static Task Reply(HttpContext context, int status, JsonNode answer) => ReplyRaw(context, status, answer.ToJsonString());

    private static async Task ReplyRaw(HttpContext context, int status, string json)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(json);
    }

    private sealed class InsideAnotherProgram : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    internal static bool FixedTimeEquals(string given, string expected) =>
        given.Length > 0 && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));
}
