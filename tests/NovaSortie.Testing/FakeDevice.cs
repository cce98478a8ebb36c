/*
 * Answers the game's questions about its device from plain properties with fixed defaults, which a
 * test overwrites to play another device. What the game does to the device, opening a URL or
 * switching full screen, is only recorded for the test to read back.
 */
using Microsoft.Extensions.Time.Testing;
using NovaSortie.Engine;
namespace NovaSortie.Testing;

/// <summary>A device whose facts a test sets.</summary>
public sealed class FakeDevice : IDevice
{
    private readonly List<string> openedUrls = [];

    public bool IsMobilePlatform { get; set; }
    public bool IsEditor { get; set; }
    public bool IsDevelopmentBuild { get; set; }
    public string PlatformName { get; set; } = "LinuxPlayer";
    public string DeviceName { get; set; } = "test-device";
    public string DeviceModel { get; set; } = "Test Model";
    public string ProcessorType { get; set; } = "Test CPU";
    public string GraphicsDeviceName { get; set; } = "Test GPU";
    public int SystemMemoryMegabytes { get; set; } = 8192;
    public string OperatingSystem { get; set; } = "Linux 6.1";
    public string SystemLanguage { get; set; } = "English";
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 22, 12, 0, 0, TimeSpan.Zero));
    public bool FullScreen { get; set; }
    public int FullScreenSwitches { get; private set; }
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    TimeProvider IDevice.Clock => Clock;

    /// <summary>
    /// Setting through the interface counts a switch only when the value changes, so true twice
    /// from false counts one. A test setting the public property changes the state uncounted.
    /// </summary>
    bool IDevice.FullScreen
    {
        get => FullScreen;
        set
        {
            if (value != FullScreen) FullScreenSwitches++;
            FullScreen = value;
        }
    }

    public void OpenUrl(string url) => openedUrls.Add(url);
}
