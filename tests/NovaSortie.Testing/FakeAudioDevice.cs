using NovaSortie.Engine;
namespace NovaSortie.Testing;

/// <summary>Sources that only remember what they were told; a test can let a clip run out.</summary>
public sealed class FakeAudioDevice : IAudioDevice
{
    private readonly List<FakeMusicSource> sources = [];
    public IReadOnlyList<FakeMusicSource> Sources => sources;

    private readonly List<(string Clip, float Pan, float Volume)> effects = [];
    /// <summary>Every effect the game asked for, in order.</summary>
    public IReadOnlyList<(string Clip, float Pan, float Volume)> Effects => effects;

    public void PlayEffect(string clip, float pan, float volume) => effects.Add((clip, pan, volume));

    public IMusicSource CreateSource(string clip, bool loop, float volume)
    {
        var source = new FakeMusicSource(clip, loop);
        sources.Add(source);
        return source;
    }
}

public sealed class FakeMusicSource(string clip, bool loop) : IMusicSource
{
    public string Clip { get; } = clip;
    public bool Loop { get; } = loop;
    public bool IsPlaying { get; private set; }
    public int PlayCount { get; private set; }
    public int StopCount { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop()
    {
        if (IsPlaying) StopCount++;
        IsPlaying = false;
    }

    /// <summary>A clip that does not loop has played to its end.</summary>
    public void RunOut() => IsPlaying = false;
}
