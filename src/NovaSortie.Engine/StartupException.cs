namespace NovaSortie.Engine;

/// <summary>
/// A start-up input the game cannot run with (a setting, a flag, a folder). Its message is the single
/// line the player reads: what is wrong and where it came from; the program exits with code 2.
/// </summary>
public class StartupException(string message) : Exception(message)
{
    public const int ExitCode = 2;
}
