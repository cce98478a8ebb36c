using NovaSortie.Engine;

namespace NovaSortie.Progress;

/// <summary>
/// Which removals take a saved value out of the store. A deletion in a development build empties the
/// whole store, whatever is written here.
/// </summary>
public enum SavedValueRemoval
{
    /// <summary>Outlives a deletion of progress: the player's answers about consent and e-mail.</summary>
    Never,
    /// <summary>Removed by a deletion of progress.</summary>
    ByDeletion,
    /// <summary>Removed by a deletion of progress and by a campaign reset.</summary>
    ByDeletionAndCampaignReset,
}

/// <summary>
/// One value the progress manager keeps in the store: its key, the class-wide field it fills, the
/// value that field starts a run with, and which removals clear the key. What the value is and whose
/// field it is are known only to whoever composes the table.
/// </summary>
public abstract class SavedValue(string key, SavedValueRemoval removal)
{
    public string Key { get; } = key;
    public SavedValueRemoval Removal { get; } = removal;

    public bool RemovedByDeletion => Removal is not SavedValueRemoval.Never;
    public bool RemovedByCampaignReset => Removal is SavedValueRemoval.ByDeletionAndCampaignReset;

    /// <summary>Writes the field into the store.</summary>
    public abstract void Save(IKeyValueStore store);

    /// <summary>Fills the field from the store; an absent key reads as 0 or the empty text.</summary>
    public abstract void Load(IKeyValueStore store);

    /// <summary>Puts the field back to the value it has when the application starts.</summary>
    public abstract void ResetField();

    /// <summary>The field's value as the store would hold it, to tell whether it changed since.</summary>
    public abstract StoredForm Capture();
}

/// <summary>A saved value as the store holds it: a whole number or a text, compared without boxing.</summary>
public readonly record struct StoredForm(int Number, string? Text)
{
    // Compared field by field, with no equality comparers to set up on the first check of a flight.
    public bool Equals(StoredForm other) => Number == other.Number && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override int GetHashCode() => HashCode.Combine(Number, Text);
}

/// <summary>A saved whole number (flags are 0 and 1).</summary>
public sealed class SavedNumber(string key, Func<int> read, Action<int> write, SavedValueRemoval removal, int startValue = 0)
    : SavedValue(key, removal)
{
    public override void Save(IKeyValueStore store) => store.SetInt(Key, read());
    public override void Load(IKeyValueStore store) => write(store.GetInt(Key, 0));
    public override void ResetField() => write(startValue);
    public override StoredForm Capture() => new(read(), null);
}

/// <summary>A saved text; a field with no text is stored as the empty text.</summary>
public sealed class SavedText(string key, Func<string?> read, Action<string?> write, SavedValueRemoval removal)
    : SavedValue(key, removal)
{
    public override void Save(IKeyValueStore store) => store.SetString(Key, read() ?? "");
    public override void Load(IKeyValueStore store) => write(store.GetString(Key, ""));
    public override void ResetField() => write(null);
    public override StoredForm Capture() => new(0, read() ?? "");
}
