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

    /// <summary>
    /// Plays a short sound effect once, under the music; <paramref name="pan"/> runs from -1 (left)
    /// to 1 (right). When many of one kind are asked for at once, only a few are heard.
    /// </summary>
    void PlayEffect(string clip, float pan, float volume);
}
