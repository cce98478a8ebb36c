namespace NovaSortie.Progress;

/// <summary>
/// What the game's class-wide fields are: the classes that declare them, the fields that are saved
/// (with their keys), and how to put back the ones that live only for the run. The game composes it
/// above all its parts, which own the fields; progress only walks it.
/// </summary>
/// <param name="Owners">Every class that declares class-wide fields, so a check can find one that was missed.</param>
/// <param name="Saved">The saved fields, in the order a save writes them.</param>
/// <param name="RunOnly">Puts back, each, a class-wide field that is not saved.</param>
public sealed record ClassWideRegister(IReadOnlyList<Type> Owners, IReadOnlyList<SavedValue> Saved, IReadOnlyList<Action> RunOnly);

/// <summary>
/// The register of the game's class-wide fields: the state that outlives a scene and the requests one
/// part of the game makes of another. Each field lives on the class that owns it; <see cref="Reset"/>
/// puts every one of them back to the value it has when the application starts. A run is handed the
/// register when it starts (<see cref="Use"/>), then resets it; tests start a run between cases.
/// </summary>
public static class ClassWideState
{
    private static ClassWideRegister register = new([], [], []);

    /// <summary>Every class that declares class-wide fields.</summary>
    public static IReadOnlyList<Type> Owners => register.Owners;

    /// <summary>The class-wide fields the progress manager keeps in the store, in the order a save writes them.</summary>
    public static IReadOnlyList<SavedValue> Saved => register.Saved;

    public static void Use(ClassWideRegister classWideFields) => register = classWideFields;

    public static void Reset()
    {
        foreach (var value in register.Saved) value.ResetField();
        foreach (var reset in register.RunOnly) reset();
    }
}
