/*
 * Checks that the corner text of four play scenes can be read over moving objects. Corners pairs a
 * scene index with the labels expected there; the theory loads that scene, runs one frame and
 * looks up each label by object name. Each label must be outlined and lie on a panel whose name
 * starts with HudBacking and which comes earlier in the component list.
 */
using NovaSortie.Engine.Ui;
using NovaSortie.Menus;

namespace NovaSortie.Tests.Scenes;

/// <summary>The corner readouts of every play scene stay readable over whatever flies behind them.</summary>
[Collection(GameCollection.Name)]
public class HudBackingTests
{
    public static TheoryData<int, string[]> Corners => new()
    {
        { SceneCatalogue.ArcadeMode, ["HealthText", "CoinsText", "KillsCaption", "AliensEliminatedText", "AmmoText", "RocketsText"] },
        { SceneCatalogue.CampaginMission1, ["HealthText", "CoinsText", "KillsCaption", "AliensEliminatedText", "AmmoText", "RocketsText"] },
        { SceneCatalogue.CampaginMission4, ["HealthText", "CoinsText", "KillsCaption", "AliensEliminatedText", "AmmoText", "RocketsText"] },
        { SceneCatalogue.MeteorRush, ["HealthText", "CoinsText"] },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void Each_corner_readout_is_outlined_and_lies_on_a_backing_drawn_before_it(int scene, string[] readouts)
    {
        var game = new GameHarness().LoadScene(scene).Step();
        var elements = game.Runtime.ComponentsOf<UiElement>().ToList();
        var backings = elements.OfType<UiPanel>().Where(p => p.GameObject.Name.StartsWith("HudBacking", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(backings);
        foreach (var name in readouts)
        {
            var label = game.Get<TextLabel>(name);
            Assert.True(label.Outlined, name);
            // The text starts at the box edge its alignment names; that edge and the line's height sit on the backing.
            var edge = label.Align == TextAlign.Right ? label.TopLeft.X + label.Size.X : label.TopLeft.X;
            // SingleOrDefault throws when two backings match, so overlapping panels fail as well
            // as missing ones. Across, just the anchored edge is compared, strictly inside; the
            // height may touch the panel's borders. A right-aligned label at X 10 with width 4 is
            // tested at X 14.
            var under = backings.SingleOrDefault(b =>
                edge > b.TopLeft.X && edge < b.TopLeft.X + b.Size.X
                && label.TopLeft.Y >= b.TopLeft.Y && label.TopLeft.Y + label.Size.Y <= b.TopLeft.Y + b.Size.Y);
            Assert.True(under is not null, $"{name} has no backing under it");
            Assert.True(elements.IndexOf(under) < elements.IndexOf(label), $"{name} is drawn before its backing");
        }
    }
}
