/*
 * Tests the email form from the press of send to the flags, the stored entry and the thank-you
 * scene, along with its refusals and failures. A sending passes through a sign-up, a write due at
 * two seconds of game time and thanks due at three; the flags are set only when the write has been
 * answered. Tests use the in-process backend, a FaultServer whose answers they control, or a
 * closed port where each send fails. Advance moves game time, while AwaitReply and AwaitReplies
 * wait in real time for the network. Some tests also cover the bug report form, which shares the
 * consent and status behaviour.
 */
using NovaSortie.DataCollection;
using NovaSortie.Engine.Ui;
using NovaSortie.LocalBackend;
using NovaSortie.Menus;
using NovaSortie.Progress;
using DataScenes = NovaSortie.Scenes.DataCollectionScenes;

namespace NovaSortie.Tests.DataCollection;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because
/// EmailCollection and ProgressManager keep the checked values in static members.
/// </summary>
[Collection(GameCollection.Name)]
public class EmailCollectionTests
{
    [Fact]
    public async Task A_ticked_send_signs_up_writes_the_entry_at_two_seconds_and_thanks_at_three_once_it_is_stored()
    {
        await using var backend = await Backend.StartAsync();
        var game = backend.Game();
        game.LoadScene(SceneCatalogue.RequestEmail);
        Assert.True(EmailCollection.emailSceneOpenned);
        game.Type("EmailInputField", "pilot+nova@example.com").Click("ConsentNotTickedBox").Click("SendButton").AwaitReply();
        Assert.Equal("pilot+nova@example.com", game.TextOf("DisplayText"));
        // An account whose entry is not yet stored is no consent ID.
        Assert.Null(EmailCollection.localId);

        // Stopping at 1.9 and then adding 0.1 pins the write to two seconds: up to here the
        // backend has received only the sign-up.
        game.Advance(1.9);
        Assert.Single(backend.Server.Received);
        game.Advance(0.1);
        // Index 0 is the sign-up and index 1 the write.
        var write = backend.AwaitRequests(2)[1];
        // The write's answer arrives in real time, so frames are run until the flag shows that the
        // game has heard it.
        game.AwaitReplies(() => EmailCollection.emailProvided == 1);
        Assert.Equal((1, 1, true), (EmailCollection.emailProvided, EmailCollection.doNotAskAgain, ProgressManager.saveData));
        var (id, token) = (EmailCollection.localId!, EmailCollection.idToken!);
        // The token is part of the write's address, so it must be registered as concealed; the
        // last check of this test makes sure no log line shows it.
        Assert.Contains(token, game.LogLines.Concealed);
        Assert.Equal(("PUT", $"/EmailList/{id}.json?auth={token}", "application/json",
                "{\"playerEmail\":\"pilot\\u002Bnova@example.com\",\"playerPlatfrom\":\"LinuxPlayer\",\"timeOfSubmissionUTC\":\"12/22/2026 12:00:00\"}"),
            (write.Method, write.PathAndQuery, write.ContentType, write.Body));
        // The plus sign travels as a JSON escape in the body above and must come back as a plain
        // plus when the entry is read.
        Assert.Equal("pilot+nova@example.com", (await backend.ReadAsync($"/EmailList/{id}"))!["playerEmail"]!.GetValue<string>());

        // Brings game time to three seconds, when the thanks fall due.
        game.Advance(1).Step();
        Assert.Equal("EmailThanks", game.SceneName);
        Assert.Equal(["EmailProvided"], game.Analytics.Names);
        Assert.DoesNotContain(game.Log, line => line.Contains(token));
    }

    [Fact]
    public void A_failed_sign_up_sets_no_flag_sends_nothing_says_so_and_keeps_the_address()
    {
        // No server listens on the port the settings name.
        var game = new GameHarness(configure: s =>
        {
            s.Cloud.SignUpEndpoint = $"http://127.0.0.1:{FaultServer.ClosedPort()}/v1/accounts:signUp?key=";
            s.Cloud.WebApiKey = LocalBackendServer.DevelopmentWebApiKey;
            s.Cloud.DatabaseUrl = "http://127.0.0.1:1";
        }, http: new HttpClient());
        game.LoadScene(SceneCatalogue.RequestEmail);
        // A refused connection also reaches the game as an answer, so AwaitReply returns here as
        // it does after a success.
        game.Type("EmailInputField", "pilot@example.com").Click("ConsentNotTickedBox").Click("SendButton").AwaitReply();

        // Four seconds pass both timed steps, so neither the write nor the thanks can still be to
        // come.
        game.Advance(4);
        Assert.Equal("RequestEmail", game.SceneName);
        Assert.Equal((0, 0, false), (EmailCollection.emailProvided, EmailCollection.doNotAskAgain, ProgressManager.saveData));
        Assert.Empty(game.Analytics.Names);
        Assert.Null(EmailCollection.localId);
        Assert.Contains(CloudRestClient.NoConnection, game.TextOf("SendStatusText"));
        Assert.Equal(DataCollectionForm.SendCaption, game.Get<UiButton>("SendButton").Caption);
        // The address stays in its field and the button has its first caption again, so the player
        // can try once more without typing.
        Assert.Equal("pilot@example.com", game.Get<InputField>("EmailInputField").Text);
        Assert.Contains("Sign-up failed: " + CloudRestClient.NoConnection, game.Log);
    }

