using NovaSortie.Engine;

namespace NovaSortie;

/// <summary>The game's addresses for its community, its supporters and its privacy pages.</summary>
public sealed class LinkSettings
{
    public string DiscordInvite { get; set; } = "";
    public string PatreonPage { get; set; } = "";
    public string Website { get; set; } = "";
    public string YoutubePage { get; set; } = "";
    public string PrivacyPolicy { get; set; } = "";
    public string DataRightsForm { get; set; } = "";
}

/// <summary>The sign-up service and the database that the data-collection forms write to.</summary>
public sealed class CloudSettings
{
    public string SignUpEndpoint { get; set; } = "";
    /// <summary>The identity service's web API key: a secret, never written to a log.</summary>
    public string WebApiKey { get; set; } = "";
    public string DatabaseUrl { get; set; } = "";
    /// <summary>How long one request to these services may take before the game gives up on it.</summary>
    public double RequestDeadlineSeconds { get; set; } = 10;
}

/// <summary>
/// Where Nova Sortie's settings and files are found, and the sections of its own: appsettings.json
/// beside the executable, settings.json in the data folder (a "NovaSortie" folder in the platform's
/// data folder unless the settings name one), NOVASORTIE__Section__Key environment variables.
/// </summary>
public static class NovaSortieSettings
{
    /// <summary>The debug log in the data folder.</summary>
    public const string LogFile = "nova-sortie.log";
    /// <summary>What heads the debug log's lines on the console.</summary>
    public const string LogCategory = "NovaSortie";

    public static readonly SettingsLayout Layout = new("NOVASORTIE__", "appsettings.json", "settings.json", "NovaSortie")
    {
        Sections = [SettingsSection.Of<LinkSettings>("Links"), SettingsSection.Of<CloudSettings>("Cloud")],
    };

    /// <summary>The settings' secrets, which the debug log masks: the web API key.</summary>
    public static IEnumerable<string> SecretsOf(GameSettings settings) => [settings.Cloud.WebApiKey];

    extension(GameSettings settings)
    {
        public LinkSettings Links => settings.Section<LinkSettings>();
        public CloudSettings Cloud => settings.Section<CloudSettings>();
    }
}
