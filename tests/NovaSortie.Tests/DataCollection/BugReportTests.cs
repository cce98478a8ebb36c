/*
 * Drives the bug report form through the game harness against a backend run in-process, checking
 * both what the player sees and what is sent and stored. Report fills in the form and ticks
 * consent, and each test then presses send. Two clocks are at work: AwaitReply waits in real time
 * for the sign-up's answer, while Advance moves the game time on which the two writes and the
 * thank-you scene depend. AwaitRequests must come before stored nodes are read, since the writes
 * are answered in real time.
 */
using NovaSortie.DataCollection;
using NovaSortie.LocalBackend;
using NovaSortie.Menus;

namespace NovaSortie.Tests.DataCollection;

[Collection(GameCollection.Name)]
public class BugReportTests
{
    /// <summary>
    /// Stops short of pressing send, so that each test decides when and how often to press.
    /// </summary>
    private static GameHarness Report(GameHarness game, string when = "when a mission loads", string howOften = "every time",
        string description = "the screen goes black")
    {
        game.LoadScene(SceneCatalogue.BugReport);
        game.Type("WhenInputField", when).Type("HowOftenlyInputField", howOften).Type("ShortlyDescribeBugInputField", description);
        return game.Click("ConsentNotTickedBox");
    }

    [Fact]
    public async Task One_report_is_one_sign_up_and_two_writes_under_its_identifier_then_the_thank_you()
    {
        await using var backend = await Backend.StartAsync();
        var game = Report(backend.Game());
        game.Click("SendButton");
        Assert.Equal(DataCollectionForm.SendingCaption, game.Get<NovaSortie.Engine.Ui.UiButton>("SendButton").Caption);
        game.AwaitReply();
        // The identifier comes with the sign-up's answer, so it is read only after AwaitReply.
        var id = game.Get<BugReportUIController>("BugReportUI").localId;
        Assert.Contains("Signed up: " + id, game.Log);

        // Game time must pass the moment the writes go out; the last test leaves after 1.0 and
        // finds none sent.
        game.Advance(1.5);
        // The two writes go out side by side; the backend may take either first.
        var requests = backend.AwaitRequests(3).OrderBy(r => r.Method == "PUT").ThenBy(r => r.PathAndQuery);
        var token = game.Get<BugReportUIController>("BugReportUI").idToken;
        // In the sorted requests the POST stands first, because false sorts before true, and then
        // /BugReports before /DeviceData. That gives one fixed order to compare with, whichever
        // write arrived first.
        Assert.Equal(
            [
                ("POST", "/v1/accounts:signUp?key=" + LocalBackendServer.DevelopmentWebApiKey, "application/json", CloudRestClient.SignUpBody),
                ("PUT", $"/BugReports/{id}.json?auth={token}", "application/json",
                    "{\"WhenDoesTheBugHappen\":\"when a mission loads\",\"HowOftenDoesTheBugHappen\":\"every time\","
                    + "\"BugShortDescription\":\"the screen goes black\",\"timeOfSubmissionUTC\":\"12/22/2026 12:00:00\"}"),
                ("PUT", $"/DeviceData/{id}.json?auth={token}", "application/json",
                    "{\"deviceName\":\"Unknown\",\"deviceModel\":\"Test Model\",\"deviceProcessor\":\"Test CPU\",\"deviceGPU\":\"Test GPU\","
                    + "\"deviceRAM\":\"8192MB\",\"devicePlatform\":\"LinuxPlayer\",\"deviceOS\":\"Linux 6.1\",\"deviceLanguage\":\"English\","
                    + "\"timeOfSubmissionUTC\":\"12/22/2026 12:00:00\"}"),
            ],
            requests.Select(r => (r.Method, r.PathAndQuery, r.ContentType, r.Body)));

        game.Advance(0.5).Step();
        Assert.Equal("BugReportThanks", game.SceneName);
        Assert.Equal(["BugReported"], game.Analytics.Names);
        Assert.Equal("every time", (await backend.ReadAsync($"/BugReports/{id}"))!["HowOftenDoesTheBugHappen"]!.GetValue<string>());
        Assert.Equal("8192MB", (await backend.ReadAsync($"/DeviceData/{id}"))!["deviceRAM"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_second_press_before_the_thank_you_is_a_second_report_under_its_own_identifier()
    {
        await using var backend = await Backend.StartAsync();
        var game = Report(backend.Game(), "on the map", "", "");
        game.Click("SendButton").AwaitReply();
        var first = game.Get<BugReportUIController>("BugReportUI").localId;
        // The second answer replaces localId on the form, which is why the first identifier was
        // saved above.
        game.Click("SendButton").AwaitReply();
        var second = game.Get<BugReportUIController>("BugReportUI").localId;

        game.Advance(1.5);
        // Two sign-ups and two writes for each make six.
        backend.AwaitRequests(6);
        Assert.NotEqual(first, second);
        var reports = (await backend.ReadAsync("/BugReports"))!.AsObject();
        var devices = (await backend.ReadAsync("/DeviceData"))!.AsObject();
        Assert.Equal(new[] { first, second }.Order(), reports.Select(r => r.Key).Order());
        Assert.Equal(new[] { first, second }.Order(), devices.Select(r => r.Key).Order());
        // Empty answers go as empty texts.
        Assert.Equal(("on the map", ""), (reports[second]!["WhenDoesTheBugHappen"]!.GetValue<string>(), reports[second]!["BugShortDescription"]!.GetValue<string>()));
        game.Advance(0.6);
        Assert.Equal("BugReportThanks", game.SceneName);
    }

    [Fact]
    public async Task Leaving_before_the_writes_fall_due_ends_them_with_the_scene()
    {
        await using var backend = await Backend.StartAsync();
        var game = Report(backend.Game());
        // The sign-up has been answered here, so the writes are waiting only for game time when
        // the player goes back.
        game.Click("SendButton").AwaitReply().Advance(1.0).Click("BackButton");
        // Long enough for the writes to have gone out had they outlived the scene, so the single
        // request found below is the sign-up alone.
        game.Advance(2);
        Assert.Equal("MainMenu", game.SceneName);
        Assert.Single(backend.Server.Received);
        Assert.DoesNotContain("BugReported", game.Analytics.Names);
    }
}
