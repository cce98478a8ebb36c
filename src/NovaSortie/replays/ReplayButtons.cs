using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Scenes;

namespace NovaSortie.Replays;

/// <summary>The "Watch replay" button of the screens a flight ends on.</summary>
public static class ReplayButtons
{
    /// <param name="returnTo">The scene that opens when the player leaves the replay.</param>
    /// <param name="onlyIfFlown">Shown only when a flight has been flown in this run (a screen reached another way has none to show).</param>
    public static UiButton WatchLastRun(SceneKit kit, int returnTo, ScreenAnchor anchor, Vector2 offset, Vector2 size,
        SceneObject? parent = null, bool onlyIfFlown = false)
    {
        var runtime = kit.Runtime;
        var button = kit.Button("WatchReplayButton", "Watch replay", anchor, offset, () => Watch(runtime, returnTo), size, parent);
        if (onlyIfFlown && ReplayDirector.Of(runtime)?.LastRunFile is null) button.GameObject.SetActive(false);
        return button;
    }

    private static void Watch(Runtime runtime, int returnTo)
    {
        if (ReplayDirector.Of(runtime)?.WatchLastRun(returnTo) is { } problem) runtime.Log(problem);
    }
}
