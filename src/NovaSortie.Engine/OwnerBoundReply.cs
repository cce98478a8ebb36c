namespace NovaSortie.Engine;

/// <summary>
/// The one way a completion from another thread (an ad event, an HTTP answer) reaches the game. The
/// bound handler may be called on any thread: the call is posted to the runtime's main-thread queue
/// on behalf of the behaviour that asked, runs at the start of the next frame, and is dropped if that
/// behaviour or its object is gone by then (destroyed, or ended with its scene). Behaviours reach it
/// through <see cref="Behaviour.BindReply(Action)"/>.
/// </summary>
public static class OwnerBoundReply
{
    public static Action Bind(Behaviour owner, Action handler)
    {
        var queue = owner.Runtime.MainThread;
        var life = owner.GameObject.Id;
        return () => queue.Post(() =>
        {
            if (!owner.IsGoneSince(life)) handler();
        });
    }

    public static Action<T> Bind<T>(Behaviour owner, Action<T> handler)
    {
        var queue = owner.Runtime.MainThread;
        var life = owner.GameObject.Id;
        return value => queue.Post(() =>
        {
            if (!owner.IsGoneSince(life)) handler(value);
        });
    }

    public static Action<T1, T2> Bind<T1, T2>(Behaviour owner, Action<T1, T2> handler)
    {
        var queue = owner.Runtime.MainThread;
        var life = owner.GameObject.Id;
        return (first, second) => queue.Post(() =>
        {
            if (!owner.IsGoneSince(life)) handler(first, second);
        });
    }
}
