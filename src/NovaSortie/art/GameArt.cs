using NovaSortie.Engine;

namespace NovaSortie.Art;

/// <summary>
/// The art a window needs, loaded from the cache or made afresh on workers from the moment the run
/// begins, so the window and its graphics device come up meanwhile and the music never holds up a frame.
/// The sprite atlas comes first: the menu theme is made only once the atlas has been handed over, so on
/// a first run its synthesis takes no worker from the atlas and writes nothing before the window is up,
/// and only when the game asks for it.
/// </summary>
public sealed class GameArt
{
    private Task<(SpriteAtlas Atlas, Action? Keep)>? atlas;
    private Task? keeping;
    private readonly TaskCompletionSource atlasTaken = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ArtCache cache;
    private readonly Lock gate = new();
    private Task<short[]>? menuTheme;

    private GameArt(ArtCache cache)
    {
        this.cache = cache;
        atlas = Task.Run(cache.AtlasToKeep);
    }

    /// <summary>Starts loading; <paramref name="cacheFolder"/> null keeps no cache.</summary>
    public static GameArt Start(string? cacheFolder, IDebugLog log) => new(new ArtCache(cacheFolder, log));

    /// <summary>
    /// Hands the sprite atlas over, waiting for it if it is not ready yet, and lets go of it, so its
    /// pixels can be collected once the texture holds them. An atlas drawn afresh goes into the cache
    /// on a worker meanwhile, so the first frame does not wait for the disk.
    /// </summary>
    public SpriteAtlas TakeAtlas()
    {
        var taken = atlas ?? throw new InvalidOperationException("The atlas has been taken already.");
        atlas = null;
        var (sprites, keep) = taken.GetAwaiter().GetResult();
        if (keep is not null) keeping = Task.Run(keep);
        atlasTaken.SetResult();
        return sprites;
    }

    /// <summary>
    /// True while the art is still at work for the window: the atlas not yet taken or kept in the cache,
    /// a clip on its way. What it leaves behind is garbage only once it is done.
    /// </summary>
    public bool Busy
    {
        get
        {
            lock (gate) return atlas is not null || keeping is { IsCompleted: false } || menuTheme is not null;
        }
    }

    /// <summary>Waits for the atlas to be in the cache, so a run that ends early still spares the next one the drawing.</summary>
    public void FinishKeeping() => keeping?.GetAwaiter().GetResult();

    /// <summary>
    /// A clip's mono 16-bit PCM at <see cref="MusicSynth.SampleRate"/>, on its way (once the atlas has
    /// been handed over); null for a clip the game does not have. Requests while it is on its way share
    /// it; once made it is handed over whole and the art keeps no copy: the audio makes its sound of it
    /// once and keeps that.
    /// </summary>
    public Task<short[]>? Clip(string name)
    {
        if (name != MusicSynth.MenuThemeClip) return null;
        lock (gate)
        {
            if (menuTheme is { } onItsWay) return onItsWay;
            var made = atlasTaken.Task.ContinueWith(_ => cache.MenuTheme(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            menuTheme = made;
            made.ContinueWith(_ =>
            {
                lock (gate)
                    if (menuTheme == made) menuTheme = null;
            }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return made;
        }
    }
}
