/*
 * Walks mission 3 through its three alien waves and checks what moves the kill count behind them.
 * The static aliensEliminatedMission3 runs on across the waves, and reaching a wave's threshold
 * shows its cleared text and, 3 s later, brings in the next wave. The first test writes the count
 * directly and steps so that the controller notices; the second earns it with lasers. Clearing the
 * third wave stores the mission as completed, reports the level and opens the outro about 2 s
 * later.
 */
using NovaSortie.Game.Aliens;
using NovaSortie.Menus;
using NovaSortie.Progress;
using NovaSortie.Tests.Arcade;

namespace NovaSortie.Tests.Missions;

[Collection(GameCollection.Name)]
public class AlienWaveTests
{
    private static bool Shown(GameHarness game, string name) => game.Find(name).ActiveInHierarchy;

    /// <summary>
    /// Counts are totals, not kills per wave: 5, then 5 + 7 = 12, then 12 + 8 = 20. The other rows
    /// overshoot, which a test for the exact number would miss.
    /// </summary>
    [Theory]
    [InlineData(5, 12, 20)]
    [InlineData(6, 13, 21)] // two kills in one step jump each threshold
    [InlineData(6, 14, 22)]
    public void Each_wave_is_cleared_once_its_kill_count_is_reached_and_the_next_called_3_s_later(int first, int second, int third)
    {
        var game = MissionFixture.Mission(SceneCatalogue.CampaginMission3, sturdy: true);
        Assert.True(Shown(game, "Wave1IncomingText"));
        Assert.False(game.Find("Wave2").ActiveSelf);
        Assert.False(game.Find("Wave3").ActiveSelf);

        // One kill short of the threshold must not clear the wave.
        CampaginMission3AlienWaveController.aliensEliminatedMission3 = CampaginMission3AlienWaveController.Wave1Cleared - 1;
        game.Step();
        Assert.False(Shown(game, "Wave1ClearedText"));
        CampaginMission3AlienWaveController.aliensEliminatedMission3 = first;
        game.Step();
        Assert.False(Shown(game, "Wave1IncomingText"));
        Assert.True(Shown(game, "Wave1ClearedText"));
        // 2.9 s and then 3.05 s bracket the 3 s wait.
        game.Advance(2.9);
        Assert.False(game.Find("Wave2").ActiveSelf);
        game.Advance(0.15);
        Assert.True(game.Find("Wave2").ActiveSelf);
        Assert.False(Shown(game, "Wave1ClearedText"));
        Assert.True(Shown(game, "Wave2IncomingText"));
        // The second wave's seven ships wake and take up the chase.
        var wave2 = game.Find("Wave2").Children;
        Assert.Equal(7, wave2.Count);
        // ToList takes the positions now; a lazy query would read them after the move and find no
        // difference.
        var before = wave2.Select(s => s.Position).ToList();
        game.Advance(0.5);
        Assert.All(wave2.Zip(before), p => Assert.NotEqual(p.Second, p.First.Position));

        CampaginMission3AlienWaveController.aliensEliminatedMission3 = second;
        game.Step();
        Assert.True(Shown(game, "Wave2ClearedText"));
        game.Advance(3.05);
        Assert.Equal(8, game.Find("Wave3").Children.Count);
        Assert.True(game.Find("Wave3").ActiveSelf);
        Assert.True(Shown(game, "Wave3IncomingText"));
        Assert.Equal(0, CampaginProgressManager.CampaginMission3Completed);

        CampaginMission3AlienWaveController.aliensEliminatedMission3 = third;
        game.Step();
        // One more kill after the last wave is cleared must not complete the mission again, as the
        // single LevelComplete event below confirms.
        CampaginMission3AlienWaveController.aliensEliminatedMission3 = third + 1;
        game.Step();
        Assert.True(Shown(game, "Wave3ClearedText"));
        Assert.Equal(1, CampaginProgressManager.CampaginMission3Completed);
        Assert.Equal(1, game.Stored("CampaginMission3Completed"));
        Assert.Single(game.Analytics.Events, e => e.Name == "LevelComplete" && (string)e.Parameters["level_name"] == "Level3");
        game.Advance(1.9);
        Assert.Equal(SceneCatalogue.CampaginMission3, game.Runtime.ActiveSceneIndex);
        game.Advance(0.15);
        Assert.Equal(SceneCatalogue.CampaginLevel3Outro, game.Runtime.ActiveSceneIndex);
    }

    [Fact]
    public void The_count_starts_at_zero_on_entry_and_only_kills_in_mission_3_move_it()
    {
        // Left over from an earlier visit; loading the mission must set it back to zero.
        CampaginMission3AlienWaveController.aliensEliminatedMission3 = 9;
        var game = MissionFixture.Mission(SceneCatalogue.CampaginMission3, sturdy: true);
        Assert.Equal(0, CampaginMission3AlienWaveController.aliensEliminatedMission3);

        // A first-wave ship downed by two lasers counts once.
        var alien = game.Runtime.ComponentsOf<AlienSpaceshipController>().First(a => a.GameObject.ActiveInHierarchy);
        game.Touch("Laser", alien.GameObject);
        game.Touch("Laser", alien.GameObject);
        Assert.Equal(1, CampaginMission3AlienWaveController.aliensEliminatedMission3);

        // Mission 1 neither resets the count nor adds to it, so the same two hits leave it at 1.
        game.LoadScene(SceneCatalogue.CampaginMission1);
        var elsewhere = game.Runtime.ComponentsOf<AlienSpaceshipController>().First();
        game.Touch("Laser", elsewhere.GameObject);
        game.Touch("Laser", elsewhere.GameObject);
        Assert.Equal(1, CampaginMission3AlienWaveController.aliensEliminatedMission3);
    }
}
