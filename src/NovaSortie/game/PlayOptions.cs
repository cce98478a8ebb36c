using System.Globalization;
using NovaSortie.Engine;

namespace NovaSortie.Game;

/// <summary>How the held flight keys act: once per press, or for as long as they are held.</summary>
public enum ControlStyle { Classic, Hold }

/// <summary>How hard the flights are: the damage the player's ship takes and how often enemies fire.</summary>
public enum Difficulty { Relaxed, Normal, Hard }

/// <summary>
/// The game's own choices in the options, made to play it more easily: the control style, the
/// difficulty, the text size, the game speed, camera shake and screen flashes. Each is one named
/// choice of the options, so the settings file keeps it and a bad entry falls back with a reason;
/// read here, they are typed values with the game's defaults, which play as the game always has.
/// </summary>
public static class PlayOptions
{
    /// <summary>The sizes of every text of the menus and the HUD, in per cent; the first is the default.</summary>
    public static readonly IReadOnlyList<int> TextSizes = [100, 125, 150];

    /// <summary>The speeds flights can run at, in per cent; the first is the default.</summary>
    public static readonly IReadOnlyList<int> GameSpeeds = [100, 85, 70];

    private static readonly string[] Switch = ["true", "false"];

    /// <summary>The choices as the options declare them, each with its default first.</summary>
    public static readonly IReadOnlyList<OptionChoice> Choices =
    [
        new(nameof(ControlStyle), Enum.GetNames<ControlStyle>()),
        new(nameof(Difficulty), [nameof(Difficulty.Normal), nameof(Difficulty.Relaxed), nameof(Difficulty.Hard)]),
        new("TextSize", [.. TextSizes.Select(Text)]),
        new("GameSpeed", [.. GameSpeeds.Select(Text)]),
        new("CameraShake", Switch),
        new("ScreenFlashes", Switch),
    ];

    /// <summary>
    /// The choices that change how a flight plays out (the rest change only how it looks), which a
    /// recorded run keeps and its playback flies with.
    /// </summary>
    public static readonly IReadOnlyList<string> ChoicesThatChangePlay = [nameof(ControlStyle), nameof(Difficulty), "GameSpeed"];

    extension(UserOptions options)
    {
        public ControlStyle ControlStyle
        {
            get => options.Choices.TryGetValue(nameof(ControlStyle), out var text) && Enum.TryParse<ControlStyle>(text, out var style) ? style : ControlStyle.Classic;
            set => options.Choices[nameof(ControlStyle)] = value.ToString();
        }

        public Difficulty Difficulty
        {
            get => options.Choices.TryGetValue(nameof(Difficulty), out var text) && Enum.TryParse<Difficulty>(text, out var difficulty) ? difficulty : Difficulty.Normal;
            set => options.Choices[nameof(Difficulty)] = value.ToString();
        }

        /// <summary>Every text of the menus and the HUD is drawn this many per cent of its size.</summary>
        public int TextSize
        {
            get => Percent(options, "TextSize", TextSizes);
            set => options.Choices["TextSize"] = Text(value);
        }

        /// <summary>Flights run at this many per cent of their speed, physics and timers together.</summary>
        public int GameSpeed
        {
            get => Percent(options, "GameSpeed", GameSpeeds);
            set => options.Choices["GameSpeed"] = Text(value);
        }

        public bool CameraShake
        {
            get => On(options, "CameraShake");
            set => options.Choices["CameraShake"] = Text(value);
        }

        public bool ScreenFlashes
        {
            get => On(options, "ScreenFlashes");
            set => options.Choices["ScreenFlashes"] = Text(value);
        }
    }

    private static int Percent(UserOptions options, string name, IReadOnlyList<int> steps) =>
        options.Choices.TryGetValue(name, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var percent) ? percent : steps[0];

    private static bool On(UserOptions options, string name) =>
        !options.Choices.TryGetValue(name, out var text) || !bool.TryParse(text, out var on) || on;

    private static string Text(int percent) => percent.ToString(CultureInfo.InvariantCulture);

    private static string Text(bool on) => on ? Switch[0] : Switch[1];
}
