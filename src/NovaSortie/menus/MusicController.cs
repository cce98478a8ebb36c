using NovaSortie.Platform;

namespace NovaSortie.Menus;

/// <summary>Plays the menu music outside the play scenes.</summary>
public class MusicController : Behaviour
{
    public static bool musicPlaying;
}
