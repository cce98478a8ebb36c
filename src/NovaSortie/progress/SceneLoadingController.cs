using NovaSortie.Menus;
using NovaSortie.Engine;

namespace NovaSortie.Progress;

/// <summary>The loading stop before the arcade: passes on to the arcade once it has been asked for.</summary>
public class SceneLoadingController : Behaviour
{
    public static bool loadArcadeMode;

    public override void Update()
    {
        if (!loadArcadeMode) return;
        loadArcadeMode = false;
        LoadScene(SceneCatalogue.ArcadeMode);
    }
}
