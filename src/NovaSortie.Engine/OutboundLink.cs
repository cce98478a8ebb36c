namespace NovaSortie.Engine;

/// <summary>
/// Opening a link in the player's browser. Only absolute http and https addresses are opened, and the
/// address is handed to the system's opener as one argument, never through a shell, so a link read
/// from settings cannot smuggle in a command.
/// </summary>
public static class OutboundLink
{
    public static bool IsOpenable(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && url.Trim() == url
        && !url.Any(char.IsControl)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>The program and its argument list that open <paramref name="url"/> on the given system.</summary>
    public static (string Program, string[] Arguments) OpenerFor(DesktopOs os, string url) => os switch
    {
        DesktopOs.Windows => ("rundll32.exe", ["url.dll,FileProtocolHandler", url]),
        DesktopOs.MacOs => ("open", [url]),
        _ => ("xdg-open", [url]),
    };
}
