/*
 * Checks that input arriving between frames is read in the next frame only, by stepping a game
 * with one empty object and reading Runtime.Input after each step. Keys and mouse buttons get the
 * same arrivals and must read alike.
 */
using NovaSortie.Engine;

namespace NovaSortie.Tests.Engine;

[Collection(GameCollection.Name)]
public class InputTests
{
    // Each step: what arrives before the frame ("p" press, "r" release, "pr" both), then the frame's
    // down / up / held readings.
    [Theory]
    [InlineData("p", "dh")]
    [InlineData("p,,", "dh,h,h")]
    [InlineData("p,r", "dh,u")]
    [InlineData("pr,", "du,")]
    [InlineData("p,p,r,r", "dh,h,u,")]
    public void Presses_and_releases_are_seen_in_exactly_one_frame(string arrivals, string readings)
    {
        var game = new GameHarness(new InlineScenes(kit => kit.Object("Empty")));
        game.LoadScene(0);
        var seen = new List<string>();
        // An empty entry still steps a frame. In "p,p,r,r" the repeated press reads only as held
        // and the repeated release as nothing, giving "dh,h,u,". In "pr," both arrive before one
        // frame, which reads down and up but not held.
        foreach (var arrival in arrivals.Split(','))
        {
            if (arrival.Contains('p')) { game.Press(Key.W); game.Press(MouseButton.Left); }
            if (arrival.Contains('r')) { game.Release(Key.W); game.Release(MouseButton.Left); }
            game.Step();
            var input = game.Runtime.Input;
            var key = (input.GetKeyDown(Key.W) ? "d" : "") + (input.GetKeyUp(Key.W) ? "u" : "") + (input.GetKey(Key.W) ? "h" : "");
            var mouse = (input.GetMouseButtonDown(MouseButton.Left) ? "d" : "") + (input.GetMouseButtonUp(MouseButton.Left) ? "u" : "")
                + (input.GetMouseButton(MouseButton.Left) ? "h" : "");
            Assert.Equal(key, mouse);
            seen.Add(key);
        }
        Assert.Equal(readings, string.Join(",", seen));
    }

    [Fact]
    public void Typed_text_belongs_to_the_frame_it_was_typed_before()
    {
        var game = new GameHarness(new InlineScenes(kit => kit.Object("Empty")));
        game.LoadScene(0);

        game.Runtime.Input.Type("ab");
        game.Runtime.Input.Type("c");
        game.Step();
        Assert.Equal("abc", game.Runtime.Input.TypedText);
        // A step with nothing typed empties the text instead of keeping the last frame's.
        game.Step();
        Assert.Equal("", game.Runtime.Input.TypedText);
    }
}
