using Microsoft.Xna.Framework.Audio;
using NovaSortie.Art;

namespace NovaSortie.Desktop;

/// <summary>
/// The sound effects through MonoGame's audio: the game's art code synthesises every clip on a worker
/// as the window opens, so the first explosion does not stall a frame; each clip has a few voices of
/// its own. When all of a clip's voices are busy a further request is dropped, so a volley of many
/// shots never drowns the rest.
/// </summary>
internal sealed class SoundEffects : IDisposable
{
    public const int VoicesPerClip = 3;

    private readonly Dictionary<string, (SoundEffect Effect, SoundEffectInstance[] Voices)?> clips = [];
    private readonly Dictionary<string, Lazy<short[]?>> pcm = SoundNames.All.ToDictionary(static name => name,
        static name => new Lazy<short[]?>(() => SoundSynth.Clip(name), LazyThreadSafetyMode.ExecutionAndPublication));

    public SoundEffects() => Task.Run(() =>
    {
        foreach (var clip in pcm.Values) _ = clip.Value;
    });

    /// <summary>The player's effects volume, from 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    public void Play(string clip, float pan, float volume)
    {
        if (Volume <= 0f || Voices(clip) is not { } voices) return;
        foreach (var voice in voices)
        {
            if (voice.State == SoundState.Playing) continue;
            voice.Pan = Math.Clamp(pan, -1f, 1f);
            voice.Volume = Math.Clamp(volume * Volume, 0f, 1f);
            voice.Play();
            return;
        }
    }

    private SoundEffectInstance[]? Voices(string clip)
    {
        if (clips.TryGetValue(clip, out var made)) return made?.Voices;
        if (!pcm.TryGetValue(clip, out var synthesised) || synthesised.Value is not { } samples)
        {
            clips[clip] = null;
            return null;
        }
        var bytes = new byte[samples.Length * 2];
        Buffer.BlockCopy(samples, 0, bytes, 0, bytes.Length);
        var effect = new SoundEffect(bytes, MusicSynth.SampleRate, AudioChannels.Mono);
        var voices = new SoundEffectInstance[VoicesPerClip];
        for (var i = 0; i < voices.Length; i++) voices[i] = effect.CreateInstance();
        clips[clip] = (effect, voices);
        return voices;
    }

    public void Dispose()
    {
        foreach (var made in clips.Values)
        {
            if (made is not { } clip) continue;
            foreach (var voice in clip.Voices) voice.Dispose();
            clip.Effect.Dispose();
        }
        clips.Clear();
    }
}
