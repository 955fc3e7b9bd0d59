/*
 * Checks how scenes are registered, loaded, replaced and unloaded, and in which order their
 * objects get their callbacks. A scene is a registered builder with a unique name and index, and
 * its objects awake once the builder has returned. Outside a frame LoadScene acts at once, inside
 * a frame it waits for the frame's end, and the async calls finish over later frames. The tests
 * read the order from host.Calls(), where each probe logs entries such as "MainObject.Awake", and
 * clear that list to leave out what happened during setup.
 */
namespace Voxalon.Engine.Tests.Scenes;

public class SceneManagerTests
{
    /// <summary>A host with scenes "Main" (0), "UI" (1) and "Arena" (2), each building one probe named after it.</summary>
    private static GameHost Create(bool rethrow = true)
    {
        var host = new GameHost(new GameHostOptions { RethrowExceptions = rethrow });
        string[] names = ["Main", "UI", "Arena"];
        for (int i = 0; i < names.Length; i++)
        {
            // The builder runs later, so it needs a variable of its own. Capturing i instead would
            // read its final value 3, past the end of names.
            string n = names[i];
            host.Scenes.Register(n, i, _ => new GameObject(n + "Object").AddComponent<Probe>());
        }
        return host;
    }

    /// <summary>
    /// Single throws when no root or more than one has the name, so a test cannot go on with the
    /// wrong object. Only roots are searched.
    /// </summary>
    private static GameObject Object(GameHost host, string name) =>
        host.Scenes.AllRoots().Single(r => r.name == name);

    [Theory]
    [InlineData(0, "Main")]
    [InlineData(1, "UI")]
    [InlineData(2, "Arena")]
    public void LoadScene_ByIndex_BuildsTheSceneRegisteredUnderIt(int index, string name)
    {
        using var host = Create();

        host.Scenes.LoadScene(index);

        Assert.Equal(name, host.Scenes.GetActiveScene()!.name);
        Assert.Equal(index, host.Scenes.GetActiveScene()!.buildIndex);
        Assert.Equal([$"{name}Object.Awake", $"{name}Object.OnEnable"], host.Calls());
    }

    [Fact]
    public void Register_RefusesDuplicateNamesAndIndices_AndLoadRefusesUnknownScenes()
    {
        using var host = Create();

        // The index 7 is free here, so only the name clashes; the next line clashes only on the
        // index.
        Assert.Throws<ArgumentException>(() => host.Scenes.Register("Main", 7, _ => { }));
        Assert.Throws<ArgumentException>(() => host.Scenes.Register("Other", 1, _ => { }));
        Assert.Throws<ArgumentException>(() => host.Scenes.LoadScene("Nowhere"));
        Assert.Throws<ArgumentException>(() => host.Scenes.LoadScene(9));
    }

    [Fact]
    public void Builder_ObjectsAwakeOnlyAfterTheWholeSceneIsBuilt()
    {
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        // Starts at -1 so that a builder which never ran is not mistaken for one that saw no
        // calls.
        int awakeDuringBuild = -1;
        host.Scenes.Register("S", 0, _ =>
        {
            new GameObject("A").AddComponent<Probe>();
            new GameObject("B").AddComponent<Probe>();
            awakeDuringBuild = host.Calls().Count;
        });

        host.Scenes.LoadScene("S");

        Assert.Equal(0, awakeDuringBuild);
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable"], host.Calls());
    }

    [Fact]
    public void SingleLoad_DestroysEverythingButTheObjectsKeptAcrossLoads()
    {
        using var host = Create();
        host.Scenes.LoadScene("Main");
        host.Scenes.LoadScene("UI", LoadSceneMode.Additive);
        var main = Object(host, "MainObject");
        var ui = Object(host, "UIObject");
        var kept = new GameObject("Kept");
        kept.AddComponent<Probe>();
        // Moves the object out of reach of the coming single load. The child attached afterwards
        // must be spared as well, through its parent.
        GameObject.DontDestroyOnLoad(kept);
        var keptChild = new GameObject("KeptChild", kept.transform);
        host.AdvanceFrames(1);
        // Drops the setup calls, so the Kept.Update found below must come from the frame after the
        // load.
        host.Calls().Clear();

        host.Scenes.LoadScene("Arena");
        host.AdvanceFrames(1);

        Assert.False(main.IsAlive());
        Assert.False(ui.IsAlive());
        Assert.True(kept.IsAlive());
        Assert.True(keptChild.IsAlive());
        Assert.Contains("MainObject.OnDestroy", host.Calls());
        Assert.Contains("UIObject.OnDestroy", host.Calls());
        Assert.Contains("Kept.Update", host.Calls());
        Assert.Equal(["Arena"], host.Scenes.loadedScenes.Select(s => s.name));
        // Counts only the probes on the kept object; the probe of the Arena scene is also found
        // but does not match the condition.
        Assert.Single(host.Scenes.FindObjectsOfType<Probe>(), p => p.gameObject == kept);
    }

