namespace NovaSortie.Engine;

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

/// <summary>
/// Sprites laid evenly round a circle about its object: short dashes along the edge that glow (they
/// are blended additively), and every <see cref="MarkEvery"/>th place a mark drawn plainly in a dash's
/// stead. The host lays the pieces out as it draws, so a ring costs one component however many
/// pieces it has.
/// </summary>
public sealed class RingRenderer : Behaviour
{
    /// <summary>In world units, to the middle of each piece.</summary>
    public float Radius { get; set; } = 1f;
    /// <summary>How many places round the ring, dashes and marks together.</summary>
    public int Places { get; set; } = 24;
    public string DashSprite { get; set; } = "";
    /// <summary>Along the ring and across it, in world units.</summary>
    public float DashLength { get; set; } = 1f;
    public float DashWidth { get; set; } = 0.1f;
    public Rgba DashTint { get; set; } = Rgba.White;
    public string MarkSprite { get; set; } = "";
    public float MarkSize { get; set; } = 1f;
    public Rgba MarkTint { get; set; } = Rgba.White;
    /// <summary>Every this many places holds a mark, starting with the first; 0 for none.</summary>
    public int MarkEvery { get; set; }

    public bool IsMark(int place) => MarkEvery > 0 && place % MarkEvery == 0;
}

/// <summary>
/// A particle effect on its object; the host simulates and draws the particles while it plays.
/// Playing an effect that is already playing leaves it be. An effect that does not loop plays for
/// <see cref="Duration"/> seconds and then counts as stopped, so a later play starts it afresh.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    private bool playing;
    private double startedAt;

    /// <summary>The name of the effect's look in the game's art; the host draws the effect by it.</summary>
    public string Preset { get; set; } = "";
    public bool Looping { get; set; }
    /// <summary>How long one play of an effect that does not loop lasts, in seconds.</summary>
    public float Duration { get; set; } = 1f;
    public float Scale { get; set; } = 1f;
    public bool PlayOnStart { get; set; }
    public bool IsPlaying => playing && (Looping || Runtime.Time - startedAt < Duration);
    /// <summary>Counts plays, so the host can start a fresh burst for each one.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (IsPlaying) return;
        playing = true;
        startedAt = Runtime.Time;
        PlayCount++;
    }

    public void Stop() => playing = false;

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
