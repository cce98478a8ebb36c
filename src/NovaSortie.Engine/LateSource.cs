namespace NovaSortie.Engine;

/// <summary>
/// A source whose clip is still being made on a worker. Until the clip is ready it is silent but keeps
/// what the game asked for last; when it is ready, the real source is made on the main loop and
/// started if the game still wants it to play.
/// </summary>
public sealed class LateSource : IMusicSource
{
    // Let go of once the real source is made, and with it whatever the clip's samples were kept in.
    private Func<IMusicSource>? make;
    private IMusicSource? source;
    private bool wanted;

    /// <param name="clip">Completes when the clip is ready (or has failed: <paramref name="make"/> decides what plays then).</param>
    /// <param name="make">Makes the real source; run on the main loop.</param>
    /// <param name="postToGame">Hands work to the main loop from any thread.</param>
    public LateSource(Task clip, Func<IMusicSource> make, Action<Action> postToGame)
    {
        this.make = make;
        clip.ContinueWith(_ => postToGame(Arrive), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public bool IsPlaying => source?.IsPlaying ?? wanted;

    public void Play()
    {
        if (source is null) wanted = true;
        else source.Play();
    }

    public void Stop()
    {
        wanted = false;
        source?.Stop();
    }

    private void Arrive()
    {
        source = make!();
        make = null;
        if (wanted) source.Play();
    }
}
