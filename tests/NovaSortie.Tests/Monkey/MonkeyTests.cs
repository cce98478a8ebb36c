/*
 * Sends seeded random input through the game's scenes and fails on an exception, on a position
 * that is not finite, or on a scene that was never visited.
 */
using NovaSortie.Scenes;
using NovaSortie.Testing;

namespace NovaSortie.Tests.Monkey;

[Collection(GameCollection.Name)]
public class MonkeyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Random_input_over_every_scene_meets_no_exception_and_no_position_that_is_not_a_number(int seed)
    {
        var scenes = new GameScenes();
        var monkey = new Testing.Monkey(() => GameRun.Start(HeadlessServices.Create(), seed, scenes), scenes.SceneCount, seed);
        // The frame budget grows with the number of scenes, with 20 spare frames for each.
        monkey.Run(scenes.SceneCount * (Testing.Monkey.FramesPerSceneVisit + 20));

        Assert.True(monkey.Exceptions == 0, string.Join("\n\n", monkey.Failures));
        Assert.True(monkey.NonFinitePositions == 0, string.Join("\n\n", monkey.Failures));
        var unvisited = Enumerable.Range(0, scenes.SceneCount).Where(i => monkey.SceneVisits[i] == 0).Select(scenes.NameOf);
        Assert.Empty(unvisited);
    }
}
