using NovaSortie.Engine;
using NovaSortie.Testing;

namespace NovaSortie.Tests.Engine;

public class LateSourceTests
{
    // What the game asks before the clip is ready ("p" play, "s" stop), and whether the real source
    // plays once the clip has arrived on the main loop.
    [Theory]
    [InlineData("", false)]
    [InlineData("p", true)]
    [InlineData("ps", false)]
    [InlineData("psp", true)]
    public void The_last_wish_before_the_clip_is_ready_is_carried_out_on_the_main_loop(string asked, bool playsAfter)
    {
        var clip = new TaskCompletionSource();
        var mainLoop = new List<Action>();
        var device = new FakeAudioDevice();
        var source = new LateSource(clip.Task, () => device.CreateSource("Theme", loop: true, 1f), mainLoop.Add);
        foreach (var wish in asked)
            if (wish == 'p') source.Play();
            else source.Stop();
        Assert.Equal(playsAfter, source.IsPlaying);

        clip.SetResult();
        Assert.Empty(device.Sources); // made on the main loop only
        Assert.Single(mainLoop).Invoke();

        var real = Assert.Single(device.Sources);
        Assert.Equal(playsAfter, real.IsPlaying);
        Assert.Equal(playsAfter ? 1 : 0, real.PlayCount);
        source.Play();
        Assert.True(real.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }
}
