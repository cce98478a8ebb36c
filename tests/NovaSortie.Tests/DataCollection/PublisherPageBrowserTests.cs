/*
 * Follows two bug reports from the game's form through a running backend to the publisher's
 * listing and its CSV download. The test first settles whether a browser can be had, then calls
 * Send twice, and only then opens the page, so both reports are stored before the first login.
 * Later checks lean on that order: the second report is the newest and stands in the first row.
 * One browser context serves the whole visit, so the session cookie from the login also covers the
 * searches and the download.
 */
using Microsoft.Playwright;
using NovaSortie.Menus;
using NovaSortie.Testing;

namespace NovaSortie.Tests.DataCollection;

/// <summary>
/// The publisher's page in a real browser: the system's Chromium driven by Playwright (which never
/// fetches a browser of its own), reading reports that the game's own form sent. Where no Chromium is
/// installed the test skips with the line that installs it, unless NOVASORTIE_REQUIRE_WINDOW=1 (CI).
/// </summary>
[Collection(GameCollection.Name)]
public class PublisherPageBrowserTests
{
    public const string ChromiumVariable = "NOVASORTIE_CHROMIUM";
    public const string ChromiumInstall = "apt-get install -y chromium";

    /// <summary>
    /// Both payloads set the page title, one by running a script and one through a failed image
    /// load, so a single look at the title catches either.
    /// </summary>
    private const string Hostile = "<script>document.title='owned'</script><img src=x onerror=\"document.title='owned'\">";
    /// <summary>
    /// Starts with an equals sign and holds quotes and a comma, so it tests the formula guard and
    /// the CSV quoting together.
    /// </summary>
    private const string Formula = "=HYPERLINK(\"http://evil.example\",\"click\")";

    private static readonly string[] ChromiumNames = ["chromium", "chromium-browser"];

