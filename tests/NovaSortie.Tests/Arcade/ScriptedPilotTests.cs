using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Engine;
using NovaSortie.Progress;

namespace NovaSortie.Tests.Arcade;

[Collection(GameCollection.Name)]
public class ScriptedPilotTests
{
    [Fact]
    public void A_scripted_pilot_flies_and_fights_for_ten_minutes()
    {
        var game = new GameHarness();
        SceneLoadingController.loadArcadeMode = true;
        game.LoadScene(SceneCatalogue.ArcadeLoading).Step();
        Assert.Equal("ArcadeMode", game.SceneName);

        var frames = 10 * 60 * 60;
        var kills = 0;
        var runs = 1;
        var mostAliens = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            var phase = frame % 120;
            if (phase == 0) game.Press(Key.W);
            if (phase == 70) game.Release(Key.W);
            if (frame % 30 == 10) game.Press(frame / 30 % 5 < 3 ? Key.A : Key.D);
            if (frame % 30 == 12) { game.Release(Key.A); game.Release(Key.D); }
            if (frame % 24 == 5) game.Press(Key.H);
            if (frame % 24 == 7) game.Release(Key.H);
            if (frame % 600 == 300) { ControlScript.rocketCount = 2; game.Press(Key.J); }
            if (frame % 600 == 302) game.Release(Key.J);
            if (frame % 1500 == 900) game.Press(Key.R);
            if (frame % 1500 == 903) game.Release(Key.R);
            game.Step();

            if (game.SceneName != "ArcadeMode") continue;
            kills = Math.Max(kills, PlayerSpaceshipController.aliensEliminated);
            mostAliens = Math.Max(mostAliens, game.Runtime.ComponentsOf<Game.Aliens.AlienSpaceshipController>().Count());
            if (game.Find("GameOver").ActiveSelf)
            {
                // Back through the menu and the loading stop for another run.
                game.Click("MainMenuButton");
                SceneLoadingController.loadArcadeMode = true;
                game.LoadScene(SceneCatalogue.ArcadeLoading).Step();
                runs++;
            }
        }
        Console.WriteLine($"pilot: runs {runs}, best kills {kills}, most aliens {mostAliens}, coins {PlayerSpaceshipController.coins}");
        Assert.True(PlayerSpaceshipController.coins > 0, "the pilot's lasers down aliens");
        Assert.True(runs > 1, "the aliens destroy the ship in the end");
    }
}
