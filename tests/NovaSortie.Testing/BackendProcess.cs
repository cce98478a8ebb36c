using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace NovaSortie.Testing;

/// <summary>
/// The built local backend run as a process of its own, on a free loopback port, so it can be killed
/// outright and its memory read as the system sees it.
/// </summary>
public sealed partial class BackendProcess : IDisposable
{
    private readonly Process process;

    private BackendProcess(Process process, string address)
    {
        this.process = process;
        Address = address;
    }

    public string Address { get; }

    /// <summary>Starts the backend on <paramref name="dataFolder"/> with any further options, and waits until it listens.</summary>
    public static BackendProcess Start(string dataFolder, params string[] options)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "exec", RenderHost.BuiltAssembly(Path.Combine("tools", "LocalBackend"), "LocalBackend"), "--port", "0", "--data", dataFolder })
            info.ArgumentList.Add(arg);
        foreach (var option in options) info.ArgumentList.Add(option);
        var process = Process.Start(info) ?? throw new InvalidOperationException("The backend did not start.");
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is not null && Listening().Match(line.Data) is { Success: true } found) listening.TrySetResult(found.Groups[1].Value);
        };
        process.ErrorDataReceived += (_, line) => { lock (errors) errors.AppendLine(line.Data); };
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("The backend stopped at start: " + errors));
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!listening.Task.Wait(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            throw new TimeoutException("The backend did not start listening within 60 s.");
        }
        return new BackendProcess(process, listening.Task.Result);
    }

    [GeneratedRegex(@"^Local backend on (http://127\.0\.0\.1:\d+),")]
    private static partial Regex Listening();

    /// <summary>The resident memory of the process, as the system counts it.</summary>
    public long ResidentBytes()
    {
        process.Refresh();
        return process.WorkingSet64;
    }

    /// <summary>Ends the process at once, as kill -9 does: nothing of it runs after this.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}

/// <summary>The sign-up and the writes of the game's client, spoken directly, for tests and the bench.</summary>
public static class BackendCalls
{
    public const string DevelopmentWebApiKey = "LOCAL-BACKEND-DEVELOPMENT-KEY-000000000";

    public static async Task<(string LocalId, string IdToken)> SignUpAsync(HttpClient http, string address)
    {
        using var answer = await http.PostAsync($"{address}/v1/accounts:signUp?key={DevelopmentWebApiKey}",
            new StringContent("{\"returnSecureToken\":true}", Encoding.UTF8, "application/json"));
        var json = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
        return (json["localId"]!.GetValue<string>(), json["idToken"]!.GetValue<string>());
    }

    public static async Task<(HttpStatusCode Status, string Answer)> PutAsync(HttpClient http, string address, string path, string? token, byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new("application/json");
        using var answer = await http.PutAsync($"{address}{path}.json?auth={Uri.EscapeDataString(token ?? "")}", content);
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    public static async Task<(HttpStatusCode Status, string Answer)> GetAsync(HttpClient http, string address, string path, string? token)
    {
        using var answer = await http.GetAsync($"{address}{path}.json?auth={Uri.EscapeDataString(token ?? "")}");
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }
}
