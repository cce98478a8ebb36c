using NovaSortie.Engine;

namespace NovaSortie.Game;

/// <summary>
/// Asks for a sound effect where something happens: it is placed left or right by where its object
/// sits against the camera, so a shot from the left is heard on the left.
/// </summary>
public static class SoundCues
{
    // Half the camera's width at its usual height, in world units: the screen's edge is full left or right.
    private const float HalfView = 16f;
    private const float FullPan = 0.8f;

    public static void Play(Behaviour source, string clip, float volume = 1f)
    {
        var camera = default(SceneObject);
        foreach (var view in source.Runtime.ComponentsOf<Camera2D>())
        {
            camera = view.GameObject;
            break;
        }
        var offset = camera is null ? 0f : source.GameObject.Position.X - camera.Position.X;
        source.Services.Audio.PlayEffect(clip, Math.Clamp(offset / HalfView, -1f, 1f) * FullPan, volume);
    }
}
