using NovaSortie.Engine;

namespace NovaSortie.Ads;

/// <summary>The privacy policy and the data-rights form open in the browser; a link left empty in the settings opens nothing.</summary>
internal static class PrivacyLinks
{
    public static void Open(GameServices services, string url)
    {
        if (!string.IsNullOrWhiteSpace(url)) services.Device.OpenUrl(url);
    }
}
