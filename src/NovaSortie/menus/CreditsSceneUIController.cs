using NovaSortie.Engine;

namespace NovaSortie.Menus;

/// <summary>The credits: back to the main menu.</summary>
public class CreditsSceneUIController : Behaviour
{
    public void ReturnToMainMenu() => LoadScene(SceneCatalogue.MainMenu);
}
