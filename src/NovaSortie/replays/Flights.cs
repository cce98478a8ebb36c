using NovaSortie.Menus;

namespace NovaSortie.Replays;

/// <summary>The scenes in which the player flies, which are recorded, and how a flight's next scene tells how it ended.</summary>
public static class Flights
{
    public const string Won = "won";
    public const string Lost = "lost";
    public const string Left = "left";

    public static bool Is(int scene) => scene is SceneCatalogue.ArcadeMode or SceneCatalogue.CampaginMission1 or SceneCatalogue.CampaginMission2
        or SceneCatalogue.CampaginMission3 or SceneCatalogue.CampaginMission4 or SceneCatalogue.CampaginMission5 or SceneCatalogue.MeteorRush;

    /// <summary>The scene a won flight leads to: its mission's outro, or the meteor rush's finish.</summary>
    public static int? WonInto(int flight) => flight switch
    {
        SceneCatalogue.CampaginMission1 => SceneCatalogue.CampaginMission1Outro,
        SceneCatalogue.CampaginMission2 => SceneCatalogue.CampaginMission2Outro,
        SceneCatalogue.CampaginMission3 => SceneCatalogue.CampaginLevel3Outro,
        SceneCatalogue.CampaginMission4 => SceneCatalogue.CampaginLevel4Outro,
        SceneCatalogue.CampaginMission5 => SceneCatalogue.Mission5Outro,
        SceneCatalogue.MeteorRush => SceneCatalogue.MeteorRushFinished,
        _ => null,
    };

    /// <summary>Where a flight's scene is found by its name (a replay names its scene).</summary>
    public static int? ByName(string name)
    {
        for (var i = 0; i < SceneCatalogue.Count; i++)
            if (SceneCatalogue.NameOf(i) == name && Is(i)) return i;
        return null;
    }
}
