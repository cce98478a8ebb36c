using NovaSortie.Engine;
namespace NovaSortie.Testing;

/// <summary>A full set of stand-in services for running the game without a window (bench scenarios).</summary>
public static class HeadlessServices
{
    public static GameServices Create(IKeyValueStore? store = null, IDebugLog? log = null, IAnalytics? analytics = null) => new()
    {
        Store = store ?? new InMemoryKeyValueStore(),
        Analytics = analytics ?? new RecordingAnalytics(),
        Ads = new ScriptedAdService(),
        Device = new FakeDevice(),
        Audio = new FakeAudioDevice(),
        Log = log ?? new CapturedLog(),
    };
}
