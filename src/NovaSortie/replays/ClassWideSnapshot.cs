using System.Globalization;
using System.Reflection;
using NovaSortie.Progress;

namespace NovaSortie.Replays;

/// <summary>
/// The class-wide fields as they stand at one moment: every public mutable field of every class the
/// register names. A playback takes one before it starts and puts it back when it ends, so watching
/// a run changes none of the player's values. The numbers and flags (never the texts, which hold the
/// player's e-mail and IDs) are also what a recording keeps of the values its run started from.
/// </summary>
public sealed class ClassWideSnapshot
{
    private readonly (FieldInfo Field, object? Value)[] values;

    private ClassWideSnapshot((FieldInfo, object?)[] values) => this.values = values;

    public static ClassWideSnapshot Take() => new([.. Fields().Select(static f => (f, f.GetValue(null)))]);

    public void Restore()
    {
        foreach (var (field, value) in values) field.SetValue(null, value);
    }

    /// <summary>The numbers and flags by name, in a form that reads back exactly.</summary>
    public static Dictionary<string, string> Numbers()
    {
        var numbers = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var field in Fields())
            if (Text(field.GetValue(null)) is { } text) numbers[NameOf(field)] = text;
        return numbers;
    }

    /// <summary>
    /// Sets the fields named in <paramref name="numbers"/>; returns the names that this game does not
    /// have or whose value cannot be read, which leave their field as it is.
    /// </summary>
    public static List<string> Apply(IReadOnlyDictionary<string, string> numbers)
    {
        var unknown = new List<string>();
        var fields = Fields().ToDictionary(NameOf, StringComparer.Ordinal);
        foreach (var (name, text) in numbers)
        {
            if (!fields.TryGetValue(name, out var field) || Parse(field.FieldType, text) is not { } value)
            {
                unknown.Add(name);
                continue;
            }
            field.SetValue(null, value);
        }
        return unknown;
    }

    private static IEnumerable<FieldInfo> Fields() =>
        ClassWideState.Owners.SelectMany(static t => t.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(static f => !f.IsInitOnly && !f.IsLiteral);

    private static string NameOf(FieldInfo field) => $"{field.DeclaringType!.Name}.{field.Name}";

    private static string? Text(object? value) => value switch
    {
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => null,
    };

    private static object? Parse(Type type, string text) =>
        type == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i
        : type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f
        : type == typeof(double) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d
        : type == typeof(bool) && bool.TryParse(text, out var b) ? b
        : null;
}
