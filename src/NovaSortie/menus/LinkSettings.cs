using NovaSortie.Engine;

namespace NovaSortie.Menus;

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

/// <summary>Reads the addresses as `Settings.Links`.</summary>
public static class LinkSettingsSection
{
    extension(GameSettings settings)
    {
        public LinkSettings Links => settings.Section<LinkSettings>();
    }
}
