using NovaSortie.Engine;

namespace NovaSortie.DataCollection;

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

/// <summary>Reads the services as `Settings.Cloud`.</summary>
public static class CloudSettingsSection
{
    extension(GameSettings settings)
    {
        public CloudSettings Cloud => settings.Section<CloudSettings>();
    }
}