    [Fact]
    public void AdditiveLoad_KeepsTheLoadedScenesAndTheActiveOne()
    {
        using var host = Create();
        host.Scenes.LoadScene("Main");

        host.Scenes.LoadScene("UI", LoadSceneMode.Additive);

        Assert.Equal(["Main", "UI"], host.Scenes.loadedScenes.Select(s => s.name));
        // An additive load leaves the active scene alone, so Main stays active although UI was
        // loaded last.
        Assert.Equal("Main", host.Scenes.GetActiveScene()!.name);
        Assert.True(Object(host, "MainObject").IsAlive());
        Assert.Same(host.Scenes.GetSceneByName("UI"), Object(host, "UIObject").scene);
    }

    [Fact]
    public void DontDestroyOnLoad_CalledWhileBuilding_StillAwakesWithTheScene()
    {
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        host.Scenes.Register("Boot", 0, _ =>
        {
            var manager = new GameObject("Manager");
            manager.AddComponent<Probe>();
            // Called while the manager still waits for its Awake. Moving it out of the scene being
            // built must neither lose that Awake nor run it twice.
            GameObject.DontDestroyOnLoad(manager);
        });

        host.Scenes.LoadScene("Boot");
        host.AdvanceFrames(1);

        Assert.Equal(["Manager.Awake", "Manager.OnEnable", "Manager.Start", "Manager.Update", "Manager.LateUpdate"], host.Calls());
    }

    [Fact]
    public void LoadScene_InsideAFrame_TakesEffectAtTheEndOfThatFrame()
    {
        using var host = Create();
        host.Scenes.LoadScene("Main");
        var main = Object(host, "MainObject");
        // Both flags start at the failing value, so the test cannot pass if onLateUpdate is never
        // reached.
        bool oldAliveInLateUpdate = false, arenaLoadedInLateUpdate = true;
        // The load is requested in the second frame, which is the one run after the call log is
        // cleared.
        main.GetComponent<Probe>()!.onUpdate = _ => { if (Time.frameCount == 2) host.Scenes.LoadScene("Arena"); };
        main.GetComponent<Probe>()!.onLateUpdate = _ =>
        {
            if (Time.frameCount != 2) return;
            oldAliveInLateUpdate = main.IsAlive();
            arenaLoadedInLateUpdate = host.Scenes.GetSceneByName("Arena") != null;
        };
        host.AdvanceFrames(1);
        host.Calls().Clear();

        host.AdvanceFrames(1);

        Assert.True(oldAliveInLateUpdate);
        Assert.False(arenaLoadedInLateUpdate);
        Assert.False(main.IsAlive());
        Assert.Equal("Arena", host.Scenes.GetActiveScene()!.name);
        // Skips the Update and LateUpdate entries of the same frame. The old scene must be torn
        // down completely before the new one awakes.
        Assert.Equal(["MainObject.OnDisable", "MainObject.OnDestroy", "ArenaObject.Awake", "ArenaObject.OnEnable"],
            host.Calls().SkipWhile(c => c != "MainObject.OnDisable"));
    }

    [Fact]
    public void LoadSceneAsync_ReportsRisingProgress_AndCompletesOverAFewFramesWithObjectsAwake()
    {
        using var host = Create();
        host.Scenes.LoadScene("Main");
        bool completedRaised = false;
        var op = host.Scenes.LoadSceneAsync("Arena", LoadSceneMode.Additive);
        // Looks at the log at the moment the event is raised, so it proves that Awake came before
        // completion and not merely by the end of the test.
        op.completed += _ => completedRaised = host.Calls().Contains("ArenaObject.Awake");
        var progress = new List<float> { op.progress };

        int frames = 0;
        // The limit of 100 frames turns a load that never finishes into a failed assertion instead
        // of an endless loop.
        while (!op.isDone && frames < 100)
        {
            // While the operation is pending, the scene must be neither listed nor awake, so
            // nobody sees it half loaded.
            Assert.Null(host.Scenes.GetSceneByName("Arena"));
            Assert.DoesNotContain("ArenaObject.Awake", host.Calls());
            host.AdvanceFrames(1);
            frames++;
            progress.Add(op.progress);
        }

        Assert.InRange(frames, 2, 10);
        // Comparing with the sorted list allows equal values in a row but no step back.
        Assert.Equal(progress.OrderBy(p => p), progress);
        // More than two distinct values means at least one lies between the first and the last, so
        // progress does not just jump to the end.
        Assert.True(progress.Distinct().Count() > 2, $"progress {string.Join(", ", progress)}");
        Assert.Equal(1f, op.progress);
        Assert.True(completedRaised);
        Assert.NotNull(host.Scenes.GetSceneByName("Arena"));
        // The loop stops in the frame that completes the load, so Start has to run within that
        // same frame.
        Assert.Contains("ArenaObject.Start", host.Calls());
    }

