using System.Text.RegularExpressions;

namespace NovaSortie.Tests.Architecture;

/// <summary>The game's layers, bottom to top: a folder may use its own layer and those below it, never one above.</summary>
public enum Layer
{
    Engine,
    /// <summary>The procedural art and sound, and the palette the forms, cards and scenes share.</summary>
    Art,
    /// <summary>The game's behaviours, one folder per subsystem; they reach each other through class-wide fields.</summary>
    Behaviours,
    /// <summary>The authored scenes, which place the behaviours and bind their buttons.</summary>
    Scenes,
    /// <summary>The composition: the one way to start a run.</summary>
    Root,
}

/// <summary>
/// Reads the game library's sources the way a reviewer reads them: which folder each file sits in, and which
/// of the game's namespaces each <c>using</c> line or written-out name reaches. Every breach comes back as one
/// line naming the file, the line number and the rule, so a failing test says where to look.
/// </summary>
public static partial class LayerMap
{
    public const string GameNamespace = "NovaSortie";
    public const string EngineNamespace = "NovaSortie.Engine";
    public const string ProgressFolder = "progress";
    public const string MenusFolder = "menus";

    /// <summary>
    /// The scene numbers every subsystem loads scenes by; progress may reach the menus for them and for
    /// nothing else.
    /// </summary>
    public const string SceneCatalogue = "SceneCatalogue";

    /// <summary>Every folder of the game library, with the namespace it holds and its layer.</summary>
    public static readonly IReadOnlyList<(string Folder, string Namespace, Layer Layer)> Folders =
    [
        ("", GameNamespace, Layer.Root),
        ("scenes", "NovaSortie.Scenes", Layer.Scenes),
        ("replays", "NovaSortie.Replays", Layer.Scenes),
        ("game", "NovaSortie.Game", Layer.Behaviours),
        ("game/player", "NovaSortie.Game.Player", Layer.Behaviours),
        ("game/meteorrush", "NovaSortie.Game.MeteorRush", Layer.Behaviours),
        ("game/aliens", "NovaSortie.Game.Aliens", Layer.Behaviours),
        ("story", "NovaSortie.Story", Layer.Behaviours),
        (ProgressFolder, "NovaSortie.Progress", Layer.Behaviours),
        ("shop", "NovaSortie.Shop", Layer.Behaviours),
        ("ads", "NovaSortie.Ads", Layer.Behaviours),
        ("datacollection", "NovaSortie.DataCollection", Layer.Behaviours),
        (MenusFolder, "NovaSortie.Menus", Layer.Behaviours),
        ("art", "NovaSortie.Art", Layer.Art),
        ("art/raster", "NovaSortie.Art.Raster", Layer.Art),
    ];

    /// <summary>One source file: its path under the library's folder, with '/' between folders, and its text.</summary>
    public sealed record Source(string Path, string Text)
    {
        public string Folder => System.IO.Path.GetDirectoryName(Path)!.Replace('\\', '/');
        public IEnumerable<(int Number, string Code)> CodeLines() =>
            Text.Split('\n').Select((line, i) => (i + 1, line.TrimEnd('\r'))).Where(l => !l.Item2.TrimStart().StartsWith("//", StringComparison.Ordinal));
    }

    /// <summary>A reach from one file into a namespace of the house, by a using line or a written-out name.</summary>
    public sealed record Reach(Source From, int Line, string Target)
    {
        public override string ToString() => $"{From.Path}:{Line} reaches {Target}";
    }

    public static IReadOnlyList<Source> Read(string folder) =>
        [.. Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(file => !IsBuildOutput(Path.GetRelativePath(folder, file)))
            .Order(StringComparer.Ordinal)
            .Select(file => new Source(Path.GetRelativePath(folder, file).Replace('\\', '/'), File.ReadAllText(file)))];

    /// <summary>Every namespace of the house each line reaches, whether by a using line (global, static or alias) or by a written-out name.</summary>
    public static IEnumerable<Reach> Reaches(Source source)
    {
        foreach (var (number, code) in source.CodeLines())
        {
            if (NamespaceLine().IsMatch(code)) continue;
            var using_ = UsingLine().Match(code);
            if (using_.Success)
            {
                yield return new Reach(source, number, using_.Groups["target"].Value);
                continue;
            }
            foreach (Match name in WrittenOutName().Matches(code)) yield return new Reach(source, number, name.Value);
        }
    }

    /// <summary>The folder a reached name lands in: the longest namespace of the table it starts with, or null for the engine or a name outside the game.</summary>
    public static (string Folder, string Namespace, Layer Layer)? Resolve(string target, IReadOnlySet<string> rootTypes)
    {
        if (IsEngine(target)) return ("(engine)", EngineNamespace, Layer.Engine);
        var best = Folders.Where(f => target == f.Namespace || target.StartsWith(f.Namespace + ".", StringComparison.Ordinal))
            .MaxBy(f => f.Namespace.Length);
        if (best.Layer != Layer.Root || target == GameNamespace) return best;
        // Below the root namespace only its own types count; anything else is a namespace no layer owns.
        var next = target[(GameNamespace.Length + 1)..].Split('.')[0];
        return rootTypes.Contains(next) ? best : null;
    }

