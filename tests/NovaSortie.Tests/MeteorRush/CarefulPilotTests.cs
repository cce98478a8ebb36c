using NovaSortie.Game.MeteorRush;
using NovaSortie.Testing;
using static NovaSortie.Tests.MeteorRush.MeteorRushFixture;

namespace NovaSortie.Tests.MeteorRush;

[Collection(GameCollection.Name)]
public class CarefulPilotTests
{
    /// <summary>
    /// A pilot that sees what a player sees (the rocks ahead), every frame and without error, and steers
    /// with the keys only.
    /// </summary>
    [Fact]
    public void A_careful_pilot_crosses_the_field_in_about_a_minute()
    {
        var game = Rush(quiet: false);
        var pilot = new MeteorRushPilot(game.Runtime, PilotSkill.Perfect);
        var start = game.Runtime.Time;
        var lowest = 100;
        while (game.SceneName == "MeteorRush" && game.Runtime.Time - start < 90)
        {
            pilot.Fly();
            game.Step();
            lowest = Math.Min(lowest, PlayerSpaceshipMeteorRushController.meteorRushHealth);
        }
        var seconds = game.Runtime.Time - start;
        Console.WriteLine($"careful pilot: {game.SceneName} after {seconds:0.0} s, lowest health {lowest}");
        Assert.Equal("MeteorRushFinished", game.SceneName);
        Assert.InRange(seconds, 55, 70);
        Assert.Equal(100, lowest);
    }
}
