using NovaSortie.Menus;

namespace NovaSortie.Tests;

/// <summary>The scenes the player flies in: the arcade, the five missions and the meteor rush, as theory data.</summary>
public static class FlightScenes
{
    public static TheoryData<int> All =>
    [
        SceneCatalogue.ArcadeMode, SceneCatalogue.CampaginMission1, SceneCatalogue.CampaginMission2, SceneCatalogue.CampaginMission3,
        SceneCatalogue.CampaginMission4, SceneCatalogue.CampaginMission5, SceneCatalogue.MeteorRush,
    ];
}
