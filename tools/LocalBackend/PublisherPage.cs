/*
 * Answers the requests for the publisher's page and decides who may see the stored records. Handle
 * is the entry: it sets the security headers, checks the host, then sends form posts to login or
 * logout and reads to the listing or the CSV export. LogIn creates an entry in the in-memory
 * session table and SessionOf looks it up on later requests, so a restart logs everyone out. List
 * and Csv both take their cells from Row, which keeps the page and the download in the same order.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace NovaSortie.LocalBackend;

/// <summary>
/// The publisher's page: after a login with the admin secret (posted in a form, never put in an
/// address), the bug reports and e-mail requests, newest first, searchable, a page at a time, and as
/// a CSV file. Drawn on the server as plain HTML with no script at all; every stored text is escaped.
/// The session cookie is HttpOnly and SameSite=Strict, every form carries a token of its own, and a
/// post from another origin, or a request naming a host other than this machine, is refused.
/// </summary>
public sealed class PublisherPage(BackendStore store, string adminSecret, Func<string> address)
{
    public const string SessionCookie = "nova_session";
    public const string LoginCookie = "nova_login";
    public const string WrongSecret = "That is not the admin secret.";
    public const int PageSize = 25;
    /// <summary>
    /// LogIn removes sessions until fewer than this many remain and then adds its own: at 32 it
    /// drops one and ends at 32 again.
    /// </summary>
    private const int MaxSessions = 32;
    /// <summary>
    /// Counted from the login and not extended by use. As the span is the same for every session,
    /// the one with the smallest Expires is also the oldest login.
    /// </summary>
    private static readonly TimeSpan SessionLife = TimeSpan.FromHours(8);

    /// <summary>
    /// Keyed by the hash of the session id, not by the id in the cookie. It is concurrent because
    /// requests read and change it in parallel.
    /// </summary>
    private readonly ConcurrentDictionary<string, Session> sessions = new();

    /// <summary>
    /// Expires is in UTC. FormToken is written into the logout form and must come back with that
    /// post.
    /// </summary>
    private sealed record Session(DateTime Expires, string FormToken);

    /// <summary>A column of a listing: a member of the record itself or of its companion record.</summary>
    public sealed record Column(string Header, bool OfCompanion, string Member);

    /// <summary>A kind of record the page lists.</summary>
    public sealed record Listing(string Name, string Title, string Collection, string? Companion, string FileName, IReadOnlyList<Column> Columns);

    /// <summary>
    /// The order of the columns is the order of the cells in Row and of the CSV headings. Columns
    /// marked true are read from the companion record and share the single Device cell on the page,
    /// but each has its own column in the CSV.
    /// </summary>
    public static readonly Listing BugReports = new("bugs", "Bug reports", "BugReports", "DeviceData", "bug-reports.csv",
    [
        new("When does it happen", false, "WhenDoesTheBugHappen"),
        new("How often", false, "HowOftenDoesTheBugHappen"),
        new("Description", false, "BugShortDescription"),
        new("Sent (UTC)", false, "timeOfSubmissionUTC"),
        new("Device name", true, "deviceName"),
        new("Model", true, "deviceModel"),
        new("Processor", true, "deviceProcessor"),
        new("Graphics", true, "deviceGPU"),
        new("Memory", true, "deviceRAM"),
        new("Platform", true, "devicePlatform"),
        new("System", true, "deviceOS"),
        new("Language", true, "deviceLanguage"),
    ]);

    /// <summary>
    /// Member names are matched exactly against the stored JSON, so "playerPlatfrom" must stay
    /// spelled as the records have it. Under another spelling the cell would be empty and the value
    /// would move to the Other column.
    /// </summary>
    public static readonly Listing EmailRequests = new("emails", "E-mail requests", "EmailList", null, "email-requests.csv",
    [
        new("E-mail", false, "playerEmail"),
        new("Platform", false, "playerPlatfrom"),
        new("Sent (UTC)", false, "timeOfSubmissionUTC"),
    ]);

    private static readonly Listing[] Listings = [BugReports, EmailRequests];

    /// <summary>
    /// Handle has no "not found" answer of its own: a logged-in GET for a path it does not single
    /// out draws the listing. This test is what limits the paths.
    /// </summary>
    public static bool Serves(string path) => path is "/" or "/admin" or "/login" or "/logout" or "/export.csv";

    public async Task Handle(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        response.Headers.CacheControl = "no-store";
        response.Headers.XContentTypeOptions = "nosniff";
        // Not "no-referrer": under it a browser sends its own page's form posts with Origin: null.
        response.Headers["Referrer-Policy"] = "same-origin";
        // With everything denied by default, the two exceptions are needed: Head writes its styles
        // inline, and the login and logout forms post back to this address.
        response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        // A page reached under another name (a rebound DNS name) is not this machine's page.
        if (!IsOwnHost(request))
        {
            await Text(context, 421, "This page answers only on 127.0.0.1 or localhost.");
            return;
        }
        var path = request.Path.Value;
        // Looked up before the branches because logout needs the session as much as the listing
        // does.
        var session = SessionOf(request);
        if (HttpMethods.IsPost(request.Method) && path is "/login" or "/logout")
        {
            if (!FromOwnOrigin(request))
            {
                await Text(context, 403, "Refused: the form was not sent from this page.");
                return;
            }
            IFormCollection form;
            try
            {
                // A body that is not a form, is malformed or is too large makes this throw. The
                // catch turns that into a 400 instead of an unhandled error.
                form = await request.ReadFormAsync(context.RequestAborted);
            }
            catch (Exception e) when (e is InvalidOperationException or InvalidDataException or BadHttpRequestException)
            {
                await Text(context, 400, "Refused: that was not the page's form.");
                return;
            }
            var token = form["form_token"].ToString();
            // Login is tried without a session and checks its token against the login cookie.
            // Logout needs a live session and that session's own token, so a logout after expiry
            // gets the 403 below.
            if (path == "/login") await LogIn(context, token, form["secret"].ToString());
            else if (session is not null && LocalBackendServer.FixedTimeEquals(token, session.Value.Session.FormToken))
            {
                sessions.TryRemove(session.Value.Key, out _);
                // The browser drops the cookie only if name and path match those it was set with,
                // hence the same options helper.
                response.Cookies.Delete(SessionCookie, CookieOptions(null));
                response.Redirect("/", permanent: false);
                // Redirect has set 302; 303 replaces it so that the browser follows the post with
                // a GET and a reload does not send the form again.
                response.StatusCode = 303;
            }
            else await Text(context, 403, "Refused: the form was not sent from this page.");
            return;
        }
        // Posts to the other paths end here, and so does a GET of /login or /logout, so following
        // a link cannot log anyone out.
        if (!HttpMethods.IsGet(request.Method) || path is "/login" or "/logout")
        {
            await Text(context, 405, "Not allowed.");
            return;
        }
        if (session is null)
        {
            // The export link is a download, so a login form would be saved as if it were the CSV
            // file; a plain 401 is sent instead.
            if (path == "/export.csv") await Text(context, 401, "Log in on the page first.");
            else await LoginForm(context, 200, null);
            return;
        }
        // A missing or unknown kind falls back to the bug reports. Only names from Listings get
        // through, which is why listing.Name can go into the HTML unescaped.
        var listing = Listings.FirstOrDefault(l => l.Name == request.Query["kind"].ToString()) ?? BugReports;
        var search = request.Query["q"].ToString().Trim();
        if (path == "/export.csv") await Csv(context, listing, search);
        else await List(context, listing, search, session.Value.Session.FormToken);
    }

    private async Task LogIn(HttpContext context, string formToken, string secret)
    {
        var issued = context.Request.Cookies[LoginCookie] ?? "";
        if (!LocalBackendServer.FixedTimeEquals(formToken, issued))
        {
            await Text(context, 403, "Refused: the form was not sent from this page.");
            return;
        }
        // The secret is compared only after the form token has matched. A wrong one gets a new
        // form with a new token, so the next try starts afresh.
        if (!LocalBackendServer.FixedTimeEquals(secret, adminSecret))
        {
            await LoginForm(context, 401, WrongSecret);
            return;
        }
        var now = DateTime.UtcNow;
        // Expired sessions are cleared only here, at a login, so that they do not take places from
        // live ones under the limit. ConcurrentDictionary allows removal during enumeration.
        foreach (var (key, old) in sessions)
            if (old.Expires < now) sessions.TryRemove(key, out _);
        // A bounded number of sessions: the oldest gives way.
        while (sessions.Count >= MaxSessions && sessions.MinBy(s => s.Value.Expires) is { Key: { } oldest }) sessions.TryRemove(oldest, out _);
        var id = NewToken();
        // The browser receives the id and the table keeps only its hash, so the table's keys
        // cannot be used as cookies. The logout token is generated separately from the id.
        sessions[BackendStore.Hash(id)] = new Session(now + SessionLife, NewToken());
        context.Response.Cookies.Append(SessionCookie, id, CookieOptions(SessionLife));
        context.Response.Cookies.Delete(LoginCookie, CookieOptions(null));
        context.Response.Redirect("/", permanent: false);
        context.Response.StatusCode = 303;
    }

    /// <summary>
    /// Returns null for a missing cookie, an unknown id or an expired session. The key is returned
    /// too, so that logout can remove the entry without hashing again.
    /// </summary>
    private (string Key, Session Session)? SessionOf(HttpRequest request)
    {
        if (request.Cookies[SessionCookie] is not { Length: > 0 } id) return null;
        var key = BackendStore.Hash(id);
        return sessions.TryGetValue(key, out var session) && session.Expires > DateTime.UtcNow ? (key, session) : null;
    }

    /// <summary>
    /// Shared by setting and deleting cookies, so that their attributes agree. A deletion passes
    /// null because browsers let Max-Age win over the past expiry date that deletes a cookie.
    /// </summary>
    private static CookieOptions CookieOptions(TimeSpan? life) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Path = "/",
        IsEssential = true,
        MaxAge = life,
    };

    private bool IsOwnHost(HttpRequest request)
    {
        var port = new Uri(address()).Port;
        return request.Host.Port == port && request.Host.Host is "127.0.0.1" or "localhost";
    }

    private static bool FromOwnOrigin(HttpRequest request)
    {
        var origin = request.Headers.Origin.ToString();
        // A request without an Origin header passes and is left to the form token check. The text
        // "null" counts as a foreign origin and is refused.
        return origin.Length == 0 || origin == $"{request.Scheme}://{request.Host}";
    }

    private static async Task LoginForm(HttpContext context, int status, string? message)
    {
        // The same token goes out in the cookie and in the hidden field, and LogIn compares the
        // two. Another site can send a form but cannot read the cookie to fill in the field.
        var token = NewToken();
        context.Response.Cookies.Append(LoginCookie, token, CookieOptions(TimeSpan.FromHours(1)));
        var html = new StringBuilder();
        Head(html, "Log in");
        html.Append("<h1>Nova Sortie: what players sent</h1>");
        if (message is not null) html.Append("<p class=\"error\" role=\"alert\">").Append(Escape(message)).Append("</p>");
        html.Append("<form method=\"post\" action=\"/login\"><input type=\"hidden\" name=\"form_token\" value=\"").Append(Escape(token)).Append("\">")
            .Append("<label>Admin secret <input type=\"password\" name=\"secret\" autocomplete=\"current-password\" autofocus required></label> ")
            .Append("<button type=\"submit\">Log in</button></form>")
            .Append("<p class=\"note\">The secret is in admin-secret.txt in the backend's data folder.</p></body></html>");
        await Html(context, status, html);
    }

    private async Task List(HttpContext context, Listing listing, string search, string formToken)
    {
        var total = store.Count(listing.Collection, listing.Companion, search);
        // Rounds up: 51 records give (51 + 24) / 25 = 3 pages, 50 give 2. No records give 0,
        // raised to 1 so that the clamp below has a valid range.
        var pages = Math.Max(1, (total + PageSize - 1) / PageSize);
        // Text that is not a plain number gives page 1; a number out of range goes to the nearest
        // page, so 99 of 3 shows page 3.
        var page = int.TryParse(context.Request.Query["page"], NumberStyles.None, CultureInfo.InvariantCulture, out var asked) ? Math.Clamp(asked, 1, pages) : 1;
        var html = new StringBuilder();
        Head(html, listing.Title);
        html.Append("<header><h1>Nova Sortie: what players sent</h1><form method=\"post\" action=\"/logout\">")
            .Append("<input type=\"hidden\" name=\"form_token\" value=\"").Append(Escape(formToken)).Append("\"><button type=\"submit\">Log out</button></form></header><nav>");
        // These counts are taken without the search text, so the tabs show the size of each
        // listing while the total above counts only the matches.
        foreach (var other in Listings)
            html.Append(other == listing ? "<strong>" : $"<a href=\"/?kind={other.Name}\">")
                .Append(Escape(other.Title)).Append(" (").Append(store.Count(other.Collection, other.Companion, "")).Append(')')
                .Append(other == listing ? "</strong> " : "</a> ");
        // The search is escaped for the URL first and for HTML second. "a&b" becomes "a%26b", so
        // its "&" does not start another query parameter.
        html.Append("</nav><form method=\"get\" action=\"/\" class=\"search\"><input type=\"hidden\" name=\"kind\" value=\"").Append(listing.Name).Append("\">")
            .Append("<label>Search <input type=\"search\" name=\"q\" value=\"").Append(Escape(search)).Append("\"></label> <button type=\"submit\">Search</button> ")
            .Append("<a href=\"/export.csv?kind=").Append(listing.Name).Append("&amp;q=").Append(Escape(Uri.EscapeDataString(search))).Append("\" download>Download CSV</a></form>");
        html.Append("<p class=\"count\">").Append(total).Append(total == 1 ? " record" : " records").Append(search.Length > 0 ? " matching \u201C" + Escape(search) + "\u201D" : "")
            .Append(", newest first. Page ").Append(page).Append(" of ").Append(pages).Append(".</p>");

        html.Append("<table><thead><tr><th>Received (UTC)</th><th>Account</th>");
        foreach (var column in listing.Columns.Where(c => !c.OfCompanion)) html.Append("<th>").Append(Escape(column.Header)).Append("</th>");
        if (listing.Companion is not null) html.Append("<th>Device</th>");
        html.Append("<th>Other</th></tr></thead><tbody>");
        // Page 3 skips (3 - 1) * 25 = 50 records.
        foreach (var record in store.Newest(listing.Collection, listing.Companion, search, (page - 1) * PageSize, PageSize))
        {
            var row = Row(listing, record);
            html.Append("<tr><td>").Append(Escape(row[0])).Append("</td><td class=\"id\">").Append(Escape(row[1])).Append("</td>");
            // Skips the received and account cells so that each column meets its own value. Zip
            // stops at the shorter side, which leaves out the final Other cell; that one is
            // written from row[^1].
            var cells = listing.Columns.Zip(row.Skip(2));
            foreach (var (_, value) in cells.Where(c => !c.First.OfCompanion)) html.Append("<td>").Append(Escape(value)).Append("</td>");
            if (listing.Companion is not null)
            {
                html.Append("<td class=\"device\">");
                // Empty device values are left out here, while the CSV keeps an empty field for
                // them to hold its columns in place.
                foreach (var (column, value) in cells.Where(c => c.First.OfCompanion && c.Second.Length > 0))
                    html.Append("<span>").Append(Escape(column.Header)).Append(": ").Append(Escape(value)).Append("</span>");
                html.Append("</td>");
            }
            html.Append("<td class=\"other\">").Append(Escape(row[^1])).Append("</td></tr>");
        }
        html.Append("</tbody></table><nav class=\"pages\">");
        // Already escaped for HTML, including the "&amp;" separators, so the links below append it
        // as it is.
        var query = $"kind={listing.Name}&amp;q={Escape(Uri.EscapeDataString(search))}";
        if (page > 1) html.Append(CultureInfo.InvariantCulture, $"<a href=\"/?{query}&amp;page={page - 1}\">Newer</a> ");
        if (page < pages) html.Append(CultureInfo.InvariantCulture, $"<a href=\"/?{query}&amp;page={page + 1}\">Older</a>");
        html.Append("</nav></body></html>");
        await Html(context, 200, html);
    }

    /// <summary>
    /// A record's cells in the listing's order: received, account, each column, then whatever else
    /// the record or its companion held, as JSON, so nothing a client sent is hidden.
    /// </summary>
    public static string[] Row(Listing listing, StoredRecord record)
    {
        // Parse returns null for a JSON null. Its columns then come out empty and the loop below
        // skips it.
        var own = JsonNode.Parse(record.Body);
        var companion = record.Companion is null ? null : JsonNode.Parse(record.Companion);
        var cells = new List<string> { record.StoredUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), record.Key };
        // A missing member, a JSON null and a body that is not an object all give an empty cell,
        // so a row has Columns.Count + 3 cells whatever the client sent: 15 for bug reports, 6 for
        // e-mail requests.
        foreach (var column in listing.Columns)
            cells.Add((column.OfCompanion ? companion : own) is JsonObject o && o[column.Member] is { } value ? TextOf(value) : "");
        var other = new List<string>();
        // A member counts as shown only if a column names it on the same side. A "deviceName" in
        // the bug report itself, not in its companion, therefore lands in Other.
        foreach (var (node, ofCompanion) in new[] { (own, false), (companion, true) })
        {
            if (node is null) continue;
            if (node is not JsonObject members) other.Add(TextOf(node));
            else
                foreach (var (name, value) in members)
                    if (!listing.Columns.Any(c => c.OfCompanion == ofCompanion && c.Member == name)) other.Add($"{name}: {(value is null ? "null" : TextOf(value))}");
        }
        cells.Add(string.Join("; ", other));
        return [.. cells];
    }

    /// <summary>
    /// A string is given without its quotes and JSON escapes; numbers, booleans, arrays and objects
    /// are given as JSON text.
    /// </summary>
    private static string TextOf(JsonNode value) =>
        value is JsonValue v && v.TryGetValue<string>(out var text) ? text : value.ToJsonString();

    private async Task Csv(HttpContext context, Listing listing, string search)
    {
        var response = context.Response;
        // Status and headers must be set before the first write, because they are sent ahead of
        // the body and cannot change once rows are streaming.
        response.StatusCode = 200;
        response.ContentType = "text/csv; charset=utf-8";
        response.Headers.ContentDisposition = $"attachment; filename=\"{listing.FileName}\"";
        // The byte order mark lets spreadsheet programs recognise UTF-8. Asynchronous disposal
        // flushes the last buffered rows; without it the end of the file would be lost.
        await using var writer = new StreamWriter(response.Body, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true), bufferSize: 16 * 1024);
        await writer.WriteAsync(CsvFile.Line(["Received (UTC)", "Account", .. listing.Columns.Select(c => c.Header), "Other"]));
        foreach (var record in store.Newest(listing.Collection, listing.Companion, search, 0, -1))
            await writer.WriteAsync(CsvFile.Line(Row(listing, record)));
    }

    /// <summary>
    /// Leaves the body element open, so each caller must end with the closing tags. The pre-wrap
    /// style keeps the line breaks players typed.
    /// </summary>
    private static void Head(StringBuilder html, string title) =>
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>").Append(Escape(title)).Append(" \u2014 Nova Sortie</title>")
            .Append("<style>body{font-family:sans-serif;margin:1.5em;color:#111}header{display:flex;gap:2em;align-items:baseline}")
            .Append("table{border-collapse:collapse;width:100%;font-size:.9em}th,td{border:1px solid #bbb;padding:.3em .5em;text-align:left;vertical-align:top;")
            .Append("white-space:pre-wrap;overflow-wrap:anywhere}th{background:#eee}.id,.other{font-family:monospace;font-size:.85em}")
            .Append(".device span{display:block}.error{color:#a00;font-weight:bold}nav{margin:1em 0}nav a,nav strong{margin-right:1.5em}.search{margin:1em 0}</style></head><body>");

    /// <summary>
    /// Quotes are encoded as well as angle brackets, so the result fits both element text and the
    /// double-quoted attributes used here.
    /// </summary>
    private static string Escape(string text) => HtmlEncoder.Default.Encode(text);

    private static async Task Html(HttpContext context, int status, StringBuilder html)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/html; charset=utf-8";
        await context.Response.WriteAsync(html.ToString());
    }

    private static async Task Text(HttpContext context, int status, string message)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(message);
    }

    /// <summary>
    /// Gives 64 hexadecimal characters from 32 random bytes. Session ids and both kinds of form
    /// token come from here, so it needs the cryptographic generator.
    /// </summary>
    private static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
}
