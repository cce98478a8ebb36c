/*
 * Checks that a HeldLog keeps what it is given until Open hands it a real log, then passes
 * everything on in order. One test goes through this on a single thread; the other opens the log
 * while four workers write to it.
 */
using NovaSortie.Engine;
using NovaSortie.Testing;

namespace NovaSortie.Tests.Engine;

public sealed class HeldLogTests
{
    [Fact]
    public void Lines_and_secrets_from_before_the_log_opens_reach_it_in_order_and_later_ones_go_straight_through()
    {
        var held = new HeldLog();
        held.Log("The sprite-atlas cache does not exist yet; making it afresh.");
        held.Conceal("token-1234");
        held.Log("second");
        var log = new CapturedLog();
        Assert.Empty(log.Lines);

        held.Open(log);
        Assert.Equal(["The sprite-atlas cache does not exist yet; making it afresh.", "second"], log.Lines);
        Assert.Equal(["token-1234"], log.Concealed);

        held.Log("after");
        held.Conceal("token-5678");
        Assert.Equal("after", log.Lines[^1]);
        Assert.Equal(["token-1234", "token-5678"], log.Concealed);
        // A log can be opened only once; a second Open throws.
        Assert.Throws<InvalidOperationException>(() => held.Open(new CapturedLog()));
    }

    [Fact]
    public async Task Lines_logged_from_workers_while_the_log_opens_are_neither_lost_nor_doubled()
    {
        var held = new HeldLog();
        var log = new ConcurrentLog();
        var writers = Enumerable.Range(0, 4).Select(w => Task.Run(() =>
        {
            for (var i = 0; i < 500; i++) held.Log($"{w}:{i}");
        })).ToArray();
        // Open runs alongside the writers, so a line may be held and replayed or go straight
        // through, depending on timing.
        held.Open(log);
        await Task.WhenAll(writers);
        Assert.Equal(2000, log.Lines.Count);
        // Each line's text is unique, so this catches a doubled line that hides a lost one in a
        // total of 4 * 500 = 2000.
        Assert.Equal(2000, log.Lines.Distinct().Count());
        // Each worker's lines keep their order.
        foreach (var w in Enumerable.Range(0, 4))
            Assert.Equal(Enumerable.Range(0, 500).Select(i => $"{w}:{i}"), log.Lines.Where(l => l.StartsWith($"{w}:", StringComparison.Ordinal)));
    }

    private sealed class ConcurrentLog : IDebugLog
    {
        private readonly List<string> lines = [];
        public IReadOnlyList<string> Lines { get { lock (lines) return [.. lines]; } }
        public void Log(string line) { lock (lines) lines.Add(line); }
    }
}
