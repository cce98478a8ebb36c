/*
 * Checks the publisher's page with a plain HttpClient, where headers, cookies and status codes can
 * be set and read directly. The tests that need a backend start their own, so reports and sessions
 * do not leak between them. Visitor plays the browser and logs in the way the page's form does,
 * while Report stores data through the backend's own calls without the game. The last theory needs
 * no server and calls the CSV writer directly.
 */
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using NovaSortie.LocalBackend;
using NovaSortie.Testing;

namespace NovaSortie.Tests.DataCollection;

/// <summary>The publisher's page over plain HTTP: its gate, its listing and its CSV file.</summary>
public partial class PublisherPageTests
{
    /// <summary>
    /// One visitor is one browser session: its cookie jar carries the form's cookie and later the
    /// session cookie from request to request, so a test that wants a fresh session needs a new
    /// instance.
    /// </summary>
    private sealed class Visitor : IDisposable
    {
        public readonly CookieContainer Cookies = new();
        public readonly HttpClient Http;

        /// <summary>
        /// Redirects are not followed, because the tests must see the login's own 303 answer with
        /// its Location and Set-Cookie headers, not the page it leads to.
        /// </summary>
        public Visitor() => Http = new HttpClient(new HttpClientHandler { CookieContainer = Cookies, AllowAutoRedirect = false });

