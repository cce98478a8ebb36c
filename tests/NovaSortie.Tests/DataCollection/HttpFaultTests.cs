/*
 * Drives the data collection forms through a real HttpClient against a FaultServer and checks what
 * the player, the log, the store and the analytics end up with. One theory breaks the sign-up, a
 * second lets the sign-up pass and breaks the database write that follows, and two facts cover
 * escaping and a run on real files. Replies arrive in real time while the game advances in
 * simulated seconds, so the tests alternate between waiting for a reply and advancing frames;
 * swapping those steps would check the form before its answer is in. The fault names in the data
 * tables are the keys that the answer methods switch on.
 */
using System.Text;
using NovaSortie.DataCollection;
using NovaSortie.Engine;
using NovaSortie.Engine.Storage;
using NovaSortie.Engine.Ui;
using NovaSortie.Menus;
using NovaSortie.Progress;
using NovaSortie.Testing;

namespace NovaSortie.Tests.DataCollection;

/// <summary>
/// The forms sent into every way an HTTP exchange can go wrong. Whatever the server does, the game
/// does not crash, goes on only with what was stored, tells the player, and the sentinel token the
/// server handed out (and the sentinel key in the settings) is found in no log line, stored value or event.
/// </summary>
[Collection(GameCollection.Name)]
public class HttpFaultTests
{
    /// <summary>
    /// Planted in the scripted answers so that any later sighting of it in the game's output can
    /// only have come from the server.
    /// </summary>
    private const string Token = "SENTINEL-TOKEN-7f3a9c";
    /// <summary>
    /// The refresh token starts with the same text, so one search for Token finds either of them.
    /// </summary>
    private const string GoodSignUp = "{\"localId\":\"acct42\",\"idToken\":\"" + Token + "\",\"refreshToken\":\"" + Token + "-refresh\"}";

