/*
 * Applies LayerMap's rules to the real sources and then checks the rules themselves. The first
 * three tests find the repository by walking up from the test binaries, read the .cs files of the
 * game or engine library as text, and fail with a list of the breaches; the engine test also reads
 * the project files. The later theories pass small in-memory sources to the same LayerMap methods,
 * so a mistake in its expressions or folder table shows up as a wrong, missing or extra breach.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using static NovaSortie.Tests.Architecture.LayerMap;

namespace NovaSortie.Tests.Architecture;

/// <summary>
/// The house's layers hold: the engine knows no game, neither library knows the window's packages, and the
/// game's folders sit in layers without a cycle (art and palette, behaviours, scenes, the run on top).
/// </summary>
public partial class LayerTests
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so Repo has to stay above the
    /// two folders built from it.
    /// </summary>
    private static readonly string Repo = FindRepo();
    private static readonly string GameFolder = Path.Combine(Repo, "src", "NovaSortie");
    private static readonly string EngineFolder = Path.Combine(Repo, "src", "NovaSortie.Engine");

    /// <summary>The window's own packages: only the desktop host draws, so only it may reference them.</summary>
    private static readonly string[] HostPackages = ["MonoGame", "Myra"];

    [Fact]
    public void Every_game_folder_uses_only_its_own_layer_and_those_below()
    {
        var sources = Read(GameFolder);
        // An empty list of sources would yield no breaches, so this first shows that the read
        // reached the library's root folder.
        Assert.Contains(sources, s => s.Path == "GameRun.cs");
        NoBreaches("a folder uses its own layer and those below: engine, art and palette, behaviours, scenes, the run", LayerBreaches(sources));
    }

    [Fact]
    public void Progress_imports_no_other_subsystem_but_the_scene_numbers()
    {
        NoBreaches("progress reads and writes what it stores through the saved-value table, so it names no subsystem", ProgressBreaches(Read(GameFolder)));
    }

    [Fact]
    public void The_engine_names_nothing_of_the_game_and_neither_library_references_the_window()
    {
        var engine = Read(EngineFolder);
        Assert.NotEmpty(engine);
        NoBreaches("the engine knows no game", engine.SelectMany(Reaches).Where(r => !IsEngine(r.Target)).Select(r => r.ToString()));
        Assert.Empty(ProjectReferences(Path.Combine(EngineFolder, "NovaSortie.Engine.csproj")));

        foreach (var (folder, project) in new[] { (EngineFolder, "NovaSortie.Engine.csproj"), (GameFolder, "NovaSortie.csproj") })
        {
            // Matched by prefix, so a package such as MonoGame.Framework.DesktopGL counts as
            // MonoGame.
            Assert.DoesNotContain(PackageReferences(Path.Combine(folder, project)), p => HostPackages.Any(h => p.StartsWith(h, StringComparison.OrdinalIgnoreCase)));
            NoBreaches($"{project} draws nothing, so it uses none of the window's packages",
                Read(folder).SelectMany(s => s.CodeLines().Where(l => HostUsing().IsMatch(l.Code)).Select(l => $"{s.Path}:{l.Number}: {l.Code.Trim()}")));
        }
    }

    // A stand-in library: the run at the root, the scene numbers and a menu behaviour in menus.
    private static readonly Source[] Fixture =
    [
        new("GameRun.cs", "namespace NovaSortie;\npublic static class GameRun { }\n"),
        new("menus/SceneCatalogue.cs", "namespace NovaSortie.Menus;\npublic static class SceneCatalogue { }\n"),
        new("menus/MusicController.cs", "namespace NovaSortie.Menus;\npublic sealed class MusicController { }\n"),
    ];

    [Theory]
    [InlineData("art/Sprite.cs", "using NovaSortie.Scenes;", "art/Sprite.cs:1 reaches NovaSortie.Scenes: Art ('art')")]
    [InlineData("art/raster/Canvas.cs", "using static NovaSortie.Shop.Skin;", "art/raster/Canvas.cs:1 reaches NovaSortie.Shop.Skin: Art ('art/raster') must not use the higher layer Behaviours ('shop')")]
    [InlineData("datacollection/Form.cs", "using Kit = NovaSortie.Scenes.SceneKit;", "datacollection/Form.cs:1 reaches NovaSortie.Scenes.SceneKit: Behaviours")]
    [InlineData("game/player/Ship.cs", "// the ship\nvar c = NovaSortie.Scenes.SceneKit.MenuGap;", "game/player/Ship.cs:2 reaches NovaSortie.Scenes.SceneKit.MenuGap: Behaviours")]
    [InlineData("scenes/Menu.cs", "global using NovaSortie;", "scenes/Menu.cs:1 reaches NovaSortie: Scenes ('scenes') must not use the higher layer Root")]
    [InlineData("story/Intro.cs", "namespace NovaSortie.Story;\nclass Intro { void Go() => GameRun.Start(); }", "story/Intro.cs:2 names GameRun")]
    [InlineData("menus/Menu.cs", "using NovaSortie.Desktop;", "menus/Menu.cs:1 reaches NovaSortie.Desktop, a namespace that belongs to no layer")]
    [InlineData("replay/Tape.cs", "namespace NovaSortie.Replay;", "the folder 'replay' has no layer")]
    public void A_reach_that_breaks_the_layers_is_named_by_file_and_line(string path, string text, string expected)
    {
        var breach = Assert.Single(LayerBreaches([.. Fixture, new Source(path, text)]));
        Assert.Contains(expected, breach);
    }

    [Theory]
    [InlineData("using NovaSortie.Shop;", "progress/Saves.cs:1 reaches NovaSortie.Shop: progress imports no other subsystem ('shop')")]
    [InlineData("using NovaSortie.Game.Player;", "progress imports no other subsystem ('game/player')")]
    [InlineData("using NovaSortie.Menus;\nvar m = MusicController.Volume;", "progress/Saves.cs:2 names MusicController: progress takes nothing from the menus but the SceneCatalogue")]
    [InlineData("var m = NovaSortie.Menus.MusicController.Volume;", "progress/Saves.cs:1 reaches NovaSortie.Menus.MusicController")]
    public void Progress_naming_another_subsystem_is_named_by_file_and_line(string text, string expected)
    {
        var breach = Assert.Single(ProgressBreaches([.. Fixture, new Source("progress/Saves.cs", text)]));
        Assert.Contains(expected, breach);
    }

    /// <summary>
    /// Both rule sets run on each case, though only progress/Saves.cs gives ProgressBreaches a file
    /// to examine. The mention of the scenes in Boss.cs passes because lines that start with // are
    /// left out.
    /// </summary>
    [Theory]
    [InlineData("scenes/Menu.cs", "using NovaSortie.Art;\nusing NovaSortie.Menus;\nusing NovaSortie.Engine.Ui;\nusing NovaSortie.Scenes;")]
    [InlineData("game/aliens/Boss.cs", "using NovaSortie.Game.Player;\nusing static NovaSortie.Art.Raster.Shapes;\n/// <see cref=\"NovaSortie.Scenes.SceneKit\"/> in a comment")]
    [InlineData("progress/Saves.cs", "using NovaSortie.Menus;\nLoadScene(SceneCatalogue.MainMenu);\nvar n = NovaSortie.Menus.SceneCatalogue.Credits;")]
    public void A_reach_into_the_same_or_a_lower_layer_passes(string path, string text)
    {
        Source[] sources = [.. Fixture, new Source(path, text)];
        Assert.Empty(LayerBreaches(sources));
        Assert.Empty(ProgressBreaches(sources));
    }

    private static void NoBreaches(string rule, IEnumerable<string> breaches)
    {
        // Listed once, because the breaches may be a lazy query that would otherwise run its
        // matching again for the message.
        var found = breaches.ToList();
        Assert.True(found.Count == 0, $"{rule}:\n{string.Join('\n', found)}");
    }

    private static IEnumerable<string> ProjectReferences(string project) =>
        XDocument.Load(project).Descendants("ProjectReference").Select(e => (string)e.Attribute("Include")!);

    private static IEnumerable<string> PackageReferences(string project) =>
        XDocument.Load(project).Descendants("PackageReference").Select(e => (string)e.Attribute("Include")!);

    /// <summary>
    /// The namespace differs from the package name: MonoGame's types live under
    /// Microsoft.Xna.Framework, so that prefix is listed as well.
    /// </summary>
    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(?:Microsoft\.Xna|MonoGame|Myra)\b")]
    private static partial Regex HostUsing();

    /// <summary>
    /// Climbs from the folder of the test binaries until it finds NovaSortie.slnx, so the tests
    /// must run from an output folder inside the repository. Past the drive's root it throws, as
    /// there are no sources to check.
    /// </summary>
    private static string FindRepo()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "NovaSortie.slnx"))) return folder.FullName;
        throw new InvalidOperationException($"No NovaSortie.slnx above {AppContext.BaseDirectory}: the layer tests read the sources beside it.");
    }
}
