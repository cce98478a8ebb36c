using NovaSortie.Engine;
using NovaSortie.Engine.Replay;
using NovaSortie.Game;

namespace NovaSortie.Replays;

/// <summary>
/// The player's choices that change how a flight plays, kept with its recording under names of their
/// own ("option." and the choice): the keys and the gamepad button of each control, and the choices
/// that change how a flight plays (control style, difficulty, game speed). A playback flies with the
/// recorded choices and keeps the viewer's own for how it looks (text size, shake, flashes); a run
/// recorded before a choice existed flies with its default, as the game then played. A choice it does
/// not know is left alone, so a new one needs no new file format.
/// </summary>
public static class RunOptions
{
    public const string Prefix = "option.";
    private const string ControlsPrefix = Prefix + "controls.";
    private const string GamepadPrefix = Prefix + "gamepad.";
    private const string ChoicePrefix = Prefix + "choice.";

    public static Dictionary<string, string> Of(GameServices services)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (action, keys) in services.Options.Controls) options[ControlsPrefix + action] = keys;
        foreach (var (action, button) in services.Options.GamepadControls) options[GamepadPrefix + action] = button;
        foreach (var name in PlayOptions.ChoicesThatChangePlay)
            if (services.Options.Choices.TryGetValue(name, out var value)) options[ChoicePrefix + name] = value;
        return options;
    }

    /// <summary>A copy of the player's options with the recorded choices in place; the player's own are never touched.</summary>
    public static UserOptions ForPlayback(UserOptions player, ReplayFile run)
    {
        var options = QuietServices.Copy(player);
        options.Controls.Clear();
        options.GamepadControls.Clear();
        foreach (var name in PlayOptions.ChoicesThatChangePlay) options.Choices.Remove(name);
        foreach (var (name, value) in run.About)
        {
            if (name.StartsWith(ControlsPrefix, StringComparison.Ordinal)) options.Controls[name[ControlsPrefix.Length..]] = value;
            else if (name.StartsWith(GamepadPrefix, StringComparison.Ordinal)) options.GamepadControls[name[GamepadPrefix.Length..]] = value;
            else if (name.StartsWith(ChoicePrefix, StringComparison.Ordinal) && PlayOptions.ChoicesThatChangePlay.Contains(name[ChoicePrefix.Length..]))
                options.Choices[name[ChoicePrefix.Length..]] = value;
        }
        return options;
    }
}
