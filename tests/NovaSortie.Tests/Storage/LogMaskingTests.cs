/*
 * Passes one log line at a time through FileDebugLog.Redact and compares the whole result, so the
 * text around a masked value is checked as well as the value. The log is opened on a file in a
 * temporary folder that goes when the case ends.
 */
using NovaSortie.Engine;

namespace NovaSortie.Tests.Storage;

/// <summary>The value after a name that means a secret is masked in every shape a line carries it; harmless names are left alone.</summary>
public sealed class LogMaskingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("nova-mask-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The last four rows must come back unchanged: "monkey" ends in "key" and "keyboard" starts
    /// with it, yet "apiKey" and "X-Api-Key" do count as secret names. Quotes around a value stay,
    /// while a bare number such as 42 is replaced whole.
    /// </summary>
    [Theory]
    [InlineData("POST /token client_secret=CS-1 grant=x", "POST /token client_secret=*** grant=x")]
    [InlineData("login password=hunter2&user=ann", "login password=***&user=ann")]
    [InlineData("passwd=hunter2", "passwd=***")]
    [InlineData("sent {\"key\": \"K-123\", \"page\": 2}", "sent {\"key\": \"***\", \"page\": 2}")]
    [InlineData("sent {\"apiKey\":\"K-123\"}", "sent {\"apiKey\":\"***\"}")]
    [InlineData("{\"refreshToken\": 42}", "{\"refreshToken\": ***}")]
    [InlineData("key: K-123", "key: ***")]
    [InlineData("Secret: S-9 then more", "Secret: *** then more")]
    [InlineData("X-Api-Key: K-123", "X-Api-Key: ***")]
    [InlineData("url=https://h/x?key=K-123&print=silent", "url=https://h/x?key=***&print=silent")]
    [InlineData("note=password=hunter2", "note=password=***")]
    [InlineData("access_token = T-1", "access_token = ***")]
    [InlineData("monkey=banana turkey=roast hockey: 3", "monkey=banana turkey=roast hockey: 3")]
    [InlineData("Saving:ArcadeMode", "Saving:ArcadeMode")]
    [InlineData("at 12:30:45 keyboard=us, donkey: kong", "at 12:30:45 keyboard=us, donkey: kong")]
    [InlineData("Key and mouse button events are not available", "Key and mouse button events are not available")]
    public void Secret_values_are_masked_and_harmless_names_are_not(string line, string expected)
    {
        // Redact is asked directly, so the check rests on the returned text and not on the log
        // file.
        using var log = new FileDebugLog(Path.Combine(folder, "game.log"), [], console: false);
        Assert.Equal(expected, log.Redact(line));
    }
}
