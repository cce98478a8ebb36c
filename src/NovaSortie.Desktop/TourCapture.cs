using Microsoft.Xna.Framework.Graphics;
using NovaSortie.Engine;

namespace NovaSortie.Desktop;

/// <summary>
/// The tour: every scene (or the one asked for) runs a fixed number of frames and is then pictured
/// into the tour folder as "NN-Name.png"; after the last the window closes.
/// </summary>
internal sealed class TourCapture(HostOptions host, ISceneSource scenes, ParticleHost particles, IDebugLog log, Action exit)
{
    private const int FramesPerScene = 60;

    private Runtime runtime = null!;
    // The scene being pictured, and how many frames it has run.
    private int scene = -1;
    private int frames;

    /// <summary>True for the frame whose picture is to be saved.</summary>
    public bool CaptureNow { get; private set; }

    public void Start(Runtime run)
    {
        runtime = run;
        // A tour of one scene starts just before it.
        scene = (host.Scene ?? 0) - 1;
        NextScene();
    }

    /// <summary>After each update: false while the scene is still settling, so that frame is not drawn.</summary>
    public bool Advance()
    {
        frames++;
        var framesPerScene = host.Frames > 0 ? host.Frames : FramesPerScene;
        if (frames < framesPerScene) return false;
        CaptureNow = true;
        return true;
    }

    /// <summary>Saves the drawn frame and moves on to the next scene.</summary>
    public void Save(RenderTarget2D picture)
    {
        CaptureNow = false;
        var name = $"{scene:00}-{scenes.NameOf(scene)}.png";
        var path = Path.Combine(host.Tour, name);
        using (var file = File.Create(path))
            picture.SaveAsPng(file, picture.Width, picture.Height);
        log.Log($"Pictured {name}");
        NextScene();
    }

    private void NextScene()
    {
        scene++;
        var last = host.Scene ?? scenes.SceneCount - 1;
        if (scene > last || scene >= scenes.SceneCount) { exit(); return; }
        particles.Clear();
        runtime.LoadScene(scene);
        frames = 0;
    }
}
