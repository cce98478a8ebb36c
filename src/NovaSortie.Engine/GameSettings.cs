namespace NovaSortie.Engine;

/// <summary>
/// The build's identifiers and the switches that differ between builds, read from configuration
/// (appsettings.json, the user settings file, NOVASORTIE__ environment variables, the command line).
/// </summary>
public sealed class GameSettings
{
    /// <summary>A development build deletes every stored key when progress is deleted.</summary>
    public bool DevelopmentBuild { get; set; }
    /// <summary>"desktop", "mobile" or "editor": which device the game behaves as.</summary>
    public string Platform { get; set; } = "desktop";
    /// <summary>Where the store, analytics and logs live; empty means the platform's per-user data folder.</summary>
    public string DataFolder { get; set; } = "";

    public AdSettings Ads { get; set; } = new();
    public LinkSettings Links { get; set; } = new();
    public CloudSettings Cloud { get; set; } = new();
}

public sealed class AdSettings
{
    public string AppId { get; set; } = "";
    public string BannerAdUnitId { get; set; } = "";
    public string InterstitialAdUnitId { get; set; } = "";
    public string RewardedAdUnitId { get; set; } = "";

    // How the local ad service behaves, kept as text so that a mistyped value is reported and replaced
    // by its default rather than stopping the game (see AdSimulation).
    /// <summary>Seconds from a request to its answer.</summary>
    public string LoadLatencySeconds { get; set; } = "0.35";
    /// <summary>The share of requests that get an ad, from 0 (none) to 1 (all).</summary>
    public string FillRate { get; set; } = "1";
    /// <summary>How long a rewarded video plays before it pays.</summary>
    public string RewardedVideoSeconds { get; set; } = "6";
}

public sealed class LinkSettings
{
    public string DiscordInvite { get; set; } = "";
    public string PatreonPage { get; set; } = "";
    public string Website { get; set; } = "";
    public string YoutubePage { get; set; } = "";
    public string PrivacyPolicy { get; set; } = "";
    public string DataRightsForm { get; set; } = "";
}

public sealed class CloudSettings
{
    public string SignUpEndpoint { get; set; } = "";
    /// <summary>The identity service's web API key: a secret, never written to a log.</summary>
    public string WebApiKey { get; set; } = "";
    public string DatabaseUrl { get; set; } = "";
    /// <summary>How long one request to these services may take before the game gives up on it.</summary>
    public double RequestDeadlineSeconds { get; set; } = 10;
}
