using NovaSortie.DataCollection;
using NovaSortie.Engine;
using NovaSortie.Menus;

namespace NovaSortie;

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
        Choices = Game.PlayOptions.Choices,
    };

    /// <summary>The settings' secrets, which the debug log masks: the web API key.</summary>
    public static IEnumerable<string> SecretsOf(GameSettings settings) => [settings.Cloud.WebApiKey];
}
