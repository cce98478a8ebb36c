using System.Numerics;
using NovaSortie.Engine.Ui;
using NovaSortie.Game;
using NovaSortie.Menus;

namespace NovaSortie.Tests.Access;

/// <summary>At the largest text size the HUD's rows make room: none overlaps another, each stays on its backing, the top lines keep clear of both.</summary>
[Collection(GameCollection.Name)]
public class TextSizeLayoutTests
{
    // The reload notice sits under the right-hand backing at every size.
    private static readonly string[] Readouts = ["HealthText", "CoinsText", "KillsCaption", "AliensEliminatedText", "AmmoText", "RocketsText"];
    private static readonly string[] TopLines =
        ["GoalText", "GoalDistanceText", "Wave1IncomingText", "Wave1ClearedText", "Wave2IncomingText", "Wave2ClearedText", "Wave3IncomingText", "Wave3ClearedText"];

    [Theory]
    [MemberData(nameof(FlightScenes.All), MemberType = typeof(FlightScenes))]
    public void At_the_largest_text_the_hud_rows_stay_apart_on_their_backings(int scene)
    {
        var game = new GameHarness().LoadScene(scene).Step();
        var before = Rect(game.Get<UiElement>("CoinsText"));
        // Chosen during the flight (from the pause panel's options), it applies at once.
        game.Options.TextSize = 150;
        game.Step();
        Assert.NotEqual(before, Rect(game.Get<UiElement>("CoinsText")));

        var elements = game.Runtime.ComponentsOf<UiElement>().ToList();
        var backings = elements.Where(e => e.GameObject.Name.StartsWith("HudBacking", StringComparison.Ordinal)).Select(Rect).ToList();
        var readouts = elements.Where(e => Readouts.Contains(e.GameObject.Name)).ToList();
        Assert.NotEmpty(readouts);
        foreach (var readout in readouts)
        {
            var row = Rect(readout);
            // The text starts at the box's left edge, or ends at its right edge when aligned there.
            var textEdge = ((TextLabel)readout).Align == TextAlign.Right ? row with { X = row.X + row.Width - 1, Width = 1 } : row with { Width = 1 };
            Assert.True(backings.Any(b => Inside(textEdge, b)),
                $"{readout.GameObject.Name} at {row} leaves its backing");
            foreach (var other in readouts.Where(o => o != readout && Math.Sign(o.Offset.X) == Math.Sign(readout.Offset.X)))
            {
                var them = Rect(other);
                var sameRow = MathF.Abs(them.Y - row.Y) < 1f;
                Assert.True(sameRow || them.Y + them.H <= row.Y || row.Y + row.H <= them.Y, $"{readout.GameObject.Name} overlaps {other.GameObject.Name}");
            }
        }
        var bar = Rect(game.Get<UiElement>("HealthBar"));
        Assert.Contains(backings, b => Inside(bar, b));
        // "Health: 100" at the largest text, about 0.55 of the font size a letter, ends before the bar begins.
        Assert.True(40f + 11 * 0.55f * 30f * 1.5f < bar.X, $"the health bar at {bar.X} sits on its readout");

        foreach (var line in elements.Where(e => TopLines.Contains(e.GameObject.Name)).Select(Rect))
            Assert.DoesNotContain(backings, b => Overlap(line, b));
    }

    private readonly record struct Box(float X, float Y, float Width, float H);

    private static Box Rect(UiElement e) => new(e.TopLeft.X, e.TopLeft.Y, e.Size.X, e.Size.Y);

    private static bool Inside(Box a, Box b) => a.X >= b.X && a.Y >= b.Y && a.X + a.Width <= b.X + b.Width && a.Y + a.H <= b.Y + b.H;

    private static bool Overlap(Box a, Box b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
}
