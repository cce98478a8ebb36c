using NovaSortie.Engine;
using NovaSortie.Menus;

namespace NovaSortie.Story;

/// <summary>The end of the campaign: its one button returns to the campaign menu.</summary>
public class CampaginFinishedUIController : Behaviour
{
    public void LoadCampaginMenu() => LoadScene(SceneCatalogue.CampaignMenu);
}
