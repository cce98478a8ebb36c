namespace NovaSortie.Engine;

/// <summary>The debug log: plain lines such as "Loading!" or "Saving: MainMenu".</summary>
public interface IDebugLog
{
    void Log(string line);
}
