using System.Diagnostics;

namespace NovaSortie.Testing;

/// <summary>
/// Runs the built desktop executable as a child process (each window needs a process of its own),
/// under a virtual X server when the machine has no display, with a silent audio driver.
/// </summary>
public static class RenderHost
{
    /// <summary>Set to 1 where a window must be opened (CI): a missing X server then fails instead of skipping.</summary>
    public const string RequireWindowVariable = "NOVASORTIE_REQUIRE_WINDOW";
    public const string XvfbInstall = "apt-get install -y xvfb xauth libgl1-mesa-dri libglx-mesa0";

    public static bool WindowRequired => Environment.GetEnvironmentVariable(RequireWindowVariable) == "1";

    /// <summary>Why no window can be opened here (no display and no xvfb-run on PATH), or null when one can.</summary>
    public static string? MissingDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || OnPath("xvfb-run")) return null;
        return $"No display (DISPLAY is unset) and no xvfb-run on PATH to make one; on Debian or Ubuntu: {XvfbInstall}";
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));

    /// <summary>The desktop build next to this one: same configuration, found from the repository root.</summary>
    public static string DesktopAssembly() => BuiltAssembly(Path.Combine("src", "NovaSortie.Desktop"), "NovaSortie.Desktop");

    /// <summary>A program of this repository built in the same configuration as the caller.</summary>
    public static string BuiltAssembly(string projectFolder, string assemblyName)
    {
        var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "NovaSortie.slnx"))) dir = dir.Parent;
        if (dir is null) throw new FileNotFoundException("The repository root (NovaSortie.slnx) was not found above " + AppContext.BaseDirectory);
        var path = Path.Combine(dir.FullName, projectFolder, "bin", configuration, "net10.0", assemblyName + ".dll");
        if (!File.Exists(path)) throw new FileNotFoundException($"Build {projectFolder} ({configuration}) first: {path} is missing.");
        return path;
    }

    /// <summary>Runs the desktop build with the arguments in a window and returns its exit code and output.</summary>
    /// <param name="environment">Each entry sets a variable, or removes it when null.</param>
    public static (int ExitCode, string Output, string Errors) Run(IReadOnlyList<string> arguments, TimeSpan timeout,
        IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        var headless = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var start = new ProcessStartInfo(headless ? "xvfb-run" : "dotnet") { WorkingDirectory = workingDirectory ?? "" };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        if (headless)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) start.ArgumentList.Add(a);
        }
        // A missing X server must fail loudly instead of falling back to an offscreen driver.
        start.Environment["SDL_VIDEODRIVER"] = "x11";
        return Collect(start, arguments, timeout);
    }

    /// <summary>
    /// Runs the desktop build straight from dotnet, with no virtual X server, for runs that end before
    /// a window opens; each entry of <paramref name="environment"/> sets a variable, or removes it when null.
    /// </summary>
    public static (int ExitCode, string Output, string Errors) RunWithoutWindow(IReadOnlyList<string> arguments,
        IReadOnlyDictionary<string, string?> environment, TimeSpan timeout, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = workingDirectory ?? "" };
        foreach (var (name, value) in environment)
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        return Collect(start, arguments, timeout);
    }

    private static (int ExitCode, string Output, string Errors) Collect(ProcessStartInfo start, IReadOnlyList<string> arguments, TimeSpan timeout)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.ArgumentList.Add(DesktopAssembly());
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start the desktop build.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The desktop build did not finish within {timeout.TotalSeconds} s.");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }
}
