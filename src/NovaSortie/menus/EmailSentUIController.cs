using NovaSortie.Engine;

namespace NovaSortie.Menus;

/// <summary>The thank-you after an e-mail address was sent: on to the main menu or one of the shops.</summary>
public class EmailSentUIController : Behaviour
{
    public void LoadMainMenu() => LoadScene(SceneCatalogue.MainMenu);
    public void LoadUpgradeSpaceship() => LoadScene(SceneCatalogue.SpaceshipUpgrade);
    public void LoadCustomiseSpaceship() => LoadScene(SceneCatalogue.CustomiseSpaceship);
}
