using System.Diagnostics;
using Microsoft.Xna.Framework.Audio;
using NovaSortie.Art;
using NovaSortie.Engine;

namespace NovaSortie.Desktop;

/// <summary>
/// Music and sound effects (see <see cref="SoundEffects"/>) through MonoGame's audio. The music's clips
/// come from the game's art, which makes them on a worker; a source asked for before its clip is ready
/// stays silent until it is. A machine without an audio device is detected once: the game logs it once
/// and goes on with silent sources that still keep time, so a clip that does not loop still ends.
/// </summary>
public sealed class MonoGameAudio(IDebugLog log, Func<string, Task<short[]>?> clips, Action<Action> postToGame) : IAudioDevice, IDisposable
{
    private readonly Dictionary<string, SoundEffect> effects = [];
    private readonly List<DeviceSource> sources = [];
    private bool? available;
    private float musicVolume = 1f;

    /// <summary>The player's music volume, from 0 to 1; it scales every source's own volume at once.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (value == musicVolume) return;
            musicVolume = value;
            foreach (var source in sources) source.ApplyVolume(value);
        }
    }

    public bool IsAvailable => available ??= Probe();

    private readonly SoundEffects soundEffects = new();

    /// <summary>The player's effects volume, from 0 to 1.</summary>
    public float EffectsVolume
    {
        get => soundEffects.Volume;
        set => soundEffects.Volume = Math.Clamp(value, 0f, 1f);
    }

    public void PlayEffect(string clip, float pan, float volume)
    {
        if (!IsAvailable) return;
        try
        {
            soundEffects.Play(clip, pan, volume);
        }
        catch (Exception e) when (e is NoAudioHardwareException or InvalidOperationException or InstancePlayLimitException)
        {
            if (e is not InstancePlayLimitException) GoSilent(e);
        }
    }

    public IMusicSource CreateSource(string clip, bool loop, float volume)
    {
        // A clip made into a sound once is not asked for again: the art keeps no copy of its samples.
        if (IsAvailable && effects.TryGetValue(clip, out var made)) return DeviceSourceOf(made, loop, volume);
        if (clips(clip) is not { } pcm)
        {
            log.Log($"There is no audio clip named {clip}; its source stays silent.");
            return new SilentSource(TimeSpan.Zero, loop);
        }
        if (pcm.IsCompleted) return SourceOf(clip, pcm, loop, volume);
        return new LateSource(pcm, () => SourceOf(clip, pcm, loop, volume), postToGame);
    }

    private IMusicSource SourceOf(string clip, Task<short[]> made, bool loop, float volume)
    {
        if (!made.IsCompletedSuccessfully)
        {
            log.Log($"The audio clip {clip} could not be made ({made.Exception?.InnerException?.Message}); its source stays silent.");
            return new SilentSource(TimeSpan.Zero, loop);
        }
        var pcm = made.Result;
        var duration = TimeSpan.FromSeconds(pcm.Length / (double)MusicSynth.SampleRate);
        if (!IsAvailable) return new SilentSource(duration, loop);
        try
        {
            if (!effects.TryGetValue(clip, out var effect))
            {
                var bytes = new byte[pcm.Length * 2];
                Buffer.BlockCopy(pcm, 0, bytes, 0, bytes.Length);
                effects[clip] = effect = new SoundEffect(bytes, MusicSynth.SampleRate, AudioChannels.Mono);
            }
            return DeviceSourceOf(effect, loop, volume);
        }
        catch (Exception e) when (e is NoAudioHardwareException or InvalidOperationException)
        {
            GoSilent(e);
            return new SilentSource(duration, loop);
        }
    }

    private DeviceSource DeviceSourceOf(SoundEffect effect, bool loop, float volume)
    {
        var instance = effect.CreateInstance();
        instance.IsLooped = loop;
        var source = new DeviceSource(instance, Math.Clamp(volume, 0f, 1f));
        source.ApplyVolume(musicVolume);
        sources.Add(source);
        return source;
    }

    private bool Probe()
    {
        if (opening.GetAwaiter().GetResult() is not { } failed) return true;
        GoSilent(failed);
        return false;
    }

    // The device opens on a worker from the moment the audio is made, while the window comes up, so the
    // first sound does not wait for it; what stopped it is told on the game's thread.
    private readonly Task<Exception?> opening = Task.Run(static Exception? () =>
    {
        try
        {
            SoundEffect.Initialize();
            return null;
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException)
        {
            return e;
        }
    });

    private void GoSilent(Exception e)
    {
        if (available == false) return;
        available = false;
        log.Log($"No audio device ({e.GetType().Name}); the game goes on without sound.");
    }

    public void Dispose()
    {
        soundEffects.Dispose();
        foreach (var effect in effects.Values) effect.Dispose();
        effects.Clear();
    }

    private sealed class DeviceSource(SoundEffectInstance instance, float ownVolume) : IMusicSource
    {
        public void ApplyVolume(float scale)
        {
            if (!instance.IsDisposed) instance.Volume = ownVolume * scale;
        }

        public bool IsPlaying => !instance.IsDisposed && instance.State == SoundState.Playing;

        public void Play()
        {
            instance.Stop();
            instance.Play();
        }

        public void Stop() => instance.Stop();
    }

    /// <summary>A source that plays nothing but keeps the clip's time.</summary>
    private sealed class SilentSource(TimeSpan duration, bool loop) : IMusicSource
    {
        private readonly Stopwatch clock = new();

        public bool IsPlaying => clock.IsRunning && (loop || clock.Elapsed < duration);

        public void Play() => clock.Restart();
        public void Stop() => clock.Reset();
    }
}
