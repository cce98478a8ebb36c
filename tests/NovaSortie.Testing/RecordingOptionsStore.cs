using NovaSortie.Engine;
namespace NovaSortie.Testing;

/// <summary>Keeps what the game last saved of its options, as the settings file would hold it.</summary>
public sealed class RecordingOptionsStore : IUserOptionsStore
{
    public int SaveCount { get; private set; }
    public IReadOnlyDictionary<string, string> Controls { get; private set; } = new Dictionary<string, string>();
    public float MusicVolume { get; private set; }
    public bool FullScreen { get; private set; }

    public void Save(UserOptions options)
    {
        SaveCount++;
        Controls = new Dictionary<string, string>(options.Controls);
        MusicVolume = options.MusicVolume;
        FullScreen = options.FullScreen;
    }
}
