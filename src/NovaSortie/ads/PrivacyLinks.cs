using NovaSortie.Engine;
using NovaSortie.Menus;

namespace NovaSortie.Ads;

/// <summary>
/// The privacy policy and the data-rights request open in the browser at the addresses the build names;
/// a build that names none (or no web address) shows the game's own pages instead, so a privacy button
/// always leads somewhere.
/// </summary>
internal static class PrivacyLinks
{
    public static void OpenPrivacyPolicy(Behaviour from) =>
        Open(from, from.Services.Settings.Links.PrivacyPolicy, static pages => pages.ShowPrivacyPolicy());

    public static void OpenDataRights(Behaviour from) =>
        Open(from, from.Services.Settings.Links.DataRightsForm, static pages => pages.ShowDataRights());

    private static void Open(Behaviour from, string url, Action<PrivacyDocumentUIController> ownPage)
    {
        if (OutboundLink.IsOpenable(url))
        {
            from.Services.Device.OpenUrl(url);
            return;
        }
        foreach (var pages in from.Runtime.ComponentsOf<PrivacyDocumentUIController>())
        {
            ownPage(pages);
            return;
        }
        from.Runtime.Log("No privacy page in " + from.Runtime.ActiveSceneName + " to show.");
    }
}
