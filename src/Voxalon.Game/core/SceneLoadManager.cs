using Voxalon.Engine;

namespace Voxalon.Game;

/// <summary>Loads the UI and environment scenes on top of the main scene and restarts the game.</summary>
public partial class SceneLoadManager : Behaviour
{
    public const string UISceneName = "UI";

    public string currentEnvironmentScene = "";
    internal readonly List<AsyncOperation> currentLoadList = new();

    public static SceneLoadManager? Instance => Singleton.Get<SceneLoadManager>();

    protected override void Awake() => Singleton.TryRegister(this, Singleton.Duplicate.Error);
    protected override void OnDestroy() => Singleton.Release(this);

    /// <summary>Replaces the environment scene.</summary>
    public void LoadEnvironment(string sceneName)
    {
        if (currentEnvironmentScene.Length > 0 && Host.Scenes.GetSceneByName(currentEnvironmentScene) != null)
            Host.Scenes.UnloadSceneAsync(currentEnvironmentScene);
        if (!Host.Scenes.IsRegistered(sceneName))
        {
            Debug.LogError($"Environment scene '{sceneName}' does not exist.");
            return;
        }
        currentLoadList.Add(Host.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Additive));
        currentEnvironmentScene = sceneName;
    }
}
