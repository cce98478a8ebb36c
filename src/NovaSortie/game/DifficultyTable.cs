using NovaSortie.Engine;

namespace NovaSortie.Game;

/// <summary>
/// What each difficulty changes, and nothing else: the damage the player's ship takes from a hit and
/// the time between enemy shots. Normal keeps the game's own numbers.
/// </summary>
public static class DifficultyTable
{
    /// <summary>The health a hit of <paramref name="damage"/> takes at <paramref name="difficulty"/>.</summary>
    public static int DamageTaken(Difficulty difficulty, int damage) => difficulty switch
    {
        Difficulty.Relaxed => damage / 2,
        Difficulty.Hard => damage + damage / 2,
        _ => damage,
    };

    /// <summary>The seconds between enemy shots that are <paramref name="seconds"/> at Normal.</summary>
    public static float FirePeriod(Difficulty difficulty, float seconds) => difficulty switch
    {
        Difficulty.Relaxed => seconds * 1.5f,
        Difficulty.Hard => seconds * 0.75f,
        _ => seconds,
    };

    public static string Caption(Difficulty difficulty) => difficulty.ToString();

    /// <summary>The line of a run's panel: "Difficulty: Normal", or each one in turn when it changed during the run.</summary>
    public static string RunCaption(IReadOnlyList<Difficulty> flown) =>
        "Difficulty: " + (flown.Count == 0 ? Caption(Difficulty.Normal) : string.Join(", then ", flown.Select(Caption)));
}
