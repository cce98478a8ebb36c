namespace NovaSortie.Engine.Replay;

/// <summary>
/// The one point every frame's input passes on its way into the game (see <see cref="Runtime.Tap"/>):
/// a recorder reads it there, a playback puts a recorded frame's input in its place.
/// </summary>
public interface IFrameTap
{
    /// <summary>The host's frame of <paramref name="deltaTime"/> seconds: a playback runs the recorded
    /// frames it stands for instead; otherwise the frame runs as it is.</summary>
    void HostFrame(Runtime runtime, float deltaTime) => runtime.RunFrame(deltaTime);

    /// <summary>A scene is about to be built: the old scene's objects are gone, the new one's not made yet.</summary>
    void SceneLoading(int buildIndex);

    /// <summary>The scene's authored objects are made and not yet woken; objects made now join it last.</summary>
    void SceneBuilt(int buildIndex);

    /// <summary>This frame's input is about to be latched for the game.</summary>
    void FrameInput(InputState input, float deltaTime);

    /// <summary>The frame has run, paused or not.</summary>
    void FrameEnded();
}
