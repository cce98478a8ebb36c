using NovaSortie.Menus;
using NovaSortie.Engine;

namespace NovaSortie.Progress;

/// <summary>The deletion of all progress: the progress manager removes it and closes the game a second later.</summary>
public class ResetGameProgressUIController : Behaviour
{
    public void DeleteGameData() => ProgressManager.deleteData = true;

    public void ReturnToModeSelection() => LoadScene(SceneCatalogue.ModeSelection);
}
