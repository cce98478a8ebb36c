namespace NovaSortie.DataCollection;

/// <summary>
/// Whether a typed text has the shape of an e-mail address: a name, one "@" and a domain of at least
/// two dot-separated parts, with no spaces. It does not ask whether the mailbox exists; it only keeps a
/// slip of the keyboard (a missing "@", a space, a stray dot) from being sent as the player's address.
/// </summary>
public static class EmailAddress
{
    public const int MaxLength = 254;
    private const int MaxLocalLength = 64;
    private const int MaxLabelLength = 63;
    // Besides letters and digits, the characters a mailbox name may hold without quoting.
    private const string LocalSymbols = "!#$%&'*+/=?^_`{|}~-";

    /// <summary>The address as it will be sent: what was typed, without spaces around it.</summary>
    public static string Normalised(string? typed) => (typed ?? "").Trim();

    public static bool IsValid(string address)
    {
        var at = address.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0 || at != address.LastIndexOf('@') || address.Length > MaxLength) return false;
        var local = address[..at];
        var labels = address[(at + 1)..].Split('.');
        return local.Length <= MaxLocalLength && IsDotted(local)
            && labels.Length >= 2 && labels.All(IsDomainLabel) && labels[^1].Length >= 2 && !labels[^1].All(char.IsAsciiDigit);
    }

    // Dots only between characters, never two in a row.
    private static bool IsDotted(string local) =>
        local.Split('.').All(part => part.Length > 0 && part.All(c => char.IsLetterOrDigit(c) || LocalSymbols.Contains(c)));

    private static bool IsDomainLabel(string label) =>
        label.Length is > 0 and <= MaxLabelLength && label[0] != '-' && label[^1] != '-'
        && label.All(c => char.IsLetterOrDigit(c) || c == '-');
}
