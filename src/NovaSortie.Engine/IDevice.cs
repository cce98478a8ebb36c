namespace NovaSortie.Engine;

/// <summary>Facts about the device and the build, and the few services of the application's window.</summary>
public interface IDevice
{
    /// <summary>A phone or tablet: on-screen controls, no keyboard or mouse.</summary>
    bool IsMobilePlatform { get; }
    /// <summary>Running inside the development editor (both control sets are live).</summary>
    bool IsEditor { get; }
    bool IsDevelopmentBuild { get; }
    /// <summary>The platform's name, such as "LinuxPlayer" or "Android".</summary>
    string PlatformName { get; }
    string DeviceName { get; }
    string DeviceModel { get; }
    string ProcessorType { get; }
    string GraphicsDeviceName { get; }
    int SystemMemoryMegabytes { get; }
    string OperatingSystem { get; }
    /// <summary>The system language by its English name ("English", "German"), or "Unknown".</summary>
    string SystemLanguage { get; }
    /// <summary>The wall clock: what the device says the time is.</summary>
    TimeProvider Clock { get; }
    bool FullScreen { get; set; }
    void OpenUrl(string url);
}
