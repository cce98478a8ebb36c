using NovaSortie.Engine.Replay;

namespace NovaSortie.Engine;

/// <summary>Everything the game reaches outside itself, handed to the runtime as one bundle.</summary>
public sealed class GameServices
{
    public required IKeyValueStore Store { get; init; }
    public required IAnalytics Analytics { get; init; }
    public required IAdService Ads { get; init; }
    public required IDevice Device { get; init; }
    public required IAudioDevice Audio { get; init; }
    public required IDebugLog Log { get; init; }
    /// <summary>
    /// The client of the game's web requests. None means this run has no network: every request fails
    /// at once. Answers arrive on pool threads; like the ad service's, they reach the game only through
    /// handlers bound with <see cref="Behaviour.BindReply(Action)"/>.
    /// </summary>
    public HttpClient? Http { get; init; }
    public GameSettings Settings { get; init; } = new();
    /// <summary>The player's options for this run; changes apply at once.</summary>
    public UserOptions Options { get; init; } = new();
    /// <summary>Keeps the options for the next run; without one they last for this run only.</summary>
    public IUserOptionsStore? OptionsStore { get; init; }
    /// <summary>Where recorded runs are kept; by default only for this run of the program.</summary>
    public IReplayShelf Replays { get; init; } = new MemoryReplayShelf();
}
