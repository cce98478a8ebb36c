using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using NovaSortie.Engine;

namespace NovaSortie.Desktop;

/// <summary>
/// The device facts of the computer the game runs on. The Platform setting decides whether the game
/// behaves as a phone ("mobile"), inside the editor ("editor") or as the desktop build. Full-screen
/// requests are kept here and carried out by the window between frames.
/// </summary>
public sealed class DesktopDevice(GameSettings settings, IDebugLog log) : IDevice
{
    private bool fullScreen;

    public bool IsMobilePlatform { get; } = string.Equals(settings.Platform, "mobile", StringComparison.OrdinalIgnoreCase);
    public bool IsEditor { get; } = string.Equals(settings.Platform, "editor", StringComparison.OrdinalIgnoreCase);
    public bool IsDevelopmentBuild => settings.DevelopmentBuild;

    public string PlatformName { get; } = UserDataFolder.CurrentOs switch
    {
        DesktopOs.Windows => "WindowsPlayer",
        DesktopOs.MacOs => "OSXPlayer",
        _ => "LinuxPlayer",
    };

    public string DeviceName { get; } = Environment.MachineName;
    public string DeviceModel { get; } = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name") ?? "PC";
    public string ProcessorType { get; } = ProcessorName();
    /// <summary>Filled in by the window once the graphics device exists.</summary>
    public string GraphicsDeviceName { get; set; } = "Unknown";
    public int SystemMemoryMegabytes { get; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public string OperatingSystem { get; } = RuntimeInformation.OSDescription;
    public string SystemLanguage { get; } = LanguageName(CultureInfo.CurrentUICulture);
    public TimeProvider Clock => TimeProvider.System;

    /// <summary>Raised when the game asks for a different display mode.</summary>
    public event Action<bool>? FullScreenRequested;

    public bool FullScreen
    {
        get => fullScreen;
        set
        {
            if (value == fullScreen) return;
            fullScreen = value;
            FullScreenRequested?.Invoke(value);
        }
    }

    /// <summary>The window reports the mode it is actually in (after F11 or a refused request).</summary>
    public void ReportFullScreen(bool value) => fullScreen = value;

    public void OpenUrl(string url)
    {
        if (!OutboundLink.IsOpenable(url))
        {
            log.Log("Refused to open a link that is not a web address.");
            return;
        }
        var (program, arguments) = OutboundLink.OpenerFor(UserDataFolder.CurrentOs, url);
        var start = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Log($"Could not open the browser: {e.Message}");
        }
    }

    internal static string LanguageName(CultureInfo culture)
    {
        while (!culture.IsNeutralCulture && culture.Parent != culture && !Equals(culture.Parent, CultureInfo.InvariantCulture))
            culture = culture.Parent;
        return Equals(culture, CultureInfo.InvariantCulture) || string.IsNullOrEmpty(culture.Name) ? "Unknown" : culture.EnglishName;
    }

    private static string ProcessorName()
    {
        try
        {
            if (File.Exists("/proc/cpuinfo"))
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                    if (line.StartsWith("model name", StringComparison.Ordinal) && line.IndexOf(':') is var i and > 0)
                        return line[(i + 1)..].Trim();
        }
        catch (IOException) { }
        return $"{RuntimeInformation.ProcessArchitecture} ({Environment.ProcessorCount} cores)";
    }

    private static string? ReadFirstLine(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() is { Length: > 0 } s ? s : null : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