    /// <summary>
    /// Pairs a fault with the text the status line must contain. The name must match an arm of
    /// SignUpAnswer, except "refused connection", for which no server is started. The "0.5 s" in
    /// the hang's text follows from HangDeadline, so the two change together.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "refused connection", CloudRestClient.NoConnection },
        { "hang past the deadline", "did not answer within 0.5 s" },
        { "500", "answered 500" },
        { "401", "answered 401" },
        { "malformed JSON", CloudRestClient.NotUnderstood },
        { "HTML", CloudRestClient.NotUnderstood },
        { "empty 200", CloudRestClient.NotUnderstood },
        { "answer without an account", CloudRestClient.NotUnderstood },
        { "oversized body", CloudRestClient.TooLarge },
        { "oversized body of no stated length", CloudRestClient.TooLarge },
        { "a path-climbing identifier", CloudRestClient.NotUnderstood },
    };

    /// <summary>
    /// Chooses the answer anew for each request, whatever its method or target. The malformed
    /// answer breaks off inside the token's string, and the path-climbing one is well-formed JSON
    /// with ".." as the account, so there the identifier itself has to be rejected. An unknown name
    /// throws inside the server's task, where it shows up as a closed connection and not as this
    /// exception.
    /// </summary>
    private static FaultServer.Script SignUpAnswer(string fault) => (_, _) => fault switch
    {
        "hang past the deadline" => null,
        "500" => FaultServer.Answer(500, "application/json", "{\"error\":\"" + Token + "\"}"),
        "401" => FaultServer.Answer(401, "application/json", "{ \"error\" : \"Permission denied\" }"),
        "malformed JSON" => FaultServer.Answer(200, "application/json", "{\"localId\":\"acct42\",\"idToken\":\"" + Token),
        "HTML" => FaultServer.Answer(200, "text/html", "<html><body><h1>Bad gateway</h1>" + Token + "</body></html>"),
        "empty 200" => FaultServer.Answer(200, "application/json", ""),
        "answer without an account" => FaultServer.Answer(200, "application/json", "{\"kind\":\"x\",\"refreshToken\":\"" + Token + "\"}"),
        "oversized body" => FaultServer.Answer(200, "application/json", Oversized()),
        "oversized body of no stated length" => FaultServer.Answer(200, "application/json", Oversized(), declareLength: false),
        "a path-climbing identifier" => FaultServer.Answer(200, "application/json", "{\"localId\":\"..\",\"idToken\":\"" + Token + "\"}"),
        _ => throw new ArgumentOutOfRangeException(nameof(fault)),
    };

    /// <summary>
    /// Well-formed and with a usable account, so its size is the one reason to refuse it: the
    /// padding alone is 1 &lt;&lt; 20 = 1,048,576 characters.
    /// </summary>
    private static string Oversized() =>
        "{\"localId\":\"acct42\",\"idToken\":\"" + Token + "\",\"padding\":\"" + new string('x', 1 << 20) + "\"}";

    // Only the hang waits out its deadline; every server that does answer gets a deadline far beyond a
    // loaded machine's worst loopback answer, so its own fault is the one the game reports.
    private const double HangDeadline = 0.5;
    private const double AnsweringDeadline = 30;

    /// <summary>
    /// Fills in and sends the bug report, then returns without waiting for the reply; callers go on
    /// with AwaitReply. A null server points the sign-up at a closed port, which is how the refused
    /// connection is made. Consent is ticked before Send is pressed.
    /// </summary>
    private static GameHarness ReportTo(FaultServer? server, double deadlineSeconds = AnsweringDeadline)
    {
        var game = new GameHarness(configure: settings =>
        {
            if (server is not null) server.PointAt(settings, deadlineSeconds);
            else
            {
                settings.Cloud.SignUpEndpoint = $"http://127.0.0.1:{FaultServer.ClosedPort()}/v1/accounts:signUp?key=";
                settings.Cloud.WebApiKey = FaultServer.SentinelKey;
                settings.Cloud.DatabaseUrl = "http://127.0.0.1:1";
            }
        }, http: new HttpClient());
        game.LoadScene(SceneCatalogue.BugReport);
        return game.Type("WhenInputField", "on the map").Type("ShortlyDescribeBugInputField", "a planet vanishes")
            .Click("ConsentNotTickedBox").Click("SendButton");
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_failed_sign_up_is_shown_keeps_the_answers_sends_nothing_more_and_leaks_nothing(string fault, string shown)
    {
        // For the refused connection this is null, which "await using" accepts and then disposes
        // nothing.
        await using var server = fault == "refused connection" ? null : FaultServer.Start(SignUpAnswer(fault));
        var game = ReportTo(server, fault == "hang past the deadline" ? HangDeadline : AnsweringDeadline).AwaitReply();

        // Three seconds goes past the 1.5 at which this form writes (see Of), so a write wrongly
        // begun after the failed sign-up has had its turn before the checks below.
        game.Advance(3);
        Assert.Equal("BugReport", game.SceneName);
        Assert.Contains("Could not send", game.TextOf("SendStatusText"));
        Assert.Contains(shown, game.TextOf("SendStatusText"));
        // The caption is back to its resting text and the typed answer is still there, so the
        // player can press Send again without retyping.
        Assert.Equal(DataCollectionForm.SendCaption, game.Get<UiButton>("SendButton").Caption);
        Assert.Equal("a planet vanishes", game.Get<InputField>("ShortlyDescribeBugInputField").Text);
        Assert.DoesNotContain("BugReported", game.Analytics.Names);
        // Only the sign-up went out: no write without its own account.
        Assert.DoesNotContain(server?.RequestLines ?? [], line => line.StartsWith("PUT", StringComparison.Ordinal));
        Assert.Contains(game.Log, line => line.StartsWith("Sign-up failed: ", StringComparison.Ordinal));

        // The leak check comes after leaving the form, so it also covers whatever the way back to
        // the menu logged or stored.
        game.Click("BackButton").Step();
        Assert.Equal("MainMenu", game.SceneName);
        AssertNothingLeaked(game);
    }

    public enum Form { EmailRequest, BugReport }

    /// <summary>
    /// What differs between the two forms, so that one test body can serve both. WritesAt is how
    /// many game seconds to advance after the sign-up's reply for the form to send its writes;
    /// Event and ThanksScene are what a successful send must produce.
    /// </summary>
    private sealed record FormUnderTest(int Scene, string Field, string Typed, double WritesAt, string Event, string ThanksScene);

    private static FormUnderTest Of(Form form) => form == Form.EmailRequest
        ? new(SceneCatalogue.RequestEmail, "EmailInputField", "pilot@example.com", 2, "EmailProvided", "EmailThanks")
        : new(SceneCatalogue.BugReport, "ShortlyDescribeBugInputField", "a planet vanishes", 1.5, "BugReported", "BugReportThanks");

    /// <summary>
    /// Crosses both forms with the six faults for 12 cases, then adds a thirteenth for the bug
    /// report alone, since that form makes two writes and one of them can fail by itself.
    /// </summary>
    public static TheoryData<Form, string, string> WriteFaults()
    {
        var faults = new (string Fault, string Shown)[]
        {
            ("500", "answered 500"),
            ("401", "answered 401"),
            ("hang past the deadline", "did not answer within 2 s"),
            ("reset", CloudRestClient.NoConnection),
            ("200 with garbage", CloudRestClient.NotUnderstood),
            ("200 with an empty body", CloudRestClient.NotUnderstood),
        };
        var cases = new TheoryData<Form, string, string>();
        foreach (var form in Enum.GetValues<Form>())
            foreach (var (fault, shown) in faults) cases.Add(form, fault, shown);
        // One write stored and the other refused is still a report that did not arrive whole.
        cases.Add(Form.BugReport, "only the device record refused", "answered 500");
        return cases;
    }

    /// <summary>
    /// The target matters in the last case alone: there the device record gets a 500 while the
    /// other write of the same report is answered as stored.
    /// </summary>
    private static byte[]? WriteAnswer(string fault, string target) => fault switch
    {
        "500" => FaultServer.Answer(500, "application/json", "{\"error\":\"" + Token + "\"}"),
        "401" => FaultServer.Answer(401, "application/json", "{ \"error\" : \"Permission denied\" }"),
        "hang past the deadline" => null,
        "reset" => FaultServer.Reset,
        "200 with garbage" => FaultServer.Answer(200, "text/html", "<html>" + Token + "</html>"),
        "200 with an empty body" => FaultServer.Answer(200, "application/json", ""),
        "only the device record refused" => target.StartsWith(BugReportUIController.DeviceDataPath, StringComparison.Ordinal)
            ? FaultServer.Answer(500, "application/json", "{}") : Stored,
        _ => throw new ArgumentOutOfRangeException(nameof(fault)),
    };

    // The database answers a stored write with the object it stored.
    private static readonly byte[] Stored = FaultServer.Answer(200, "application/json", "{\"stored\":\"yes\"}");

    [Theory]
    [MemberData(nameof(WriteFaults))]
    public async Task A_write_that_is_not_stored_stores_nothing_thanks_no_one_says_so_and_a_later_press_goes_through(
        Form which, string fault, string shown)
    {
        var form = Of(which);
        // Numbers the accounts handed out: the first sign-up gets "acct1", the next "acct2". The
        // script runs on the server's tasks, hence the interlocked increment here and the volatile
        // access to the healthy flag.
        var accounts = 0;
        var healthy = false;
        await using var server = FaultServer.Start((method, target) => method == "POST"
            ? FaultServer.Answer(200, "application/json",
                "{\"localId\":\"acct" + Interlocked.Increment(ref accounts) + "\",\"idToken\":\"" + Token + "\"}")
            : Volatile.Read(ref healthy) ? Stored : WriteAnswer(fault, target));
        // The hang waits out a deadline that still leaves the sign-up, answered at once, well inside it.
        var game = new GameHarness(configure: s => server.PointAt(s, fault == "hang past the deadline" ? 2 : AnsweringDeadline),
            http: new HttpClient());
        game.LoadScene(form.Scene).Type(form.Field, form.Typed).Click("ConsentNotTickedBox").Click("SendButton").AwaitReply();

        // Moves the game to the moment of its writes, which the script refuses, and then waits in
        // real time until the failure is on screen.
        game.Advance(form.WritesAt);
        game.AwaitReplies(() => game.TextOf("SendStatusText").StartsWith("Could not send", StringComparison.Ordinal));
        // Two more seconds give a late change of scene or a late event the chance to show before
        // the checks.
        game.Advance(2);
        Assert.Equal(SceneCatalogue.NameOf(form.Scene), game.SceneName);
        Assert.Contains(shown, game.TextOf("SendStatusText"));
        Assert.Equal(DataCollectionForm.SendCaption, game.Get<UiButton>("SendButton").Caption);
        Assert.Equal(form.Typed, game.Get<InputField>(form.Field).Text);
        Assert.Empty(game.Analytics.Names);
        // The sign-up did succeed, yet its account and token must not be kept when the write
        // fails; both fields are null and the flags are still at their starting values.
        Assert.Equal((0, 0, false, null, null),
            (EmailCollection.emailProvided, EmailCollection.doNotAskAgain, ProgressManager.saveData, EmailCollection.localId, EmailCollection.idToken));
        // The log has to name the same reason that the player was shown.
        Assert.Contains(game.Log, line => line.StartsWith("Write to /", StringComparison.Ordinal) && line.Contains(shown, StringComparison.Ordinal));
        AssertNothingLeaked(game);

        // The next press signs up afresh and goes on as any good send does.
        Volatile.Write(ref healthy, true);
        game.Click("SendButton").Advance(form.WritesAt + 1.5);
        // The analytics event is the sign that the send went through; one more step lets the scene
        // change take effect.
        game.AwaitReplies(() => game.Analytics.Names.Any()).Step();
        Assert.Equal(form.ThanksScene, game.SceneName);
        Assert.Equal([form.Event], game.Analytics.Names);
        // "acct2" shows that the second press opened a new account and did not reuse the "acct1"
        // of the failed attempt.
        if (which == Form.EmailRequest) Assert.Equal(("acct2", 1, 1), (EmailCollection.localId, EmailCollection.emailProvided, EmailCollection.doNotAskAgain));
    }

    /// <summary>
    /// The account "a/b?c#d" must appear as a%2Fb%3Fc%23d and the token "t&amp;auth=x y#z" as
    /// t%26auth%3Dx%20y%23z. Unescaped, the slash would open another path segment, the question
    /// mark would start the query early, the hash would cut off the rest, and "&amp;auth=" would
    /// add a second parameter.
    /// </summary>
    [Fact]
    public async Task The_account_and_token_of_an_answer_stay_one_path_segment_and_one_parameter()
    {
        await using var server = FaultServer.Start((method, _) => method == "POST"
            ? FaultServer.Answer(200, "application/json", "{\"localId\":\"a/b?c#d\",\"idToken\":\"t&auth=x y#z\"}")
            : FaultServer.Answer(200, "application/json", "{}"));
        var game = ReportTo(server).AwaitReply();
        game.Advance(1.5);
        // One sign-up and two writes make three requests; the sign-up comes first because the
        // writes need its account, so skipping one leaves the writes.
        var writes = server.AwaitRequests(3).Skip(1).ToArray();
        // Sorted before comparing, since each connection is served on its own task and the two
        // writes may be recorded in either order.
        Assert.Equal(
            ["PUT /BugReports/a%2Fb%3Fc%23d.json?auth=t%26auth%3Dx%20y%23z HTTP/1.1", "PUT /DeviceData/a%2Fb%3Fc%23d.json?auth=t%26auth%3Dx%20y%23z HTTP/1.1"],
            writes.Order());
        Assert.StartsWith($"POST /v1/accounts:signUp?key={FaultServer.SentinelKey} HTTP/1.1", server.RequestLines[0]);
    }

    /// <summary>
    /// Uses the file-backed log, store and analytics in place of the harness's, so that the bytes
    /// that reach the disk can be searched.
    /// </summary>
    [Fact]
    public async Task A_whole_run_on_the_real_log_store_and_analytics_files_leaves_no_token_or_key_in_any_of_them()
    {
        await using var server = FaultServer.Start((method, _) => method == "POST"
            ? FaultServer.Answer(200, "application/json", GoodSignUp)
            : Stored);
        var folder = Directory.CreateTempSubdirectory("nova-sentinel-").FullName;
        var settings = new GameSettings();
        server.PointAt(settings);
        // The settings are pointed at the server before this line, so the sentinel key is already
        // in them when they are handed to SecretsOf.
        var log = new FileDebugLog(Path.Combine(folder, "nova-sortie.log"), NovaSortieSettings.SecretsOf(settings), console: false);
        var store = SqliteKeyValueStore.Open(Path.Combine(folder, "progress.db"), log);
        var analytics = new JsonLinesAnalytics(Path.Combine(folder, "analytics.jsonl"), TimeProvider.System);
        using var http = new HttpClient();
        var runtime = GameRun.Start(new GameServices
        {
            Store = store, Analytics = analytics, Log = log, Http = http, Settings = settings,
            Ads = new ScriptedAdService(), Device = new FakeDevice(), Audio = new FakeAudioDevice(),
        }, seed: 1);
        // Runs fixed-length frames without waiting in real time. Frames(FrameTime) runs exactly
        // one: the loop starts at 0 and stops once t reaches the frame time.
        void Frames(double seconds) { for (var t = 0.0; t < seconds; t += GameHarness.FrameTime) runtime.Frame(GameHarness.FrameTime); }
        // Queues the work for the game's main thread and runs the one frame that carries it out,
        // so each input is handled before the next is posted.
        void Post(Action work) { runtime.MainThread.Post(work); Frames(GameHarness.FrameTime); }
        UiButton Button(string name) => runtime.Find(name)!.RequireComponent<UiButton>();

        // From the main menu (which keeps the progress manager) to the e-mail request and a send.
        Frames(0.5);
        runtime.LoadScene(SceneCatalogue.RequestEmail);
        Frames(0.1);
        Post(() => runtime.Find("EmailInputField")!.RequireComponent<InputField>().Text = "pilot@example.com");
        Post(() => Button("ConsentNotTickedBox").Click());
        Post(() => Button("SendButton").Click());
        // The reply comes back as work queued for the main thread. No frame runs while waiting, so
        // a queue that is no longer empty means that it has arrived.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (runtime.MainThread.IsEmpty && DateTime.UtcNow < deadline) Thread.Sleep(2);
        // Just past the 2 seconds after which the e-mail form writes; the wait that follows is for
        // the reply to that write.
        Frames(2.1);
        deadline = DateTime.UtcNow.AddSeconds(60);
        while (runtime.MainThread.IsEmpty && DateTime.UtcNow < deadline) Thread.Sleep(2);
        Frames(1.5);
        Assert.Equal("EmailThanks", runtime.ActiveSceneName);
        Assert.Equal("acct42", store.GetString(ClassWideFields.ConsentIdKey));
        runtime.EndRun();
        // The files are closed before they are read, so what was buffered is on disk. The log goes
        // last because the store was opened with it.
        store.Dispose();
        analytics.Dispose();
        log.Dispose();

        var files = Directory.GetFiles(folder);
        // Proves that the log really recorded the send; an empty log would pass the search below
        // without showing anything.
        Assert.Contains(File.ReadAllText(Path.Combine(folder, "nova-sortie.log")).Split('\n'), line => line.EndsWith("Saving:RequestEmail", StringComparison.Ordinal));
        foreach (var file in files)
        {
            // Searched as raw bytes because the database is not a text file. The list comes from
            // the folder itself, so a side file left there is searched as well.
            var bytes = await File.ReadAllBytesAsync(file);
            foreach (var secret in new[] { Token, FaultServer.SentinelKey })
                Assert.True(bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(secret)) < 0, $"{secret} found in {Path.GetFileName(file)}");
        }
        // Reached when every check has passed; a failing run leaves the folder behind for
        // inspection.
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Searches the four places a secret could surface in a harness game: log lines, stored values,
    /// the names and parameters of events, and the labels that exist at the moment of the call.
    /// Call it once the exchange is over, since it looks at the current state alone.
    /// </summary>
    private static void AssertNothingLeaked(GameHarness game)
    {
        foreach (var secret in new[] { Token, FaultServer.SentinelKey })
        {
            Assert.DoesNotContain(game.Log, line => line.Contains(secret));
            Assert.DoesNotContain(game.Store.Saved.Values, value => value.ToString()!.Contains(secret));
            Assert.DoesNotContain(game.Analytics.Events, e => e.Name.Contains(secret) || e.Parameters.Values.Any(v => v.ToString()!.Contains(secret)));
            foreach (var label in game.Runtime.ComponentsOf<TextLabel>()) Assert.DoesNotContain(secret, label.Text);
        }
    }
}
