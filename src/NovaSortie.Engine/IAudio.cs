namespace NovaSortie.Engine;

/// <summary>One playing voice of music or sound.</summary>
public interface IMusicSource
{
    bool IsPlaying { get; }
    /// <summary>Plays from the start of the clip.</summary>
    void Play();
    void Stop();
}

/// <summary>Makes sources for the clips the game's audio synthesis provides.</summary>
public interface IAudioDevice
{
    IMusicSource CreateSource(string clip, bool loop, float volume);
}
