/*
 * Maps a scene's build index to the title shown to players, by position in one array.
 */
using NovaSortie.Menus;

namespace NovaSortie.Scenes;

/// <summary>The titles players read for each scene (the catalogue's names are for the code).</summary>
public static class SceneTitles
{
    /// <summary>
    /// Order matters: entry 9, "Upgrade shop", belongs to build index 9. Scenes may share a title,
    /// so a title does not identify a scene.
    /// </summary>
    private static readonly string[] Titles =
    [
        "Nova Sortie", "Arcade", "Choose a mode", "Arcade", "Campaign",
        "Mission 1", "Mission 1", "Mission 1 complete", "Campaign progress", "Upgrade shop",
        "Privacy", "Stay in touch", "Thank you", "Reset progress", "Credits",
        "Mission 2", "Mission 2", "Mission 2 complete", "Report a bug", "Thank you",
        "Mission 3", "Mission 3", "Mission 3 complete", "Mission 4", "Mission 4",
        "Mission 4 complete", "Reward", "Ad closed", "Mission 5", "Mission 5",
        "Campaign complete", "Advertising", "Privacy", "Privacy", "Skin shop",
        "Ad closed", "Meteor rush", "Meteor rush complete", "Skin shop",
    ];

    public static string Of(int buildIndex) => Titles[buildIndex];

    /// <summary>
    /// Runs before the first lookup, after Titles is filled. It compares counts only, so swapped
    /// entries pass.
    /// </summary>
    static SceneTitles()
    {
        if (Titles.Length != SceneCatalogue.Count) throw new InvalidOperationException("Every scene needs a title.");
    }
}
