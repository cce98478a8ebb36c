using NovaSortie.Platform;

namespace NovaSortie.Progress;

/// <summary>The loading stop before the arcade.</summary>
public class SceneLoadingController : Behaviour
{
    public static bool loadArcadeMode;
}