    /// <summary>The Chromium that the setting names, or the first one on PATH; null when there is none.</summary>
    private static string? Chromium()
    {
        // A setting that is not empty wins outright: if its path does not exist the result is
        // null, with no fall-back to PATH, so a mistyped path is reported instead of hidden.
        if (Environment.GetEnvironmentVariable(ChromiumVariable) is { Length: > 0 } chosen) return File.Exists(chosen) ? chosen : null;
        return (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .SelectMany(dir => ChromiumNames.Select(name => Path.Combine(dir, name)))
            .FirstOrDefault(File.Exists);
    }

    // One sign-up and two writes; each report is stored before the next is sent, so "newest" is well defined.
    private static void Send(Backend backend, string when, string description)
    {
        // Read before the game starts, because the backend is shared: on the second call the count
        // already includes the first report's requests, and the wait below must cover three more.
        var before = backend.Server.AnsweredCount;
        var game = backend.Game();
        game.LoadScene(SceneCatalogue.BugReport);
        game.Type("WhenInputField", when).Type("HowOftenlyInputField", "every time")
            .Type("ShortlyDescribeBugInputField", description).Click("ConsentNotTickedBox").Click("SendButton").AwaitReply();
        game.Advance(1.5);
        backend.AwaitRequests(before + 3);
    }

    [SkippableFact]
    public async Task The_publisher_logs_in_finds_what_the_game_sent_sees_a_hostile_report_as_text_and_downloads_it()
    {
        if (Chromium() is not { } chromium)
        {
            // The same empty-means-unset rule as in Chromium(), so the message names the cause
            // that really applied.
            var named = Environment.GetEnvironmentVariable(ChromiumVariable);
            var reason = (string.IsNullOrEmpty(named) ? $"No Chromium on PATH and {ChromiumVariable} unset" : $"{ChromiumVariable} names {named}, which does not exist")
                + $"; on Debian or Ubuntu: {ChromiumInstall}";
            // Comes before the skip on purpose: where a window is required this assertion throws
            // first, and a missing browser fails the run instead of passing as skipped.
            Assert.False(RenderHost.WindowRequired, $"{reason} ({RenderHost.RequireWindowVariable}=1 requires the browser test).");
            throw new SkipException(reason);
        }
        await using var backend = await Backend.StartAsync();
        Send(backend, "over the moon", "the shield flickers");
        Send(backend, Formula, Hostile);

        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new() { ExecutablePath = chromium, Headless = true });
        var context = await browser.NewContextAsync(new() { AcceptDownloads = true });
        var page = await context.NewPageAsync();
        var addresses = new List<string>();
        var dialogs = 0;
        // Hooked up before the first navigation, so the check on addresses at the end covers both
        // logins, the searches and the download.
        page.Request += (_, request) => addresses.Add(request.Url);
        page.Dialog += (_, dialog) => dialogs++;

        await page.GotoAsync(backend.Address + "/");
        await page.GetByLabel("Admin secret").FillAsync("not-the-secret");
        await page.GetByRole(AriaRole.Button, new() { Name = "Log in" }).ClickAsync();
        await Assertions.Expect(page.GetByRole(AriaRole.Alert)).ToHaveTextAsync(NovaSortie.LocalBackend.PublisherPage.WrongSecret);
        // CountAsync does not wait, so the alert has to be awaited first; otherwise this could
        // count tables on the page before the answer arrived.
        Assert.Equal(0, await page.Locator("table").CountAsync());

        await page.GetByLabel("Admin secret").FillAsync(Backend.AdminSecret);
        await page.GetByRole(AriaRole.Button, new() { Name = "Log in" }).ClickAsync();
        var rows = page.Locator("tbody tr");
        // Retries until both rows are there, which also waits out the login's navigation for the
        // checks below that do not retry.
        await Assertions.Expect(rows).ToHaveCountAsync(2);
        await Assertions.Expect(rows.First).ToContainTextAsync(Hostile);
        await Assertions.Expect(rows.Nth(1)).ToContainTextAsync("the shield flickers");
        await Assertions.Expect(rows.Nth(1)).ToContainTextAsync("Memory: 8192MB");
        // The hostile report is its own text: no element came of it and nothing of it ran.
        Assert.Equal(0, await page.Locator("tbody script, tbody img").CountAsync());
        Assert.NotEqual("owned", await page.TitleAsync());
        Assert.Equal(0, dialogs);
        var session = Assert.Single(await context.CookiesAsync(), c => c.Name == NovaSortie.LocalBackend.PublisherPage.SessionCookie);
        Assert.Equal((true, SameSiteAttribute.Strict), (session.HttpOnly, session.SameSite));

        await page.GetByLabel("Search").FillAsync("SHIELD");
        await page.GetByRole(AriaRole.Button, new() { Name = "Search" }).ClickAsync();
        await Assertions.Expect(rows).ToHaveCountAsync(1);
        await Assertions.Expect(rows.First).ToContainTextAsync("over the moon");

        // This text occurs only in the "when" field of the hostile report, so finding it shows
        // that the search reads more than the description.
        await page.GetByLabel("Search").FillAsync("evil.example");
        await page.GetByRole(AriaRole.Button, new() { Name = "Search" }).ClickAsync();
        await Assertions.Expect(rows).ToHaveCountAsync(1);
        // The wait is set up before the click runs, so a quick download cannot be missed.
        var download = await page.RunAndWaitForDownloadAsync(() => page.GetByRole(AriaRole.Link, new() { Name = "Download CSV" }).ClickAsync());
        Assert.Equal("bug-reports.csv", download.SuggestedFilename);
        var lines = (await File.ReadAllTextAsync(await download.PathAsync())).TrimStart('\uFEFF').Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"'" + Formula.Replace("\"", "\"\"") + "\",\"every time\",\"" + Hostile.Replace("\"", "\"\"") + "\"", lines[1]);

        Assert.DoesNotContain(addresses, address => address.Contains(Backend.AdminSecret));
    }
}
