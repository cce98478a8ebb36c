/*
 * Checks that the labels of each story scene hold the words SceneTexts returns for its key. A row
 * of TextScenes gives the scene, the key and the label stems; the theory loads the scene in a
 * GameHarness and compares panel by panel. No button is pressed, so later panels' labels are read
 * straight after loading.
 */
using NovaSortie.Scenes;
using static NovaSortie.Menus.SceneCatalogue;

namespace NovaSortie.Tests.Story;

[Collection(GameCollection.Name)]
public class SceneTextTests
{
    private const string CreditsKey = "Credits";

    // Every scene that shows words kept in the embedded texts, the key it shows them by, and the labels
    // they land on; a key or a file missing from the data fails its row.
    public static TheoryData<int, string, string[]> TextScenes => new()
    {
        { CampaginLevel1Intro, "Mission1Intro", Dialogs(6) },
        { CampaginMission1Outro, "Mission1Outro", Dialogs(4) },
        { CampaginLevel2Intro, "Mission2Intro", Dialogs(6) },
        { CampaginMission2Outro, "Mission2Outro", Dialogs(4) },
        { CampaginLevel3Intro, "Mission3Intro", Dialogs(4) },
        { CampaginLevel3Outro, "Mission3Outro", Dialogs(4) },
        { CampaginLevel4Intro, "Mission4Intro", Dialogs(4) },
        { CampaginLevel4Outro, "Mission4Outro", Dialogs(4) },
        { CampaginLevel5Intro, "Mission5Intro", Dialogs(4) },
        { Mission5Outro, "Epilogue", ["Epilogue"] },
        { Credits, CreditsKey, ["Credits"] },
    };

    /// <summary>
    /// Dialogs(4) gives TextDialog1 to TextDialog4; the theory appends "Text" or "Speaker" to each.
    /// </summary>
    private static string[] Dialogs(int count) => [.. Enumerable.Range(1, count).Select(i => $"TextDialog{i}")];

    [Theory]
    [MemberData(nameof(TextScenes))]
    public void Each_scene_shows_its_texts_from_the_embedded_data(int scene, string key, string[] labels)
    {
        // The credits are one text without a speaker, wrapped as a single line to share the loop.
        var lines = key == CreditsKey
            ? [new SceneTexts.StoryLine("", SceneTexts.Credits)]
            : SceneTexts.Story(key);
        // Checked first so that a surplus line fails too and lines[i] stays in range.
        Assert.Equal(labels.Length, lines.Count);
        var game = new GameHarness().LoadScene(scene);
        for (var i = 0; i < labels.Length; i++)
        {
            // Two blanks would compare equal below.
            Assert.False(string.IsNullOrWhiteSpace(lines[i].Text), $"{key} panel {i + 1} has no text");
            Assert.Equal(lines[i].Text, game.TextOf(labels[i] + "Text"));
            if (key == CreditsKey) continue;
            Assert.False(string.IsNullOrWhiteSpace(lines[i].Speaker), $"{key} panel {i + 1} has no speaker");
            Assert.Equal(lines[i].Speaker, game.TextOf(labels[i] + "Speaker"));
        }
    }
}
