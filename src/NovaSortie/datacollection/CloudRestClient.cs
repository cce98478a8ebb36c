using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using NovaSortie.Engine;

namespace NovaSortie.DataCollection;

/// <summary>
/// The game's client of the anonymous sign-up and the database's REST writes. Every call returns at
/// once; its handlers run later on a pool thread, so callers hand in handlers bound to their
/// behaviour. Each request has its own deadline and reads at most <see cref="MaxAnswerBytes"/> of an
/// answer. Failures are told as short fixed texts that never carry an address, a key or a token.
/// </summary>
public sealed class CloudRestClient(HttpClient? http, CloudSettings settings, IDebugLog log)
{
    public const string SignUpBody = "{\"returnSecureToken\":true}";
    public const string JsonContentType = "application/json";
    public const int MaxAnswerBytes = 64 * 1024;

    public const string NoNetwork = "this copy of the game has no network";
    public const string NotSetUp = "the data service is not set up";
    public const string NotSecure = "the data service's address is not secure";
    public const string NoConnection = "the data service could not be reached";
    public const string TooLarge = "the data service's answer was too large";
    public const string NotUnderstood = "the data service's answer was not understood";

    public TimeSpan Deadline => TimeSpan.FromSeconds(Math.Clamp(settings.RequestDeadlineSeconds, 0.1, 60));

    public string NoAnswer => $"the data service did not answer within {Deadline.TotalSeconds:0.#} s";

    /// <summary>
    /// Opens a new anonymous account. Exactly one handler runs. A sign-up is never retried: after an
    /// answer that got lost, a second try would open a second account.
    /// </summary>
    public void SignUp(string webApiKey, Action<AuthRequestResponse> succeeded, Action<string> failed)
    {
        if (string.IsNullOrEmpty(settings.SignUpEndpoint) || string.IsNullOrEmpty(webApiKey))
        {
            failed(NotSetUp);
            return;
        }
        var refusal = TryAddress(settings.SignUpEndpoint + Uri.EscapeDataString(webApiKey), out var address);
        if (refusal is not null)
        {
            failed(refusal);
            return;
        }
        _ = Task.Run(async () =>
        {
            var (answer, failure) = await SendAsync(HttpMethod.Post, address!, SignUpBody);
            if (failure is not null)
            {
                failed(failure);
                return;
            }
            var account = AccountIn(answer!);
            if (account is null)
            {
                failed(NotUnderstood);
                return;
            }
            log.Conceal(account.idToken);
            succeeded(account);
        });
    }

    /// <summary>
    /// Stores <paramref name="record"/> at the collection path under the account, replacing what was
    /// there. Exactly one handler runs: <paramref name="stored"/> only when the database answered with
    /// success and with the stored object, as it does for every write it keeps; any other answer, or
    /// none within the deadline, is a failure.
    /// </summary>
    public void Write(string collection, AuthRequestResponse account, object record, Action stored, Action<string> failed)
    {
        if (string.IsNullOrEmpty(settings.DatabaseUrl))
        {
            failed(NotSetUp);
            return;
        }
        // Both values come from outside: escaped, they stay one path segment and one parameter value.
        var refusal = TryAddress(settings.DatabaseUrl + collection + Uri.EscapeDataString(account.localId)
            + ".json?auth=" + Uri.EscapeDataString(account.idToken), out var address);
        if (refusal is not null)
        {
            failed(refusal);
            return;
        }
        var body = JsonSerializer.Serialize(record, record.GetType(), DataCollectionJson.Default);
        _ = Task.Run(async () =>
        {
            var (answer, failure) = await SendAsync(HttpMethod.Put, address!, body);
            if (failure is not null) failed(failure);
            else if (!IsJsonObject(answer!)) failed(NotUnderstood);
            else stored();
        });
    }

    /// <summary>Plain HTTP is allowed only to this machine (the local backend); everything else must be HTTPS.</summary>
    private static string? TryAddress(string text, out Uri? address)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out address)) return NotSetUp;
        if (address.Scheme == Uri.UriSchemeHttps) return null;
        return address.Scheme == Uri.UriSchemeHttp && address.IsLoopback ? null : NotSecure;
    }

    private async Task<(byte[]? Answer, string? Failure)> SendAsync(HttpMethod method, Uri address, string body)
    {
        if (http is null) return (null, NoNetwork);
        using var deadline = new CancellationTokenSource(Deadline);
        try
        {
            using var request = new HttpRequestMessage(method, address) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue(JsonContentType);
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
            if (!response.IsSuccessStatusCode) return (null, $"the data service answered {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength > MaxAnswerBytes) return (null, TooLarge);
            await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token);
            var answer = await ReadAtMost(stream, MaxAnswerBytes, deadline.Token);
            return answer is null ? (null, TooLarge) : (answer, null);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return (null, NoAnswer);
        }
        catch (Exception)
        {
            // The exception's own text may name the address; the game only ever says what kind of failure it was.
            return (null, NoConnection);
        }
    }

    private static async Task<byte[]?> ReadAtMost(Stream stream, int limit, CancellationToken cancel)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel)) > 0)
        {
            if (buffer.Length + read > limit) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static bool IsJsonObject(byte[] answer)
    {
        try
        {
            using var document = JsonDocument.Parse(answer);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The account of a sign-up's answer; none when the answer is not a JSON object naming both.</summary>
    private static AuthRequestResponse? AccountIn(byte[] answer)
    {
        AuthRequestResponse? account;
        try
        {
            account = JsonSerializer.Deserialize(answer, DataCollectionJson.Default.AuthRequestResponse);
        }
        catch (JsonException)
        {
            return null;
        }
        if (account is null || string.IsNullOrEmpty(account.localId) || string.IsNullOrEmpty(account.idToken)) return null;
        // "." and ".." survive escaping and would climb out of the collection's path.
        return account.localId is "." or ".." ? null : account;
    }
}
