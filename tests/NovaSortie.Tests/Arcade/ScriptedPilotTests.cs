/*
 * Plays the arcade for 36,000 frames, ten minutes at 60 a second, on scripted input. For each
 * frame ScriptedPilot turns the frame number into input, the game steps once and the loop notes
 * the highest kill and alien counts. When the game over panel is up, the loop returns through the
 * menu and starts another run, so flight, destruction and restart are exercised again and again.
 */
using NovaSortie.Game.Player;
using NovaSortie.Menus;
using NovaSortie.Engine;
using NovaSortie.Progress;
using NovaSortie.Testing;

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
            // Rockets are topped up just before a frame that fires one, so the script does not
            // depend on the ship's supply.
            if (ScriptedPilot.FiresRocket(frame)) ControlScript.rocketCount = 2;
            ScriptedPilot.Steer(game.Runtime.Input, frame);
            game.Step();

            // Frames spent in another scene count towards the ten minutes but add nothing to the
            // figures.
            if (game.SceneName != "ArcadeMode") continue;
            kills = Math.Max(kills, PlayerSpaceshipController.aliensEliminated);
            mostAliens = Math.Max(mostAliens, game.Runtime.ComponentsOf<Game.Aliens.AlienSpaceshipController>().Count());
            if (game.Find("GameOver").ActiveSelf)
            {
                // Back through the menu and the loading stop for another run.
                game.Click("MainMenuButton");
                // The flag is raised ahead of each visit to the loading scene, which then leads on
                // to the arcade.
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
