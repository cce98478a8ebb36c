using NovaSortie.Platform;

namespace NovaSortie.Menus;

/// <summary>The main menu: starts the run and leads to every other part of the game.</summary>
public class MainMenuUIController : Behaviour
{
    public static bool progressLoaded;
    public static bool mainMenuAnalyticsEventSent;
}
