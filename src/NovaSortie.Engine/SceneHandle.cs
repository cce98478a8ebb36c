namespace NovaSortie.Engine;

/// <summary>A scene by its build index and name, as the runtime has it active.</summary>
public readonly record struct SceneHandle(int BuildIndex, string Name)
{
    public static SceneHandle ActiveIn(Runtime runtime) => new(runtime.ActiveSceneIndex, runtime.ActiveSceneName);
}
