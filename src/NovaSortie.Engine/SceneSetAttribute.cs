namespace NovaSortie.Engine;

/// <summary>
/// Marks a behaviour's field or property that the scene builder must fill (another object, a
/// component, a sprite name). The wiring check walks every scene and names any marked member that is
/// still null (or an empty text); references a behaviour may go without stay unmarked.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneSetAttribute : Attribute;
