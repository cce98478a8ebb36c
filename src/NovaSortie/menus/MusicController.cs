using NovaSortie.Engine;

namespace NovaSortie.Menus;

/// <summary>
/// Plays the menu music outside the play scenes. Its source lives on across scene loads, so the music
/// runs on unbroken from one menu to the next; a play scene silences it, and the next menu scene
/// starts it again from the beginning. There is one player for the run: the copy a later visit to the
/// main menu brings removes its whole object before it makes a sound.
/// </summary>
public class MusicController : Behaviour
{
    public AudioSource? MenusMusicSource;
    public SceneHandle ActiveScene;
    public string? currentScene;
    public static bool musicPlaying;

    public override void Awake()
    {
        if (Runtime.ComponentsOf<MusicController>().Any(other => other != this)) Destroy(GameObject);
    }

    public override void Start()
    {
        if (MenusMusicSource is not null) DontDestroyOnLoad(MenusMusicSource.GameObject);
    }

    public override void Update()
    {
        ActiveScene = SceneHandle.ActiveIn(Runtime);
        currentScene = ActiveScene.Name;
        if (MenusMusicSource is null) return;
        if (SceneCatalogue.SilentScenes.Contains(currentScene))
        {
            MenusMusicSource.Stop();
            musicPlaying = false;
        }
        else if (!MenusMusicSource.IsPlaying && !musicPlaying)
        {
            MenusMusicSource.Play();
            musicPlaying = true;
        }
    }
}
