using System.Collections;
using Voxalon.Engine;
using Voxalon.Game.Match;

namespace Voxalon.Game.Core;

/// <summary>
/// Loads the UI scene and an environment scene on top of the main scene, reports their combined
/// progress to the load screen, and restarts the game for the next match by unloading both and
/// reloading the main scene.
/// </summary>
public class SceneLoadManager : Behaviour
{
    public const string UISceneName = "UI";
    public const string LoadUIMessage = "Load UI Scene";

    /// <summary>Name of the loaded environment scene ("" when none).</summary>
    public string currentEnvironmentScene = "";

    /// <summary>Loads started since the main scene started.</summary>
    internal readonly List<AsyncOperation> currentLoadList = new();

    private bool _restarting;

    /// <summary>Mean progress (0 to 1) of the loads started with this scene; frozen once it reaches 1.</summary>
    public float currentTotalLoadProgress { get; private set; }

    public static SceneLoadManager? Instance => Singleton.Get<SceneLoadManager>();
    /// <summary>The instance for a caller that cannot work without it (see <see cref="Singleton.Require{T}"/>).</summary>
    public static SceneLoadManager? Require(object caller) => Singleton.Require<SceneLoadManager>(caller);

    private sealed class ClassWide
    {
        public bool HasLoadedUI;
    }

    /// <summary>The UI scene load has been started for this main-scene load; cleared whenever a manager registers.</summary>
    public static bool HasLoadedUI
    {
        get => GameHost.Current.State<ClassWide>().HasLoadedUI;
        private set => GameHost.Current.State<ClassWide>().HasLoadedUI = value;
    }

    protected override void Awake()
    {
        if (!Singleton.TryRegister(this, Singleton.Duplicate.Error)) return;
        HasLoadedUI = false;
        LoadUIScene();
    }

    protected override void OnDestroy() => Singleton.Release(this);

    protected override void Update()
    {
        if (currentTotalLoadProgress >= 1f) return;
        if (currentLoadList.Count == 0)
        {
            currentTotalLoadProgress = 0f;
            return;
        }
        float sum = 0f;
        foreach (var op in currentLoadList) sum += op.progress;
        currentTotalLoadProgress = sum / currentLoadList.Count;
    }

    /// <summary>Loads "UI" additively, once per main-scene load.</summary>
    public void LoadUIScene()
    {
        if (HasLoadedUI) return;
        HasLoadedUI = true;
        Debug.Log(LoadUIMessage);
        if (!Host.Scenes.IsRegistered(UISceneName))
        {
            Debug.LogError($"Scene '{UISceneName}' does not exist.");
            return;
        }
        currentLoadList.Add(Host.Scenes.LoadSceneAsync(UISceneName, LoadSceneMode.Additive));
    }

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

    /// <summary>
    /// Starts the restart sequence for the next match: camera off, UI and environment unloaded, the
    /// main scene reloaded alone. A second call while one runs is ignored, so two continue buttons
    /// pressed together cannot build the main scene twice.
    /// </summary>
    public void RestartLevel()
    {
        if (_restarting) return;
        _restarting = true;
        StartCoroutine(RestartSequence());
    }

    private IEnumerator RestartSequence()
    {
        var rig = CameraControl.Instance; // hides a stale view; restarts in partial scenes have no rig
        if (rig != null) rig.gameObject.SetActive(false);

        // A load still under way would land after the reload; let it finish first.
        while (currentLoadList.Exists(op => !op.isDone)) yield return null;

        if (Host.Scenes.GetSceneByName(UISceneName) != null)
            yield return Wait.For(Host.Scenes.UnloadSceneAsync(UISceneName));

        if (currentEnvironmentScene.Length > 0)
        {
            if (Host.Scenes.GetSceneByName(currentEnvironmentScene) != null)
                yield return Wait.For(Host.Scenes.UnloadSceneAsync(currentEnvironmentScene));
            currentEnvironmentScene = "";
        }

        Host.Scenes.UnloadUnusedAssets();
        Host.Scenes.LoadScene(0);
    }
}
