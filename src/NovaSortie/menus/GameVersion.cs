using System.Reflection;

namespace NovaSortie.Menus;

/// <summary>The version of the build the player runs, as the credits show it.</summary>
public static class GameVersion
{
    /// <summary>"1.0.0", without the source revision the build may append.</summary>
    public static string Number { get; } = Read();

    private static string Read()
    {
        var version = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "";
        var plus = version.IndexOf('+');
        return plus >= 0 ? version[..plus] : version;
    }
}
