using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using NovaSortie.Engine;

namespace NovaSortie.Desktop;

/// <summary>
/// Whether the window has a display to open on, asked before anything is written. Without one SDL either
/// fails deep in the graphics set-up or falls back to drawing nowhere, and the game would run unseen
/// until killed; so the display the environment names (an X server, a Wayland compositor) is knocked on
/// first. A video driver the player forces that is neither (offscreen, kmsdrm, ...) is theirs to choose.
/// </summary>
public static partial class DisplayCheck
{
    private static readonly TimeSpan KnockTimeout = TimeSpan.FromSeconds(2);
    private const string Advice = "start it from a desktop session, or under xvfb-run -a for a run without a screen";

    /// <summary>Why no window can be opened, or null when a display answers (or the system is not one that names its display so).</summary>
    public static string? Problem(IReadOnlyDictionary<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? Get(string name) => Named(environment, name);
        var (forced, tryX, tryWayland) = Drivers(environment);
        if (!tryX && !tryWayland) return null;

        var reasons = new List<string>();
        if (tryWayland && Get("WAYLAND_DISPLAY") is { } wayland)
        {
            if (Answers(new UnixDomainSocketEndPoint(WaylandSocketPath(wayland, Get("XDG_RUNTIME_DIR"))))) return null;
            reasons.Add($"no Wayland compositor answers at WAYLAND_DISPLAY={wayland}");
        }
        if (tryX && Get("DISPLAY") is { } display)
        {
            if (XServer(display) is not { } endpoints || endpoints.Any(Answers)) return null;
            reasons.Add($"no X server answers at DISPLAY={display}");
        }
        if (reasons.Count == 0)
        {
            var named = forced.Length == 0 ? "DISPLAY and WAYLAND_DISPLAY are unset"
                : $"SDL_VIDEODRIVER={Get("SDL_VIDEODRIVER")} and {(tryX ? "DISPLAY" : "WAYLAND_DISPLAY")} is unset";
            return $"there is no display to open the window on ({named}); {Advice}";
        }
        return $"the window cannot be opened: {string.Join("; ", reasons)}; {Advice}";
    }

    /// <summary>
    /// The knock on the named display and SDL's own video started (and left running for the window), so
    /// a display that cannot be had for any reason (none answering, a forced driver that cannot start, a
    /// fallback to drawing nowhere) is found before anything is written. Null when the window can open.
    /// </summary>
    public static string? Problem()
    {
        var environment = new Dictionary<string, string?>();
        foreach (System.Collections.DictionaryEntry entry in Environment.GetEnvironmentVariables())
            environment[(string)entry.Key] = entry.Value as string;
        var forced = environment.GetValueOrDefault("SDL_VIDEODRIVER");
        string? failed = null, driver = null;
        // A display on this machine whose socket is there answers or refuses at once, so SDL tries it
        // first and the knock only tells what is missing when it fails. Any other is knocked on first:
        // SDL would wait for a display on another host as long as the network lets it, and says more
        // than one line about a display that is not there.
        var local = LocalSocketIsThere(environment);
        if (local)
        {
            failed = Sdl.VideoStartProblem(out driver);
            if (failed is null && DrawsNowhere(driver, forced) is null) return null;
        }
        if (Problem(environment) is { } unanswered) return unanswered;
        if (!local) failed = Sdl.VideoStartProblem(out driver);
        if (failed is not null)
            return $"the window cannot be opened: SDL's video did not start{(string.IsNullOrEmpty(forced) ? "" : $" with SDL_VIDEODRIVER={forced}")} ({failed}); {Advice}";
        return DrawsNowhere(driver, forced);
    }

    // Whether no display named is on another host, and one SDL may take is in place: a Wayland socket, or
    // an X server's socket beside the lock file of a server that still runs (one that died leaves both).
    private static bool LocalSocketIsThere(IReadOnlyDictionary<string, string?> environment)
    {
        var (_, tryX, tryWayland) = Drivers(environment);
        var there = tryWayland && Named(environment, "WAYLAND_DISPLAY") is { } wayland
            && File.Exists(WaylandSocketPath(wayland, Named(environment, "XDG_RUNTIME_DIR")));
        if (Named(environment, "DISPLAY") is not { } display) return there;
        if (ParseX(display) is not { Host: "" or "unix", Number: var number }) return false;
        return there || (tryX && File.Exists(XSocketPath(number)) && XServerRuns(number));
    }

    // The video drivers the player forced (none: SDL chooses), and whether SDL may try X and Wayland.
    private static (string[] Forced, bool TryX, bool TryWayland) Drivers(IReadOnlyDictionary<string, string?> environment)
    {
        var forced = (Named(environment, "SDL_VIDEODRIVER") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(static d => d.ToLowerInvariant()).ToArray();
        return (forced, forced.Length == 0 || forced.Contains("x11"), forced.Length == 0 || forced.Contains("wayland"));
    }

    private static bool XServerRuns(int number)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{number}-lock").Trim(), out var process) && Directory.Exists($"/proc/{process}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string? Named(IReadOnlyDictionary<string, string?> environment, string name) =>
        environment.TryGetValue(name, out var value) && !string.IsNullOrEmpty(value) ? value : null;

    /// <summary>
    /// Why the window that did open shows nothing: SDL settled on a driver that draws nowhere although the
    /// player did not ask for one. Null when the window is a real one.
    /// </summary>
    public static string? DrawsNowhere(string? videoDriver, string? forcedDriver)
    {
        if (videoDriver is not ("offscreen" or "dummy") || !string.IsNullOrEmpty(forcedDriver)) return null;
        return $"the window cannot be opened: no display took it, and SDL fell back to its \"{videoDriver}\" driver, which shows nothing; {Advice}";
    }

    private static string WaylandSocketPath(string name, string? runtimeDir) =>
        Path.IsPathRooted(name) ? name : Path.Combine(runtimeDir ?? "/run/user/0", name);

    private static string XSocketPath(int number) => $"/tmp/.X11-unix/X{number}";

    // ":0", ":1.0", "unix:0" and "host:0" are the forms; any other is left for SDL to judge (null).
    private static (string Host, int Number)? ParseX(string display)
    {
        var match = DisplayName().Match(display);
        if (!match.Success) return null;
        return (match.Groups["host"].Value, int.Parse(match.Groups["number"].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    private static EndPoint[]? XServer(string display) => ParseX(display) switch
    {
        null => null,
        { Host: "" or "unix", Number: var number } =>
            [new UnixDomainSocketEndPoint(XSocketPath(number)), new UnixDomainSocketEndPoint("\0" + XSocketPath(number))],
        var (host, number) => [new DnsEndPoint(host, 6000 + number)],
    };

    [GeneratedRegex(@"^(?<host>[^:/]*):(?<number>\d{1,4})(?:\.\d+)?$")]
    private static partial Regex DisplayName();

    private static bool Answers(EndPoint endpoint)
    {
        var family = endpoint is UnixDomainSocketEndPoint ? AddressFamily.Unix : AddressFamily.Unspecified;
        try
        {
            using var socket = family == AddressFamily.Unix
                ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified)
                : new Socket(SocketType.Stream, ProtocolType.Tcp);
            using var timeout = new CancellationTokenSource(KnockTimeout);
            socket.ConnectAsync(endpoint, timeout.Token).AsTask().GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ArgumentException)
        {
            return false;
        }
    }
}
