using System.Text;

namespace NovaSortie.LocalBackend;

/// <summary>
/// Lines of a CSV file (RFC 4180: every cell quoted, quotes doubled, CRLF). A cell a spreadsheet would
/// take for a formula (starting with =, +, -, @, a tab or a carriage return) is led by an apostrophe,
/// so a player's text never runs as one in the publisher's spreadsheet.
/// </summary>
public static class CsvFile
{
    public static string Line(IEnumerable<string> cells)
    {
        var line = new StringBuilder();
        foreach (var cell in cells)
        {
            if (line.Length > 0) line.Append(',');
            line.Append('"');
            if (cell.Length > 0 && cell[0] is '=' or '+' or '-' or '@' or '\t' or '\r') line.Append('\'');
            line.Append(cell.Replace("\"", "\"\"")).Append('"');
        }
        return line.Append("\r\n").ToString();
    }
}
