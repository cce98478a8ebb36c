using System.Globalization;
using Microsoft.Xna.Framework;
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

    /// <summary>
    /// Saves the drawn frame and moves on to the next scene. Beside each picture go the same frame
    /// without its texts ("NN-Name.behind.png") and a line per label shown ("NN-Name.labels.tsv": name,
    /// left, top, width and height of its line in picture pixels, text colour as #RRGGBBAA), so that a
    /// check can read each text against what is behind it.
    /// </summary>
    public void Save(RenderTarget2D picture, RenderTarget2D behind, IEnumerable<(string Name, Rectangle Box, Rgba Colour)> labels)
    {
        CaptureNow = false;
        var stem = $"{scene:00}-{scenes.NameOf(scene)}";
        SavePng(picture, Path.Combine(host.Tour, stem + ".png"));
        SavePng(behind, Path.Combine(host.Tour, stem + ".behind.png"));
        var lines = labels.Select(l => string.Create(CultureInfo.InvariantCulture,
            $"{l.Name}\t{l.Box.X}\t{l.Box.Y}\t{l.Box.Width}\t{l.Box.Height}\t#{l.Colour.R:X2}{l.Colour.G:X2}{l.Colour.B:X2}{l.Colour.A:X2}"));
        File.WriteAllLines(Path.Combine(host.Tour, stem + ".labels.tsv"), lines);
        log.Log($"Pictured {stem}.png");
        NextScene();
    }

    private static void SavePng(RenderTarget2D picture, string path)
    {
        using var file = File.Create(path);
        picture.SaveAsPng(file, picture.Width, picture.Height);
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
