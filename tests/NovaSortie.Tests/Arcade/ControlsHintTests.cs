using NovaSortie.Menus;

namespace NovaSortie.Tests.Arcade;

/// <summary>The controls line names the keys the player has, not the ones the game ships with.</summary>
[Collection(GameCollection.Name)]
public class ControlsHintTests
{
    public static TheoryData<int, string> Lines => new()
    {
        { SceneCatalogue.ArcadeLoading, "ControlsHintText" },
        { SceneCatalogue.ArcadeMode, "PauseControlsHint" },
        { SceneCatalogue.CampaginMission3, "PauseControlsHint" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_line_names_the_default_keys_and_follows_a_rebinding(int scene, string label)
    {
        var game = new GameHarness().LoadScene(scene).Step();
        Assert.Equal("Fly W A S D  ·  Fire Left mouse or H  ·  Rockets J or Right mouse  ·  Reload R  ·  Pause Esc", game.TextOf(label));

        game.Options.Controls["Forward"] = "I, Up";
        game.Options.Controls["Fire"] = "Space";
        game.Options.Controls["Reload"] = "R, Back";
        game.Options.MarkChanged();
        game.Step();
        Assert.Equal("Fly I A S D  ·  Fire Space  ·  Rockets J or Right mouse  ·  Reload R or Backspace  ·  Pause Esc", game.TextOf(label));
    }
}
