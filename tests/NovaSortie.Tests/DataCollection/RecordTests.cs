/*
 * Checks the rules for data that leaves the game: what the device record says, whether the consent
 * wording covers each field, how times are written and which sign-up addresses are let through. No
 * server is needed, since the records are read directly and the client is given no means to send.
 * The tests are independent of one another and take their cases from theory rows.
 */
using System.Globalization;
using NovaSortie.DataCollection;
using System.Reflection;
using System.Text.RegularExpressions;
using NovaSortie.Engine;
using NovaSortie.Scenes;
using NovaSortie.Testing;

namespace NovaSortie.Tests.DataCollection;

public class RecordTests
{
    [Theory]
    [InlineData(false, 3712, "English", "Unknown", "3712MB", "English")]
    [InlineData(true, 512, "ChineseSimplified", "Pixel Fold", "512MB", "ChineseSimplified")]
    [InlineData(false, 16384, "Klingon", "Unknown", "16384MB", "Unknown")]
    [InlineData(true, 2048, "", "Pixel Fold", "2048MB", "Unknown")]
    public void The_device_record_names_the_device_only_on_a_phone_and_writes_memory_and_language_as_agreed(
        bool mobile, int megabytes, string language, string name, string ram, string sentLanguage)
    {
        // The device has a real name in all four rows, so "Unknown" in the desktop rows comes from
        // the platform flag alone. A language that is not recognised, or an empty one, is sent as
        // "Unknown".
        var device = new FakeDevice { IsMobilePlatform = mobile, DeviceName = "Pixel Fold", SystemMemoryMegabytes = megabytes, SystemLanguage = language };
        var record = DeviceInfoPass.Of(device);
        Assert.Equal((name, ram, sentLanguage, "Test Model"), (record.deviceName, record.deviceRAM, record.deviceLanguage, record.deviceModel));
    }

    // Every member a record carries, and the words of the consent under which it is sent that tell the player of it.
    public static TheoryData<Type, string, Dictionary<string, string>> ConsentedRecords => new()
    {
        {
            typeof(EmailPass), DataCollectionScenes.EmailConsentWording,
            new() { ["playerEmail"] = "e-mail address", ["playerPlatfrom"] = "platform", ["timeOfSubmissionUTC"] = "time" }
        },
        {
            typeof(DeviceInfoPass), DataCollectionScenes.BugReportConsentWording,
            new()
            {
                ["deviceName"] = "name", ["deviceModel"] = "model", ["deviceProcessor"] = "processor", ["deviceGPU"] = "graphics",
                ["deviceRAM"] = "memory", ["devicePlatform"] = "platform", ["deviceOS"] = "system", ["deviceLanguage"] = "language",
                ["timeOfSubmissionUTC"] = "time",
            }
        },
        {
            typeof(BugReportPass), DataCollectionScenes.BugReportConsentWording,
            new()
            {
                ["WhenDoesTheBugHappen"] = "report", ["HowOftenDoesTheBugHappen"] = "report", ["BugShortDescription"] = "report",
                ["timeOfSubmissionUTC"] = "time",
            }
        },
    };

    [Theory]
    [MemberData(nameof(ConsentedRecords))]
    public void The_consent_the_player_ticks_names_everything_its_records_carry(Type record, string wording, Dictionary<string, string> told)
    {
        // Reflection makes the table keep up with the records: a new public field fails the test
        // until it has a word here that the consent text contains, and an entry for a removed
        // field fails too. Properties and non-public fields are not seen.
        var members = record.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).Order().ToArray();
        Assert.Equal(members, told.Keys.Order().ToArray());
        // As whole words: "name" inside "anonymous" or "username" tells nobody anything.
        Assert.All(told, member => Assert.Matches(@"\b" + Regex.Escape(member.Value) + @"\b", wording));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("en-US")]
    public void Times_read_month_day_year_and_a_24_hour_clock_whatever_the_players_culture(string culture)
    {
        // Put back in the finally block, so that a failed assertion does not leave later code on
        // this thread with a foreign culture.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            // 2 January written as 01/02 shows that the month comes first, and 15 shows the
            // 24-hour clock. The German culture would put dots between the date parts, and the
            // Saudi one uses another calendar by default.
            Assert.Equal("01/02/2026 15:04:05", SubmissionTime.Text(new DateTime(2026, 1, 2, 15, 4, 5, DateTimeKind.Utc)));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Three outcomes: plain http to another host, or ftp even to this machine, is not secure; an
    /// empty text or one that is no address counts as not set up; https passes the check and fails
    /// only for want of a network.
    /// </summary>
    [Theory]
    [InlineData("http://192.0.2.7:9190/v1/accounts:signUp?key=", CloudRestClient.NotSecure)]
    [InlineData("http://nova-sortie.example/v1/accounts:signUp?key=", CloudRestClient.NotSecure)]
    [InlineData("ftp://127.0.0.1/v1/accounts:signUp?key=", CloudRestClient.NotSecure)]
    [InlineData("", CloudRestClient.NotSetUp)]
    [InlineData("nova sortie sign-up", CloudRestClient.NotSetUp)]
    [InlineData("https://identity.example/v1/accounts:signUp?key=", CloudRestClient.NoNetwork)]
    public void A_sign_up_goes_out_only_over_https_or_to_this_machine(string endpoint, string failure)
    {
        // No web client: anything that got past the address check would fail as "no network".
        var client = new CloudRestClient(null, new CloudSettings { SignUpEndpoint = endpoint, DatabaseUrl = "https://db.example" }, new CapturedLog());
        // The reply may come on another thread, so the test waits for a signal, with a limit that
        // turns a lost reply into a failure instead of a hang.
        using var answered = new ManualResetEventSlim();
        string? heard = null;
        // Success sets the signal too but leaves heard null, so an unexpected success fails at the
        // comparison at once. The failure callback stores its reason before signalling, so the
        // waiting thread finds it.
        client.SignUp("KEY", _ => answered.Set(), reason => { heard = reason; answered.Set(); });
        Assert.True(answered.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(failure, heard);
    }
}
