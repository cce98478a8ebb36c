namespace NovaSortie.Engine;

/// <summary>The authored scenes: their names by build index and the objects each one starts with.</summary>
public interface ISceneSource
{
    int SceneCount { get; }
    string NameOf(int buildIndex);
    /// <summary>Creates the scene's objects in authoring order through <see cref="Runtime.CreateObject"/>.</summary>
    void Populate(int buildIndex, Runtime runtime);
}
