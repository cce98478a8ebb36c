/*
 * Turns each analytics call into an Event and keeps it in one list that tests read through Events
 * or Names. The level calls become events with fixed names and parameter keys. Both they and
 * custom events pass through Add, which stores the event and then raises Recorded.
 */
using NovaSortie.Engine;
namespace NovaSortie.Testing;

/// <summary>Keeps every analytics event in the order it was sent.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public sealed record Event(string Name, IReadOnlyDictionary<string, object> Parameters);

    private static readonly IReadOnlyDictionary<string, object> None = new Dictionary<string, object>();
    private readonly List<Event> events = [];

    public IReadOnlyList<Event> Events => events;
    /// <summary>Raised as each event is sent, so a test can see the game's state at that moment.</summary>
    public event Action<Event>? Recorded;
    public IEnumerable<string> Names => events.Select(e => e.Name);

    /// <summary>
    /// The parameters are copied, so a caller that changes its dictionary later doesn't alter the
    /// record; null becomes the shared empty dictionary, so a reader needs no null check.
    /// </summary>
    public void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) =>
        Add(new Event(name, parameters is null ? None : new Dictionary<string, object>(parameters)));

    public void LevelStart(string levelId) => Add(new Event("LevelStart", new Dictionary<string, object> { ["level_name"] = levelId }));
    public void LevelComplete(int number, string levelId) => Add(Level("LevelComplete", number, levelId));
    public void LevelFail(int number, string levelId) => Add(Level("LevelFail", number, levelId));

    private void Add(Event sent)
    {
        // Stored before the event is raised, so a handler finds it already last in Events.
        events.Add(sent);
        Recorded?.Invoke(sent);
    }

    private static Event Level(string kind, int number, string id) =>
        new(kind, new Dictionary<string, object> { ["level_number"] = number, ["level_name"] = id });

    public void Clear() => events.Clear();
}
