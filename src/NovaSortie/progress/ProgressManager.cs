using NovaSortie.Platform;

namespace NovaSortie.Progress;

/// <summary>The only reader and writer of the key-value store; it carries out the save, load, delete and campaign-reset requests.</summary>
public class ProgressManager : Behaviour
{
    public static bool saveData;
    public static bool loadData;
    public static bool deleteData;
    public static bool resetCampaginData;
}
