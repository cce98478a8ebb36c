/*
 * Starts the backend on a temporary folder and drives it over HTTP through one shared client, with
 * every write going through Put, which throws unless the answer is OK. The order matters: the
 * small set of records is stored and timed, the fill then grows the database under different
 * paths, and the same small set is timed again. Only the amount stored should therefore differ
 * between the two latency runs. Memory and file sizes are read while the backend is still running.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using NovaSortie.Testing;

namespace NovaSortie.Bench;

/// <summary>
/// The local backend as its own process on a free loopback port: the write latency one client sees
/// with 1 MB stored, then 10,000 writes from eight clients at once that take it to about 100 MB (their
/// rate, and the resident memory they add), then the same latency again with 100 MB stored.
/// </summary>
public sealed class BackendScenario : IScenario
{
    private const int Collections = 4;
    private const int LatencyWrites = 1000;
    private const int FillWrites = 10_000;
    private const int FillClients = 8;
    // 10,000 of these make the 100 MB; 70 of the larger ones make the first megabyte.
    private const int FillBytes = 10 * 1024;
    private const int RecordBytes = 15 * 1024;

    public string Name => "backend";

    /// <summary>
    /// GetResult rethrows the exception itself, where Wait would wrap it in an AggregateException
    /// that the runner's catch filter does not match.
    /// </summary>
    public void Run(Report report) => RunAsync(report).GetAwaiter().GetResult();

    private static async Task RunAsync(Report report)
    {
        var folder = Directory.CreateTempSubdirectory("nova-bench-backend-").FullName;
        try
        {
            using var backend = BackendProcess.Start(folder);
            using var http = new HttpClient();
            var address = backend.Address;

            // About 1 MB: the records that every latency write replaces.
            var measured = await SignUps(http, address, (1024 * 1024 / RecordBytes + Collections - 1) / Collections);
            var record = Body(RecordBytes);
            // One path per account and collection: 1,048,576 / 15,360 gives 68 records, which take
            // 17 accounts of four collections, so 68 paths.
            var nodes = measured.SelectMany(a => Enumerable.Range(0, Collections).Select(c => ($"/C{c}/{a.LocalId}", a.IdToken))).ToArray();
            foreach (var (path, token) in nodes) await Put(http, address, path, token, record);
            // These 200 timings are dropped: they warm up the connection and the code on both
            // sides before the run that counts.
            await Latencies(http, address, nodes, record, 200);
            var atOneMb = await Latencies(http, address, nodes, record, LatencyWrites);

            // FillWrites must stay a multiple of Collections: 10,000 / 4 gives 2,500 accounts, but
            // 10,001 writes would index account 2,500, past the end.
            var fillers = await SignUps(http, address, FillWrites / Collections);
            await Task.Delay(1000);
            var residentBefore = backend.ResidentBytes();
            var fill = Body(FillBytes);
            var clock = Stopwatch.StartNew();
            await Parallel.ForAsync(0, FillWrites, new ParallelOptions { MaxDegreeOfParallelism = FillClients }, async (i, _) =>
            {
                // Each index gets a path of its own, so the fill adds records and replaces none:
                // write 9,999 goes to account 2,499 in F3.
                var (id, token) = fillers[i / Collections];
                await Put(http, address, $"/F{i % Collections}/{id}", token, fill);
            });
            // Taken before the pause below, which would otherwise count as writing time.
            var writesPerSecond = FillWrites / clock.Elapsed.TotalSeconds;
            await Task.Delay(1000);
            var residentAfter = backend.ResidentBytes();

            var atHundredMb = await Latencies(http, address, nodes, record, LatencyWrites);
            var p99AtOne = Statistics.Percentile(atOneMb, 0.99);
            var p99AtHundred = Statistics.Percentile(atHundredMb, 0.99);
            report.Figure("backend_writes_per_s", writesPerSecond, "writes/s");
            report.Figure("backend_write_p99_ms_at_1mb", p99AtOne, "ms");
            report.Figure("backend_write_p99_ms_at_100mb", p99AtHundred, "ms");
            report.Figure("backend_p99_growth", p99AtHundred / p99AtOne, "x");
            report.Figure("backend_rss_growth_mb", (residentAfter - residentBefore) / (1024.0 * 1024.0), "MB");
            report.Figure("backend_database_mb", new FileInfo(Path.Combine(folder, "backend.db")).Length / (1024.0 * 1024.0), "MB");
            // SQLite normally deletes its write-ahead log when the last connection closes, so the
            // length is read before the backend is disposed.
            report.Figure("backend_log_mb", new FileInfo(Path.Combine(folder, "backend.db-wal")).Length / (1024.0 * 1024.0), "MB");
        }
        finally
        {
            // The backend is declared inside the try block, so it is disposed before its folder is
            // deleted, also after a failure.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The JSON around the text takes 26 ASCII bytes, so the body is exactly the size asked for; a
    /// size below 26 throws.
    /// </summary>
    private static byte[] Body(int bytes) => Encoding.UTF8.GetBytes($"{{\"BugShortDescription\":\"{new string('b', bytes - 26)}\"}}");

    private static async Task<(string LocalId, string IdToken)[]> SignUps(HttpClient http, string address, int count)
    {
        var accounts = new (string, string)[count];
        // Each sign-up writes only its own slot, so the array needs no lock.
        await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = FillClients },
            async (i, _) => accounts[i] = await BackendCalls.SignUpAsync(http, address));
        return accounts;
    }

    // One client, one write after another, each timed from sending to the whole answer.
    private static async Task<double[]> Latencies(HttpClient http, string address, (string Path, string Token)[] nodes, byte[] body, int writes)
    {
        var costs = new double[writes];
        for (var i = 0; i < writes; i++)
        {
            // Takes the paths in turn: with 68 of them, write 68 is back at the first, and 1,000
            // writes replace each record 14 or 15 times.
            var (path, token) = nodes[i % nodes.Length];
            var start = Stopwatch.GetTimestamp();
            await Put(http, address, path, token, body);
            costs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return costs;
    }

    private static async Task Put(HttpClient http, string address, string path, string token, byte[] body)
    {
        var (status, answer) = await BackendCalls.PutAsync(http, address, path, token, body);
        if (status != HttpStatusCode.OK) throw new InvalidOperationException($"A write to the backend was answered {(int)status}: {answer}");
    }
}
