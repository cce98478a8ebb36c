using NovaSortie.Engine;
using NovaSortie.Engine.Replay;

namespace NovaSortie.Replays;

/// <summary>
/// The player's choices that change how a flight plays, kept with its recording under names of their
/// own ("option." and the choice): today the keys of each control. A playback flies with the recorded
/// choices; a choice it does not know is left alone, so a new one needs no new file format.
/// </summary>
public static class RunOptions
{
    public const string Prefix = "option.";
    private const string ControlsPrefix = Prefix + "controls.";

    public static Dictionary<string, string> Of(GameServices services)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (action, keys) in services.Options.Controls) options[ControlsPrefix + action] = keys;
        return options;
    }

    /// <summary>A copy of the player's options with the recorded choices in place; the player's own are never touched.</summary>
    public static UserOptions ForPlayback(UserOptions player, ReplayFile run)
    {
        var options = QuietServices.Copy(player);
        options.Controls.Clear();
        foreach (var (name, value) in run.About)
            if (name.StartsWith(ControlsPrefix, StringComparison.Ordinal)) options.Controls[name[ControlsPrefix.Length..]] = value;
        return options;
    }
}