    [Fact]
    public async Task A_sign_up_that_answers_after_the_entry_fell_due_sends_it_then_and_thanks_then()
    {
        // Holds back the sign-up's answer until the test sets it, which lets game time run ahead
        // of the network.
        using var answer = new ManualResetEventSlim();
        await using var server = FaultServer.Start((method, _) =>
        {
            if (method != "POST") return FaultServer.Answer(200, "application/json", "{}");
            // The limit keeps the server from waiting for ever if the test fails before it sets
            // the event.
            answer.Wait(TimeSpan.FromSeconds(10));
            return FaultServer.Answer(200, "application/json", "{\"localId\":\"slow1\",\"idToken\":\"slow-token\"}");
        });
        var game = new GameHarness(configure: s => server.PointAt(s), http: new HttpClient());
        game.LoadScene(SceneCatalogue.RequestEmail).Type("EmailInputField", "late@example.com")
            .Click("ConsentNotTickedBox").Click("SendButton");

        // Past both timed steps, the sign-up still on its way: nothing written, nothing set, still sending.
        game.Advance(3.5);
        Assert.Equal(("RequestEmail", 0), (game.SceneName, EmailCollection.emailProvided));
        // The server lists the sign-up although its answer is still held back, and a write would
        // show up as a second request.
        Assert.Single(server.AwaitRequests(1));
        Assert.Equal(DataCollectionForm.SendingCaption, game.Get<UiButton>("SendButton").Caption);

        answer.Set();
        // The sign-up's answer lets the overdue write go out, and the write's answer sets the
        // flag, so more than one reply may have to be heard.
        game.AwaitReplies(() => EmailCollection.emailProvided == 1);
        Assert.Equal("slow1", EmailCollection.localId);
        Assert.Equal(["EmailProvided"], game.Analytics.Names);
        // A single frame is enough, since the three seconds passed long before the entry was
        // stored.
        game.Step();
        Assert.Equal("EmailThanks", game.SceneName);
        Assert.StartsWith("PUT /EmailList/slow1.json?auth=slow-token ", server.AwaitRequests(2)[1]);
    }

    [Theory]
    [InlineData(SceneCatalogue.RequestEmail, "EmailInputField", "Error1", 4.5)]
    [InlineData(SceneCatalogue.BugReport, "WhenInputField", "ConsentErrorText", 3.5)]
    public async Task Without_consent_a_form_shows_its_error_for_its_time_and_sends_nothing(int scene, string field, string error, double shown)
    {
        await using var backend = await Backend.StartAsync();
        var game = backend.Game();
        game.LoadScene(scene).Type(field, "typed");
        // Ticked twice is unticked again.
        game.Click("ConsentNotTickedBox").Click("ConsentTickedBox");
        Assert.True(game.Find("ConsentNotTickedBox").ActiveSelf);
        game.Click("SendButton");
        Assert.True(game.Find(error).ActiveSelf);
        // The two checks stand 0.1 either side of the limit: for 4.5 seconds the error is still up
        // at 4.4 and gone at 4.6.
        game.Advance(shown - 0.1);
        Assert.True(game.Find(error).ActiveSelf);
        game.Advance(0.2);
        Assert.False(game.Find(error).ActiveSelf);
        game.Advance(1);
        Assert.Empty(backend.Server.Received);
        Assert.Equal(scene, game.Runtime.ActiveSceneIndex);
        Assert.Equal("typed", game.Get<InputField>(field).Text);
        Assert.Empty(game.Analytics.Names);
    }

    /// <summary>
    /// Each text goes through Normalised before IsValid, so spaces around an address are accepted
    /// while one inside it is not. The refused ones each break one part of the shape, such as a
    /// missing name, a doubled dot, a one-letter ending or a bare IP address.
    /// </summary>
    [Theory]
    [InlineData("pilot@example.com", true)]
    [InlineData("  first.last+nova@mail.example.co.uk ", true)]
    [InlineData("o'hara@example.io", true)]
    [InlineData("", false)]
    [InlineData("not-an-email", false)]
    [InlineData("pilot@", false)]
    [InlineData("@example.com", false)]
    [InlineData("pilot@example", false)]
    [InlineData("pilot@@example.com", false)]
    [InlineData("pi lot@example.com", false)]
    [InlineData("pilot.@example.com", false)]
    [InlineData("pilot@example..com", false)]
    [InlineData("pilot@-example.com", false)]
    [InlineData("pilot@example.c", false)]
    [InlineData("pilot@10.0.0.1", false)]
    public void An_address_must_have_the_shape_of_one(string typed, bool accepted) =>
        Assert.Equal(accepted, EmailAddress.IsValid(EmailAddress.Normalised(typed)));

