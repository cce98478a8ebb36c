using NovaSortie.Engine;

namespace NovaSortie.Menus;

/// <summary>What most menu buttons do: open a scene, then tell analytics the player went there.</summary>
internal static class MenuNavigation
{
    public static void LoadAndReport(this Behaviour menu, int scene, string analyticsEvent)
    {
        menu.Runtime.LoadScene(scene);
        menu.Services.Analytics.CustomEvent(analyticsEvent);
    }
}
