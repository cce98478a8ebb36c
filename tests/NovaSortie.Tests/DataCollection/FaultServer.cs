/*
 * Gives HTTP tests a real socket whose behaviour a script decides. Start opens a loopback listener
 * on a free port and leaves AcceptAll running in the background; each connection then goes through
 * Serve on its own task, which reads the head, records the request line, drains the body, asks the
 * script, and writes, resets or holds. Scripts run on those tasks, so one that keeps state must
 * expect concurrent calls. The recorded lines and the held connections are shared across tasks,
 * each list guarded by a lock on itself.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using NovaSortie.Engine;
using NovaSortie.DataCollection;

namespace NovaSortie.Tests.DataCollection;

/// <summary>
/// A loopback HTTP server that answers each request with bytes a test scripts: any status, any body,
/// a broken one, or no answer at all. It records every request line it received.
/// </summary>
public sealed class FaultServer : IAsyncDisposable
{
    public const string SentinelKey = "SENTINEL-KEY-0000000000000000000000000";

    /// <summary>Given the method and target of a request, the raw answer; null keeps the client waiting.</summary>
    public delegate byte[]? Script(string method, string target);

    public static readonly Script Hang = (_, _) => null;

    /// <summary>An answer that is no answer: the connection is torn down with a reset.</summary>
    public static readonly byte[] Reset = [];

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<string> requestLines = [];
    private readonly List<TcpClient> held = [];
    private readonly Script script;

    private FaultServer(Script script)
    {
        this.script = script;
        listener.Start();
        _ = Task.Run(AcceptAll);
    }

    public static FaultServer Start(Script script) => new(script);

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public IReadOnlyList<string> RequestLines { get { lock (requestLines) return [.. requestLines]; } }

    /// <summary>Waits until this many requests have arrived; the long deadline only keeps a broken run from hanging.</summary>
    public IReadOnlyList<string> AwaitRequests(int count)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (RequestLines.Count < count && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(RequestLines.Count >= count, $"{RequestLines.Count} of {count} requests arrived");
        return RequestLines;
    }

    /// <summary>
    /// Sign-up and database share this one port, so a single script sees both and can tell them
    /// apart by method: POST for the account, PUT for a write. The endpoint ends in "key=" because
    /// the key is appended to it.
    /// </summary>
    public void PointAt(GameSettings settings, double deadlineSeconds = 30)
    {
        settings.Cloud.SignUpEndpoint = $"http://127.0.0.1:{Port}/v1/accounts:signUp?key=";
        settings.Cloud.WebApiKey = SentinelKey;
        settings.Cloud.DatabaseUrl = $"http://127.0.0.1:{Port}";
        settings.Cloud.RequestDeadlineSeconds = deadlineSeconds;
    }

    /// <summary>A loopback port nobody listens on: connecting to it is refused.</summary>
    public static int ClosedPort()
    {
        // Port 0 lets the system pick a free port; stopping the probe leaves that number without a
        // listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static byte[] Answer(int status, string contentType, string body, bool declareLength = true)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status} Scripted\r\nContent-Type: {contentType}\r\nConnection: close\r\n"
            + (declareLength ? $"Content-Length: {bytes.Length}\r\n" : "") + "\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. bytes];
    }

    private async Task AcceptAll()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = await ReadHead(stream);
            var requestLine = head[..head.IndexOf("\r\n", StringComparison.Ordinal)];
            // Recorded before the body is read and the script is asked, so a request counted by
            // AwaitRequests has arrived but may not be answered yet.
            lock (requestLines) requestLines.Add(requestLine);
            var length = head.Split("\r\n").Select(h => h.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                .Select(p => int.Parse(p[1].Trim(), System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
            // The body is drained because closing a socket with unread input can send a reset,
            // which would spoil a scripted answer.
            await stream.ReadExactlyAsync(new byte[length], stop.Token);
            var parts = requestLine.Split(' ');
            var answer = script(parts[0], parts[1]);
            if (answer is null)
            {
                lock (held) held.Add(client);
                return;
            }
            if (ReferenceEquals(answer, Reset))
            {
                // Lingering for zero seconds makes Close send a reset instead of an orderly end.
                client.LingerState = new LingerOption(true, 0);
                client.Close();
                return;
            }
            await stream.WriteAsync(answer, stop.Token);
            // Closing also marks the end of a body sent without Content-Length.
            client.Close();
        }
        catch (Exception)
        {
            // An exception thrown by the script lands here too, so the client sees a closed
            // connection and the test sees no exception.
            client.Close();
        }
    }

    private async Task<string> ReadHead(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        // Reads one byte at a time, so that no byte of the body is taken along with the head.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0) throw new IOException("closed");
            head.Append((char)one[0]);
        }
        return head.ToString();
    }

    public ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var client in held) client.Close();
        stop.Dispose();
        return ValueTask.CompletedTask;
    }
}
