using System.Globalization;
using NovaSortie.Engine.Replay;
using NovaSortie.Menus;

namespace NovaSortie.Replays;

/// <summary>One kept run as the replay list shows it.</summary>
public sealed record KeptRun(string Name, ReplayFile? File, string Problem)
{
    public bool IsBest => Name == KeptRuns.BestArcade;

    /// <summary>One line for the list: the flight, how it went, when.</summary>
    public string Line()
    {
        if (File is not { } file) return $"{Name}: {Problem}";
        var scene = Flights.ByName(file["scene"]) is { } index ? SceneCatalogue.TitleOf(index) : file["scene"];
        var seconds = double.TryParse(file["seconds"], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 0;
        var when = DateTimeOffset.TryParse(file["recorded"], CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)
            ? at.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) : "";
        var how = file["outcome"] switch { Flights.Won => "won", Flights.Lost => "ship lost", _ => "left" };
        var best = IsBest ? "Best arcade run: " : "";
        return string.Create(CultureInfo.InvariantCulture, $"{best}{scene}, {how}, {file["kills"]} kills, {seconds / 60:0}:{seconds % 60:00}  {when}");
    }
}

/// <summary>
/// The runs kept on the shelf: the last ten flights, named by when they were flown so their names sort
/// oldest first, and the best arcade run (the most kills) under a name of its own.
/// </summary>
public sealed class KeptRuns(IReplayShelf shelf)
{
    public const int LastRuns = 10;
    public const string BestArcade = "best-arcade" + FolderReplayShelf.Extension;
    private const string RunPrefix = "run-";

    public IReplayShelf Shelf => shelf;

    /// <summary>Keeps a finished run; returns the name it is kept under, or null with the reason.</summary>
    public string? Keep(ReplayFile run, byte[] bytes, DateTimeOffset now, out string? problem)
    {
        var stem = string.Create(CultureInfo.InvariantCulture, $"{RunPrefix}{now:yyyyMMdd-HHmmss-fff}-{run["scene"]}");
        var taken = shelf.Names();
        var name = stem + FolderReplayShelf.Extension;
        // Two flights that end within the same millisecond each keep their own file.
        for (var n = 2; taken.Contains(name); n++) name = string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}{FolderReplayShelf.Extension}");
        problem = shelf.Write(name, bytes);
        if (problem is not null) return null;
        var runs = shelf.Names().Where(static n => n.StartsWith(RunPrefix, StringComparison.Ordinal)).ToList();
        for (var i = 0; i < runs.Count - LastRuns; i++) shelf.Delete(runs[i]);
        if (run["scene"] == SceneCatalogue.NameOf(SceneCatalogue.ArcadeMode) && Kills(run) > BestKills()) problem = shelf.Write(BestArcade, bytes);
        return name;
    }

    /// <summary>Every kept run, the best arcade run first, then the newest first.</summary>
    public IReadOnlyList<KeptRun> List()
    {
        var names = shelf.Names();
        var ordered = names.Where(static n => n == BestArcade).Concat(names.Where(static n => n != BestArcade).Reverse());
        return [.. ordered.Select(Open)];
    }

    public KeptRun Open(string name)
    {
        var bytes = shelf.Read(name, out var problem);
        if (bytes is null) return new KeptRun(name, null, problem);
        var file = ReplayFile.Read(bytes, out problem);
        return new KeptRun(name, file, problem);
    }

    private int BestKills() => Open(BestArcade).File is { } best ? Kills(best) : -1;

    private static int Kills(ReplayFile run) => int.TryParse(run["kills"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) ? k : 0;
}
