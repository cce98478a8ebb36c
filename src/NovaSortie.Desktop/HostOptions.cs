using NovaSortie.Engine;

namespace NovaSortie.Desktop;

/// <summary>The desktop window's own options, read from the "Host" section of the settings.</summary>
public sealed class HostOptions
{
    /// <summary>Keeps a window even when the game asks for full screen.</summary>
    public bool Windowed { get; set; }
    /// <summary>When set, every scene is loaded in turn, pictured into this folder, and the game exits.</summary>
    public string Tour { get; set; } = "";
    /// <summary>The scene the run starts in (the main menu unless set); with a tour, the one scene pictured.</summary>
    public int? Scene { get; set; }
    /// <summary>When above zero, the run ends after this many frames; with a tour, the frames before each picture.</summary>
    public int Frames { get; set; }
    /// <summary>A named measurement run instead of the game ("render"), or one that watches the game ("first-frame", "resident").</summary>
    public string Bench { get; set; } = "";
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>The window's short switches: --windowed, --tour DIR, --scene I, --frames N, --bench NAME.</summary>
    public static readonly IReadOnlyDictionary<string, string> Switches = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["--windowed"] = "Host:Windowed",
        ["--tour"] = "Host:Tour",
        ["--scene"] = "Host:Scene",
        ["--frames"] = "Host:Frames",
        ["--bench"] = "Host:Bench",
    };

    /// <exception cref="StartupException">An option is out of range or names nothing.</exception>
    public static HostOptions From(GameConfiguration configuration, int sceneCount)
    {
        var host = configuration.Bind<HostOptions>("Host");
        if (host.Bench.Length > 0 && !RenderMeasurement.Names.Contains(host.Bench) && RunProbe.Named(host.Bench) is null)
            throw configuration.Problem("Host:Bench",
                $"there is no measurement named \"{host.Bench}\" (there are {string.Join(", ", RenderMeasurement.Names.Select(static n => $"\"{n}\""))}, \"{RunProbe.FirstFrame}\" and \"{RunProbe.Resident}\")");
        if (host.Scene is { } scene && (scene < 0 || scene >= sceneCount))
            throw configuration.Problem("Host:Scene", $"{scene} is not a scene (0 to {sceneCount - 1})");
        if (host.Frames < 0)
            throw configuration.Problem("Host:Frames", $"{host.Frames} is below 0 (0 runs without a limit)");
        return host;
    }
}
