namespace NovaSortie.Platform;

/// <summary>A sprite drawn at its object's pose, nose along the object's up.</summary>
public sealed class SpriteRenderer : Behaviour
{
    /// <summary>The sprite's name in the game's art.</summary>
    public string Sprite { get; set; } = "";
    /// <summary>Size in world units.</summary>
    public float Width { get; set; } = 1f;
    public float Height { get; set; } = 1f;
    public Rgba Tint { get; set; } = Rgba.White;
    /// <summary>Higher orders are drawn on top.</summary>
    public int Order { get; set; }
    /// <summary>Lasers, exhaust and explosions glow: they are blended additively.</summary>
    public bool Additive { get; set; }
}

public enum ParticlePreset { DamageSparks, DeathExplosion, Electrocution, EngineExhaust, RocketBlast }

/// <summary>A particle effect on its object; the host simulates and draws the particles while it plays.</summary>
public sealed class ParticleEffect : Behaviour
{
    public ParticlePreset Preset { get; set; }
    public bool Looping { get; set; }
    public float Scale { get; set; } = 1f;
    public bool PlayOnStart { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Counts plays, so the host can restart a burst that was played again.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    public override void Start()
    {
        if (PlayOnStart) Play();
    }
}

public enum Backdrop { Menu, Starfield }

/// <summary>The scene's camera: the view is centred on its object and shows <see cref="ViewHeight"/> world units.</summary>
public sealed class Camera2D : Behaviour
{
    public float ViewHeight { get; set; } = 18f;
    /// <summary>Play scenes get a parallax starfield behind the world; menus a calm nebula.</summary>
    public Backdrop Backdrop { get; set; } = Backdrop.Starfield;
}

/// <summary>A voice of music or sound on an object, played through the audio device.</summary>
public sealed class AudioSource : Behaviour
{
    private IMusicSource? voice;

    public string Clip { get; set; } = "";
    public bool Loop { get; set; } = true;
    public float Volume { get; set; } = 1f;

    private IMusicSource Voice => voice ??= Services.Audio.CreateSource(Clip, Loop, Volume);

    public bool IsPlaying => voice?.IsPlaying ?? false;
    public void Play() => Voice.Play();
    public void Stop() => voice?.Stop();

    public override void OnDestroy() => voice?.Stop();
    protected internal override void OnCloned() => voice = null;
}