    public static bool IsEngine(string target) =>
        target == EngineNamespace || target.StartsWith(EngineNamespace + ".", StringComparison.Ordinal);

    public static Layer? LayerOf(string folder) =>
        Folders.Where(f => f.Folder == folder).Select(f => (Layer?)f.Layer).FirstOrDefault();

    /// <summary>The types a set of files declares, by name.</summary>
    public static IReadOnlySet<string> DeclaredTypes(IEnumerable<Source> sources) =>
        sources.SelectMany(s => s.CodeLines()).SelectMany(l => TypeDeclaration().Matches(l.Code)).Select(m => m.Groups["name"].Value).ToHashSet();

    /// <summary>The lines of a file that name one of <paramref name="types"/> as a whole word.</summary>
    public static IEnumerable<(int Number, string Type)> Mentions(Source source, IReadOnlySet<string> types) =>
        source.CodeLines().SelectMany(l => Word().Matches(l.Code).Select(m => m.Value).Where(types.Contains).Distinct().Select(type => (l.Number, type)));

    /// <summary>
    /// Every breach of the layering in the game library: a file in a folder no layer owns, a reach into a
    /// namespace no layer owns, a reach into a higher layer, and a root type named below the root (every
    /// namespace of the game sees the root's types without a using line, so a mention is the reach).
    /// </summary>
    public static IReadOnlyList<string> LayerBreaches(IReadOnlyList<Source> sources)
    {
        var rootTypes = DeclaredTypes(sources.Where(s => s.Folder.Length == 0));
        var breaches = new List<string>();
        foreach (var source in sources)
        {
            if (LayerOf(source.Folder) is not { } layer)
            {
                breaches.Add($"{source.Path}: the folder '{source.Folder}' has no layer; give it one in {nameof(LayerMap)}.{nameof(Folders)} and in the README's layout");
                continue;
            }
            foreach (var reach in Reaches(source))
            {
                var target = Resolve(reach.Target, rootTypes);
                if (target is null)
                    breaches.Add($"{reach}, a namespace that belongs to no layer of the game");
                else if (target.Value.Layer > layer)
                    breaches.Add($"{reach}: {layer} ('{source.Folder}') must not use the higher layer {target.Value.Layer} ('{target.Value.Folder}')");
            }
            if (layer == Layer.Root) continue;
            foreach (var (number, type) in Mentions(source, rootTypes))
                breaches.Add($"{source.Path}:{number} names {type}: {layer} ('{source.Folder}') must not use the root's types");
        }
        return breaches;
    }

    /// <summary>
    /// Progress reads and writes the values it stores through one table, so it imports no other subsystem:
    /// only the engine, the art and, from the menus, the scene numbers it loads scenes by.
    /// </summary>
    public static IReadOnlyList<string> ProgressBreaches(IReadOnlyList<Source> sources)
    {
        var rootTypes = DeclaredTypes(sources.Where(s => s.Folder.Length == 0));
        var menusTypes = DeclaredTypes(sources.Where(s => s.Folder == MenusFolder)).Where(t => t != SceneCatalogue).ToHashSet();
        var breaches = new List<string>();
        foreach (var source in sources.Where(s => s.Folder == ProgressFolder))
        {
            var menusReached = false;
            foreach (var reach in Reaches(source))
            {
                if (Resolve(reach.Target, rootTypes) is not { Layer: Layer.Behaviours } target || target.Folder == ProgressFolder) continue;
                if (target.Folder == MenusFolder)
                {
                    var type = reach.Target[target.Namespace.Length..].TrimStart('.').Split('.')[0];
                    if (type.Length == 0)
                    {
                        menusReached = true;
                        continue;
                    }
                    if (type == SceneCatalogue) continue;
                }
                breaches.Add($"{reach}: progress imports no other subsystem ('{target.Folder}')");
            }
            if (!menusReached) continue;
            foreach (var (number, type) in Mentions(source, menusTypes))
                breaches.Add($"{source.Path}:{number} names {type}: progress takes nothing from the menus but the {SceneCatalogue}");
        }
        return breaches;
    }

    private static bool IsBuildOutput(string relative) =>
        relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar)[0] is "bin" or "obj";

    [GeneratedRegex(@"^\s*namespace\s")]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(?:global::)?(?<target>NovaSortie(?:\.\w+)*)\s*;")]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"(?<![\w.])NovaSortie(?:\.[A-Z]\w*)+")]
    private static partial Regex WrittenOutName();

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record(?:\s+(?:struct|class))?)\s+(?<name>[A-Z]\w*)")]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"\b[A-Za-z_]\w*\b")]
    private static partial Regex Word();
}
