namespace NovaSortie.Engine;

/// <summary>The debug log: plain lines such as "Loading!" or "Saving:MainMenu".</summary>
public interface IDebugLog
{
    void Log(string line);

    /// <summary>
    /// A value the game received that must never be seen in the log (a sign-up's token): from now on
    /// it is masked wherever it appears in a line. Safe to call from any thread. A log that keeps no
    /// lines anywhere lasting has nothing to mask.
    /// </summary>
    void Conceal(string value) { }
}
