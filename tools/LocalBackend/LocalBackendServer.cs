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
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace NovaSortie.LocalBackend;

/// <summary>A request as the backend received it, for tests that check what the game sent.</summary>
public sealed record ReceivedRequest(string Method, string PathAndQuery, string? ContentType, string Body);

/// <summary>
/// A stand-in on this machine for the anonymous sign-up and the realtime database's REST shapes:
/// POST /v1/accounts:signUp?key=KEY opens an account and answers its localId and idToken; PUT and GET
/// of /path.json?auth=TOKEN write and read the tree. An account may write and read only the nodes
/// named after it (/Collection/localId); the admin secret may read and write everything. Anything
/// else is answered 401 { "error" : "Permission denied" }, as the real rules would.
/// </summary>
public sealed class LocalBackendServer : IAsyncDisposable
{
    public const string DevelopmentWebApiKey = "LOCAL-BACKEND-DEVELOPMENT-KEY-000000000";
    public const int DefaultPort = 9190;
    public const int MaxRequestBytes = 16 * 1024;
    private const string SignUpPath = "/v1/accounts:signUp";

    private readonly WebApplication app;
    private readonly BackendStore store;
    private readonly string webApiKey;
    private readonly string adminSecret;
    private readonly List<ReceivedRequest> received = [];
    private int answered;

    private LocalBackendServer(WebApplication app, BackendStore store, string webApiKey, string adminSecret)
    {
        this.app = app;
        this.store = store;
        this.webApiKey = webApiKey;
        this.adminSecret = adminSecret;
    }

    /// <summary>Where the backend listens, such as http://127.0.0.1:9190 (no trailing slash).</summary>
    public string Address { get; private set; } = "";
    /// <summary>The game's sign-up endpoint setting for this backend.</summary>
    public string SignUpEndpoint => Address + SignUpPath + "?key=";
    public string DatabaseUrl => Address;
    public BackendStore Store => store;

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

    /// <param name="port">0 takes any free port (the tests do).</param>
    /// <param name="ownsConsole">Ctrl+C and termination signals stop it; a server inside another program leaves them alone.</param>
    public static async Task<LocalBackendServer> StartAsync(string dataFile, string adminSecret, int port = DefaultPort,
        string webApiKey = DevelopmentWebApiKey, TextWriter? messages = null, bool ownsConsole = false)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        if (!ownsConsole) builder.Services.AddSingleton<IHostLifetime, InsideAnotherProgram>();
        builder.WebHost.UseKestrel(options =>
        {
            options.Listen(IPAddress.Loopback, port);
            options.Limits.MaxRequestBodySize = MaxRequestBytes;
        });
        var app = builder.Build();
        var server = new LocalBackendServer(app, new BackendStore(dataFile, messages ?? Console.Error), webApiKey, adminSecret);
        app.Run(server.Answer);
        await app.StartAsync();
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Address = bound.TrimEnd('/');
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    private async Task Answer(HttpContext context)
    {
        try { await Handle(context); }
        finally { Interlocked.Increment(ref answered); }
    }

    private async Task Handle(HttpContext context)
    {
        var request = context.Request;
        string body;
        try
        {
            using var reader = new StreamReader(request.Body, Encoding.UTF8);
            body = await reader.ReadToEndAsync(context.RequestAborted);
        }
        catch (Microsoft.AspNetCore.Http.BadHttpRequestException)
        {
            await Reply(context, 413, new JsonObject { ["error"] = "Payload too large" });
            return;
        }
        lock (received) received.Add(new ReceivedRequest(request.Method, request.Path + request.QueryString, request.ContentType, body));

        var path = request.Path.Value ?? "";
        if (path == SignUpPath && HttpMethods.IsPost(request.Method)) await SignUp(context, body);
        else if (path.EndsWith(".json", StringComparison.Ordinal) && (HttpMethods.IsPut(request.Method) || HttpMethods.IsGet(request.Method)))
            await Database(context, path[..^".json".Length], body);
        else await Reply(context, 404, new JsonObject { ["error"] = "Not found" });
    }

    private async Task SignUp(HttpContext context, string body)
    {
        if (!FixedTimeEquals(context.Request.Query["key"].ToString(), webApiKey))
        {
            await Reply(context, 400, SignUpError("API_KEY_INVALID"));
            return;
        }
        if (ParseJson(body) is not JsonObject) { await Reply(context, 400, SignUpError("INVALID_JSON")); return; }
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

    private async Task Database(HttpContext context, string nodePath, string body)
    {
        var segments = nodePath.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(Uri.UnescapeDataString).ToArray();
        var auth = context.Request.Query["auth"].ToString();
        var admin = FixedTimeEquals(auth, adminSecret);
        var account = store.AccountOf(auth);
        // An account owns the nodes named after it, one level under a collection.
        var allowed = admin || (account is not null && segments.Length == 2 && segments[1] == account);
        if (!allowed || segments.Any(s => s is "." or ".."))
        {
            await Reply(context, 401, new JsonObject { ["error"] = "Permission denied" });
            return;
        }
        if (HttpMethods.IsGet(context.Request.Method))
        {
            await Reply(context, 200, store.Read(segments));
            return;
        }
        var value = ParseJson(body);
        if (value is null && body.Trim() != "null")
        {
            await Reply(context, 400, new JsonObject { ["error"] = "Invalid data; couldn't parse JSON object, array, or value." });
            return;
        }
        if (segments.Length == 0)
        {
            await Reply(context, 401, new JsonObject { ["error"] = "Permission denied" });
            return;
        }
        store.Write(segments, value);
        await Reply(context, 200, value);
    }

    private static JsonObject SignUpError(string message) => new()
    {
        ["error"] = new JsonObject { ["code"] = 400, ["message"] = message, ["errors"] = new JsonArray() },
    };

    private static JsonNode? ParseJson(string body)
    {
        try { return JsonNode.Parse(body); }
        catch (JsonException) { return null; }
    }

    private static async Task Reply(HttpContext context, int status, JsonNode? answer)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(answer?.ToJsonString() ?? "null");
    }

    private sealed class InsideAnotherProgram : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    private static bool FixedTimeEquals(string given, string expected) =>
        given.Length > 0 && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));
}