    [Fact]
    public void UnloadSceneAsync_DestroysTheScenesObjectsAtCompletion()
    {
        using var host = Create();
        host.Scenes.LoadScene("Main");
        host.Scenes.LoadScene("UI", LoadSceneMode.Additive);
        var ui = Object(host, "UIObject");
        Scene? unloaded = null;
        host.Scenes.sceneUnloaded += s => unloaded = s;

        var op = host.Scenes.UnloadSceneAsync("UI");
        // Read before any frame runs: asking for the unload must not destroy anything yet.
        bool aliveWhilePending = ui.IsAlive();
        host.AdvanceUntil(() => op.isDone, 1f);

        Assert.True(aliveWhilePending);
        Assert.True(op.isDone);
        Assert.False(ui.IsAlive());
        Assert.Contains("UIObject.OnDestroy", host.Calls());
        Assert.Equal("UI", unloaded?.name);
        Assert.Equal(["Main"], host.Scenes.loadedScenes.Select(s => s.name));
    }

    [Fact]
    public void UnloadSceneAsync_OfASceneASingleLoadRemovedFirst_StillCompletes()
    {
        using var host = Create();
        host.Scenes.LoadScene("Main");
        host.Scenes.LoadScene("UI", LoadSceneMode.Additive);

        var unload = host.Scenes.UnloadSceneAsync("UI");
        // This single load removes UI while its unload is still pending. The operation must still
        // complete, or code waiting for it would hang.
        host.Scenes.LoadScene("Arena");
        bool done = host.AdvanceUntil(() => unload.isDone, 1f);

        Assert.True(done);
        Assert.Equal(["Arena"], host.Scenes.loadedScenes.Select(s => s.name));
    }

    [Fact]
    public void UnloadSceneAsync_OfAnUnknownScene_IsDoneAtOnceWithAWarning()
    {
        using var host = Create();

        var op = host.Scenes.UnloadSceneAsync("Nowhere");

        // No frame has run, so the operation has to come back already finished; the only sign of
        // the unknown name is the warning.
        Assert.True(op.isDone);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Nowhere"));
    }

    [Fact]
    public void WaitFor_AnAsyncLoad_ResumesOnceItIsDone()
    {
        using var host = Create();
        host.Scenes.LoadScene("Main");
        var runner = new GameObject("Runner").AddComponent<Runner>();
        // Load() starts a single load, which would otherwise destroy the runner and with it the
        // coroutine that waits for the result.
        GameObject.DontDestroyOnLoad(runner.gameObject);
        bool arenaReadyOnResume = false;

        runner.StartCoroutine(Load());
        host.AdvanceFrames(10);

        Assert.True(arenaReadyOnResume);

        System.Collections.IEnumerator Load()
        {
            yield return Wait.For(host.Scenes.LoadSceneAsync("Arena"));
            // Stays false if the coroutine resumes early or never, since the scene must already be
            // active at this point.
            arenaReadyOnResume = host.Scenes.GetActiveScene()?.name == "Arena";
        }
    }
}

/// <summary>
/// Covers objects created by OnDestroy while a single load is tearing down the old scene: they must
/// go with that scene and not leak into the next.
/// </summary>
public class SceneUnloadSpawnTests
{

    [Fact]
    public void ObjectSpawnedByOnDestroyDuringASingleLoad_GoesWithTheOldScene()
    {
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        GameObject? spawned = null;
        host.Scenes.Register("Old", 0, _ => new GameObject("Spawner").AddComponent<Spawner>(s => s.onDestroy = () =>
        {
            spawned = new GameObject("Debris");
            spawned.AddComponent<Probe>();
        }));
        // The new scene is empty, so any call logged in the frames after the load can only come
        // from the debris.
        host.Scenes.Register("New", 1, _ => { });
        host.Scenes.LoadScene("Old");

        host.Scenes.LoadScene("New");
        host.Calls().Clear();
        host.AdvanceFrames(2);

        // Proves the OnDestroy callback ran; without it the remaining checks would say nothing.
        Assert.NotNull(spawned);
        Assert.False(spawned.IsAlive());
        Assert.Empty(host.Calls());
    }

    private sealed class Spawner : Behaviour
    {
        public Action? onDestroy;
        protected internal override void OnDestroy() => onDestroy?.Invoke();
    }
}
