/*
 * Runs the local backend as a process of its own, to check that what it has answered survives a
 * kill and that its memory stays level over many writes. In the kill test several backends run in
 * turn on one data folder: writers record an account or a write only after its answer has come,
 * and AssertAllThere reads those records back after each start. The memory test compares the
 * process's size after an early and a late batch of writes.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using NovaSortie.Testing;

namespace NovaSortie.Tests.DataCollection;

/// <summary>The backend as the program it is: killed outright in the middle of writes, and watched for memory.</summary>
public class BackendProcessTests
{
    /// <summary>
    /// Nodes go to /C0 up to /C3. AssertAllThere relies on /C0 being written first when it looks
    /// for accounts without any answered write.
    /// </summary>
    private const int Collections = 4;

    [Fact]
    public async Task Every_answered_sign_up_and_write_outlives_kill_9_in_the_middle_of_writes()
    {
        var folder = Directory.CreateTempSubdirectory("nova-backend-kill-").FullName;
        using var http = new HttpClient();
        // Four writers add to these two records at once, hence the concurrent collections.
        var accounts = new ConcurrentBag<(string Id, string Token)>();
        var answered = new ConcurrentDictionary<string, (string Token, string Body)>();
        try
        {
            for (var round = 0; round < 3; round++)
            {
                using var backend = BackendProcess.Start(folder);
                // In the first round nothing is recorded yet; from the second on, this checks what
                // was answered before the earlier kills.
                await AssertAllThere(http, backend.Address, accounts, answered);
                using var stop = new CancellationTokenSource();
                var writers = Enumerable.Range(0, 4).Select(w => Task.Run(() => WriteUntilKilled(http, backend.Address, $"{round}.{w}", accounts, answered, stop.Token))).ToArray();
                // The kills come after 300, 450 and 600 ms, so they do not all strike at the same
                // point of the work.
                await Task.Delay(300 + 150 * round);
                // The kill comes before the cancel so that it strikes while writers are still
                // sending. Waiting for them afterwards ensures that the records no longer change
                // when the next round reads them, and brings up any assertion that failed in a
                // writer.
                backend.Kill();
                stop.Cancel();
                await Task.WhenAll(writers);
            }
            // Without this the test could pass with hardly anything written, and so prove nothing.
            Assert.True(answered.Count > 20, $"only {answered.Count} writes were answered before the kills");
            using var last = BackendProcess.Start(folder);
            await AssertAllThere(http, last.Address, accounts, answered);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Sign-ups and writes one after another, each node written once, so an answered write has exactly one right value.
    private static async Task WriteUntilKilled(HttpClient http, string address, string writer, ConcurrentBag<(string, string)> accounts,
        ConcurrentDictionary<string, (string, string)> answered, CancellationToken stop)
    {
        try
        {
            for (var n = 0; !stop.IsCancellationRequested; n++)
            {
                var (id, token) = await BackendCalls.SignUpAsync(http, address);
                // Recorded before the writes begin, so an account cut off before its first write
                // is still checked.
                accounts.Add((id, token));
                for (var c = 0; c < Collections; c++)
                {
                    var body = $"{{\"writer\":\"{writer}\",\"n\":{n},\"padding\":\"{new string('x', 2000)}\"}}";
                    var (status, _) = await BackendCalls.PutAsync(http, address, $"/C{c}/{id}", token, Encoding.UTF8.GetBytes(body));
                    Assert.Equal(HttpStatusCode.OK, status);
                    // Reached only after an OK. A write cut off by the kill stays unrecorded,
                    // since it may or may not have been stored.
                    answered[$"/C{c}/{id}"] = (token, body);
                }
            }
        }
        catch (HttpRequestException)
        {
            // The backend was killed under this request.
        }
    }

    private static async Task AssertAllThere(HttpClient http, string address, IEnumerable<(string Id, string Token)> accounts,
        ConcurrentDictionary<string, (string Token, string Body)> answered)
    {
        foreach (var (path, (token, body)) in answered)
            Assert.Equal((HttpStatusCode.OK, body), await BackendCalls.GetAsync(http, address, path, token));
        // An account whose writes never got through still holds its token.
        foreach (var (id, token) in accounts.Where(a => !answered.ContainsKey($"/C0/{a.Id}")))
            Assert.Equal(HttpStatusCode.OK, (await BackendCalls.GetAsync(http, address, $"/C0/{id}", token)).Status);
    }

    [Fact]
    public async Task Memory_after_2000_writes_is_within_a_few_megabytes_of_after_200()
    {
        var folder = Directory.CreateTempSubdirectory("nova-backend-memory-").FullName;
        try
        {
            using var backend = BackendProcess.Start(folder);
            using var http = new HttpClient();
            var accounts = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => BackendCalls.SignUpAsync(http, backend.Address)));
            // Near the largest body allowed, spread over accounts and collections within their limits.
            var body = Encoding.UTF8.GetBytes($"{{\"BugShortDescription\":\"{new string('m', 15_000)}\"}}");
            async Task Writes(int from, int to) => await Parallel.ForAsync(from, to, new ParallelOptions { MaxDegreeOfParallelism = 4 }, async (i, _) =>
            {
                // The account changes with each write and the collection after every eighth: write
                // 17 goes to account 1 in /C2. The pattern repeats after 32 writes, so the first
                // 200 already fill all the nodes and the later ones only replace them, leaving the
                // stored data the same size.
                var (id, token) = accounts[i % accounts.Length];
                var (status, answer) = await BackendCalls.PutAsync(http, backend.Address, $"/C{i / accounts.Length % Collections}/{id}", token, body);
                Assert.True(status == HttpStatusCode.OK, answer);
            });

            // Each figure is taken once the backend is quiet and has copied its log into the database.
            await Writes(0, 200);
            await Task.Delay(700);
            var after200 = backend.ResidentBytes();
            await Writes(200, 2000);
            await Task.Delay(700);
            var after2000 = backend.ResidentBytes();
            var growth = (after2000 - after200) / (1024.0 * 1024.0);
            Assert.True(growth < 5, $"the backend grew by {growth:0.0} MB from 200 to 2,000 writes ({after200 >> 20} MB to {after2000 >> 20} MB)");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