    [Fact]
    public async Task An_address_that_is_not_one_is_refused_with_a_plain_line_and_nothing_is_sent()
    {
        await using var backend = await Backend.StartAsync();
        var game = backend.Game();
        // Consent is ticked, so the address is the only reason left to refuse.
        game.LoadScene(SceneCatalogue.RequestEmail).Type("EmailInputField", "not-an-email").Click("ConsentNotTickedBox").Click("SendButton");
        Assert.Equal(["AddressError"], VisibleMessages(game, EmailMessages));
        Assert.Equal(DataScenes.AddressErrorWording, game.TextOf("AddressError"));
        game.Advance(4);
        Assert.Empty(backend.Server.Received);
        Assert.Equal(("RequestEmail", 0, DataCollectionForm.SendCaption),
            (game.SceneName, EmailCollection.emailProvided, game.Get<UiButton>("SendButton").Caption));
        Assert.Empty(game.Analytics.Names);

        // Mended, the next press is sent as typed, without the spaces around it.
        game.Type("EmailInputField", " pilot@example.com ").Click("SendButton").AwaitReply().Advance(2);
        // The box is still ticked from the first try, so the mended address needed only the press.
        // The address error has given way to the status line.
        Assert.Equal(["SendStatusText"], VisibleMessages(game, EmailMessages));
        Assert.Contains("\"playerEmail\":\"pilot@example.com\"", backend.AwaitRequests(2)[1].Body);
    }

    /// <summary>
    /// The lines that can appear on each form. A new message must be added here, or the checks for
    /// a single visible message will not notice it.
    /// </summary>
    private static readonly string[] EmailMessages = ["Error1", "AddressError", "SendStatusText"];
    private static readonly string[] ReportMessages = ["ConsentErrorText", "SendStatusText"];

    /// <summary>
    /// Keeps the order of the given list, so the result can be compared with a fixed array.
    /// </summary>
    private static string[] VisibleMessages(GameHarness game, string[] lines) => [.. lines.Where(line => game.Find(line).ActiveSelf)];

    [Theory]
    [InlineData(SceneCatalogue.RequestEmail, "EmailInputField", "Error1")]
    [InlineData(SceneCatalogue.BugReport, "WhenInputField", "ConsentErrorText")]
    public void A_form_shows_one_message_at_a_time(int scene, string field, string consentError)
    {
        // Nothing listens where the form sends: every send fails.
        var game = new GameHarness(configure: s =>
        {
            s.Cloud.SignUpEndpoint = $"http://127.0.0.1:{FaultServer.ClosedPort()}/v1/accounts:signUp?key=";
            s.Cloud.WebApiKey = LocalBackendServer.DevelopmentWebApiKey;
            s.Cloud.DatabaseUrl = "http://127.0.0.1:1";
        }, http: new HttpClient());
        var lines = scene == SceneCatalogue.RequestEmail ? EmailMessages : ReportMessages;
        // The address is a valid one, so on the email form too the missing consent is the only
        // thing to complain about.
        game.LoadScene(scene).Type(field, "pilot@example.com").Click("SendButton");
        Assert.Equal([consentError], VisibleMessages(game, lines));

        // Ticked and sent while the reminder is still up: the reminder gives way to the sending line.
        game.Click("ConsentNotTickedBox").Click("SendButton");
        Assert.Equal(["SendStatusText"], VisibleMessages(game, lines));
        Assert.Equal(DataCollectionForm.SendingText, game.TextOf("SendStatusText"));
        // The failure arrives in real time, so frames are run until the status line changes from
        // sending to failed.
        game.AwaitReplies(() => game.TextOf("SendStatusText").StartsWith("Could not send", StringComparison.Ordinal));
        Assert.Equal(["SendStatusText"], VisibleMessages(game, lines));

        // Unticked again, the reminder takes the failure's place.
        game.Click("ConsentTickedBox").Click("SendButton");
        Assert.Equal([consentError], VisibleMessages(game, lines));
    }

    [Fact]
    public void Do_not_ask_again_reports_twice_saves_and_returns_to_the_main_menu_after_half_a_second()
    {
        var game = new GameHarness();
        game.LoadScene(SceneCatalogue.RequestEmail).Click("DoNotAskAgainButton");
        // Both are set by the press itself, before any game time has passed.
        Assert.Equal((1, true), (EmailCollection.doNotAskAgain, ProgressManager.saveData));
        Assert.Equal(["EmailRequestDoNotAskAgain"], game.Analytics.Names);
        game.Advance(0.5).Step();
        // The second event comes with the return to the menu. Take(2) ignores whatever may be
        // reported after these two.
        Assert.Equal(["EmailRequestDoNotAskAgain", "EmailRequestNoThanks"], game.Analytics.Names.Take(2));
        Assert.Equal("MainMenu", game.SceneName);
    }
}