        public async Task<HttpResponseMessage> LogIn(string address, string secret, string? origin = null)
        {
            // The form has to be fetched first: the answer puts a cookie in the jar and a token in
            // the page, and the login is refused unless the two belong together.
            var form = await Http.GetStringAsync(address + "/");
            // Without a match the group's value is an empty string, so a page that lacks the form
            // leads to a login with an empty token, not to an exception here.
            var token = FormToken().Match(form).Groups[1].Value;
            using var post = new HttpRequestMessage(HttpMethod.Post, address + "/login")
            {
                Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["form_token"] = token, ["secret"] = secret }),
            };
            // HttpClient sends no Origin by itself as a browser would, so it is added by hand; the
            // default is the page's own address.
            post.Headers.Add("Origin", origin ?? address);
            return await Http.SendAsync(post);
        }

        public void Dispose() => Http.Dispose();
    }

    /// <summary>
    /// Accepts upper-case hexadecimal digits only, so a change in how the page writes its token
    /// must be matched here.
    /// </summary>
    [GeneratedRegex("name=\"form_token\" value=\"([0-9A-F]+)\"")]
    private static partial Regex FormToken();

    /// <summary>
    /// Stores one report with its device record and returns the account id, by which the tests
    /// recognise it in the listing. The description and the "when" text are pasted into the JSON as
    /// they are, so a caller must pass quotes already escaped for JSON.
    /// </summary>
    private static async Task<string> Report(Backend backend, string description, string when = "at launch")
    {
        // A new account for each report gives it an id of its own; calls awaited one after another
        // are therefore stored in a known order.
        var (id, token) = await BackendCalls.SignUpAsync(backend.Http, backend.Address);
        var report = $"{{\"WhenDoesTheBugHappen\":\"{when}\",\"HowOftenDoesTheBugHappen\":\"always\",\"BugShortDescription\":\"{description}\",\"timeOfSubmissionUTC\":\"12/22/2026 12:00:00\"}}";
        Assert.Equal(HttpStatusCode.OK, (await BackendCalls.PutAsync(backend.Http, backend.Address, $"/BugReports/{id}", token, Encoding.UTF8.GetBytes(report))).Status);
        Assert.Equal(HttpStatusCode.OK, (await BackendCalls.PutAsync(backend.Http, backend.Address, $"/DeviceData/{id}", token, "{\"deviceRAM\":\"2048MB\"}"u8.ToArray())).Status);
        return id;
    }

    [Fact]
    public async Task The_secret_opens_a_session_cookie_for_this_page_alone_and_the_wrong_one_opens_nothing()
    {
        await using var backend = await Backend.StartAsync();
        using var visitor = new Visitor();
        var first = await visitor.Http.GetAsync(backend.Address + "/");
        Assert.Contains("httponly", string.Join(";", first.Headers.GetValues("Set-Cookie")));

        var wrong = await visitor.LogIn(backend.Address, "not-the-secret");
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.Contains(PublisherPage.WrongSecret, await wrong.Content.ReadAsStringAsync());
        // The jar is checked as well as the status, since a refusal that still handed out a
        // session would be no refusal.
        Assert.Null(visitor.Cookies.GetCookies(new Uri(backend.Address))[PublisherPage.SessionCookie]);

        var right = await visitor.LogIn(backend.Address, Backend.AdminSecret);
        Assert.Equal((HttpStatusCode.SeeOther, "/"), (right.StatusCode, right.Headers.Location?.ToString()));
        var session = Assert.Single(right.Headers.GetValues("Set-Cookie"), c => c.StartsWith(PublisherPage.SessionCookie + "=", StringComparison.Ordinal));
        Assert.Contains("httponly", session);
        Assert.Contains("samesite=strict", session);
        Assert.DoesNotContain(Backend.AdminSecret, session);
        Assert.Contains("Log out", await visitor.Http.GetStringAsync(backend.Address + "/"));

        // Logged out, the same cookie opens nothing.
        var page = await visitor.Http.GetStringAsync(backend.Address + "/");
        // The token is read from a page fetched while logged in. No Origin header goes with this
        // request, so the logout is accepted on its token and cookie.
        using var logout = await visitor.Http.PostAsync(backend.Address + "/logout",
            new FormUrlEncodedContent(new Dictionary<string, string> { ["form_token"] = FormToken().Match(page).Groups[1].Value }));
        Assert.Equal(HttpStatusCode.SeeOther, logout.StatusCode);
        using var stale = new HttpRequestMessage(HttpMethod.Get, backend.Address + "/export.csv");
        // The cookie's name and value are cut from the login's answer and sent by hand, whatever
        // the logout did to the jar. The 401 thus shows that the server itself ended the session.
        stale.Headers.Add("Cookie", session.Split(';')[0]);
        Assert.Equal(HttpStatusCode.Unauthorized, (await visitor.Http.SendAsync(stale)).StatusCode);
    }

    /// <summary>
    /// The texts are keys as well as descriptions: each must equal an arm of the switch in the test
    /// below, and the word "logout" in one makes the test log in first. A row without an arm ends
    /// in ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> Refusals => new()
    {
        { "the CSV without a session", HttpStatusCode.Unauthorized },
        { "a login from another origin", HttpStatusCode.Forbidden },
        { "a login without the form's token", HttpStatusCode.Forbidden },
        { "a login whose token is not its cookie's", HttpStatusCode.Forbidden },
        { "a logout from another origin while logged in", HttpStatusCode.Forbidden },
        { "a logout without the session's token", HttpStatusCode.Forbidden },
        { "the page under another host name", HttpStatusCode.MisdirectedRequest },
        { "a login by GET", HttpStatusCode.MethodNotAllowed },
        { "a login that is not a form", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_request_that_did_not_come_from_the_page_itself_is_refused(string request, HttpStatusCode status)
    {
        await using var backend = await Backend.StartAsync();
        using var visitor = new Visitor();
        var form = await visitor.Http.GetStringAsync(backend.Address + "/");
        var token = FormToken().Match(form).Groups[1].Value;
        // Sends the right secret in each case, so a refusal cannot come from a wrong one. A null
        // token still sends the field, but empty; a null origin leaves the header out.
        HttpRequestMessage Post(string path, string? formToken, string? origin)
        {
            var post = new HttpRequestMessage(HttpMethod.Post, backend.Address + path)
            {
                Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["form_token"] = formToken ?? "", ["secret"] = Backend.AdminSecret }),
            };
            if (origin is not null) post.Headers.Add("Origin", origin);
            return post;
        }
        if (request.Contains("logout")) Assert.Equal(HttpStatusCode.SeeOther, (await visitor.LogIn(backend.Address, Backend.AdminSecret)).StatusCode);
        // For a logout the token must come from the page as it stands after the login; the one
        // read earlier belongs to the login form.
        var pageToken = request.Contains("logout") ? FormToken().Match(await visitor.Http.GetStringAsync(backend.Address + "/")).Groups[1].Value : token;

        // The forged posts are kept valid except for the point under test: the login from another
        // origin carries a good token, and the 64 letters A have the shape of a token but not the
        // right value. The other host name keeps the real port and the request still goes to the
        // backend, so only the name differs.
        using var message = request switch
        {
            "the CSV without a session" => new HttpRequestMessage(HttpMethod.Get, backend.Address + "/export.csv"),
            "a login from another origin" => Post("/login", token, "http://evil.example"),
            "a login without the form's token" => Post("/login", null, backend.Address),
            "a login whose token is not its cookie's" => Post("/login", new string('A', 64), backend.Address),
            "a logout from another origin while logged in" => Post("/logout", pageToken, "http://evil.example"),
            "a logout without the session's token" => Post("/logout", null, backend.Address),
            "the page under another host name" => new HttpRequestMessage(HttpMethod.Get, backend.Address + "/") { Headers = { Host = "evil.example:" + new Uri(backend.Address).Port } },
            "a login by GET" => new HttpRequestMessage(HttpMethod.Get, backend.Address + "/login"),
            "a login that is not a form" => new HttpRequestMessage(HttpMethod.Post, backend.Address + "/login")
            {
                Content = new StringContent($"{{\"secret\":\"{Backend.AdminSecret}\"}}", Encoding.UTF8, "application/json"),
            },
            _ => throw new ArgumentOutOfRangeException(nameof(request)),
        };
        using var answer = await visitor.Http.SendAsync(message);
        Assert.Equal(status, answer.StatusCode);
        Assert.Null(answer.Headers.Location);
        // An answer may clear the session cookie, which shows as an expiry in 1970; setting one
        // with a different expiry fails. No Set-Cookie header at all counts as an empty list and
        // passes.
        Assert.DoesNotContain(answer.Headers.TryGetValues("Set-Cookie", out var set) ? set : [], c => c.StartsWith(PublisherPage.SessionCookie + "=", StringComparison.Ordinal) && !c.Contains("expires=Thu, 01 Jan 1970"));
    }

    [Fact]
    public async Task The_listing_goes_newest_first_a_page_at_a_time_searches_escapes_and_downloads()
    {
        await using var backend = await Backend.StartAsync();
        var ids = new List<string>();
        // With the hostile report added afterwards there are PageSize + 4 records, enough to spill
        // four onto a second page. The search for number 07 below needs at least eight of these.
        for (var i = 0; i < PublisherPage.PageSize + 3; i++) ids.Add(await Report(backend, $"report number {i:00}"));
        // The doubled escapes leave \" in the JSON, which the backend reads as a plain quote, so
        // the stored description ends in "quoted" with real quotes.
        var hostile = await Report(backend, "<script>alert('x')</script> & \\\"quoted\\\"", "=HYPERLINK(\\\"http://evil.example\\\")");
        using var visitor = new Visitor();
        await visitor.LogIn(backend.Address, Backend.AdminSecret);

        var first = await visitor.Http.GetStringAsync(backend.Address + "/?kind=bugs");
        Assert.Contains($"{PublisherPage.PageSize + 4} records", first);
        Assert.True(first.IndexOf(hostile, StringComparison.Ordinal) < first.IndexOf(ids[^1], StringComparison.Ordinal), "the newest is not listed first");
        // Page one holds the hostile report and the newest PageSize - 1 numbered ones, which
        // leaves ids 0 to 3 for page two.
        Assert.DoesNotContain(ids[0], first);
        Assert.Contains("Memory: 2048MB", first);
        Assert.DoesNotContain("<script>", first);
        Assert.Contains("&lt;script&gt;alert(&#x27;x&#x27;)&lt;/script&gt; &amp; &quot;quoted&quot;", first);
        var second = await visitor.Http.GetStringAsync(backend.Address + "/?kind=bugs&page=2");
        Assert.Equal(ids.Take(4), ids.Where(second.Contains));

        var found = await visitor.Http.GetStringAsync(backend.Address + "/?kind=bugs&q=" + Uri.EscapeDataString("NUMBER 07"));
        // The hostile id is added to the candidates so that its absence is checked too; upper case
        // in the query still finds "report number 07".
        Assert.Equal([ids[7]], ids.Append(hostile).Where(found.Contains));

        using var csv = await visitor.Http.GetAsync(backend.Address + "/export.csv?kind=bugs&q=evil.example");
        Assert.Equal("text/csv", csv.Content.Headers.ContentType?.MediaType);
        // The file name can come in the extended or the plain form of the header, and the plain
        // one may keep its quotes, hence the Trim.
        Assert.Equal("bug-reports.csv", csv.Content.Headers.ContentDisposition?.FileNameStar ?? csv.Content.Headers.ContentDisposition?.FileName?.Trim('"'));
        var lines = (await csv.Content.ReadAsStringAsync()).TrimStart('\uFEFF').Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("\"Received (UTC)\",\"Account\",\"When does it happen\"", lines[0]);
        // The check starts at the account column because the time received, which comes before it,
        // changes from run to run.
        Assert.Contains($"\"{hostile}\",\"'=HYPERLINK(\"\"http://evil.example\"\")\",\"always\",\"<script>alert('x')</script> & \"\"quoted\"\"\"", lines[1]);
    }

    /// <summary>
    /// A cell that starts with =, +, -, @ or a tab gets an apostrophe in front, inside the quotes;
    /// an equals sign further on does not count. Line breaks stay as they are within the quotes,
    /// and an empty cell is still written as a quoted one.
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("=1+1", "\"'=1+1\"")]
    [InlineData("+33 6 12", "\"'+33 6 12\"")]
    [InlineData("-2", "\"'-2\"")]
    [InlineData("@SUM(A1)", "\"'@SUM(A1)\"")]
    [InlineData("\t=1", "\"'\t=1\"")]
    [InlineData("a \"quote\", a comma\nand a line", "\"a \"\"quote\"\", a comma\nand a line\"")]
    [InlineData("mid=dle", "\"mid=dle\"")]
    [InlineData("", "\"\"")]
    public void A_csv_cell_is_quoted_and_never_starts_as_a_formula(string cell, string written)
    {
        Assert.Equal(written + ",\"x\"\r\n", CsvFile.Line([cell, "x"]));
    }
}
