namespace Voxalon.Engine;

/// <summary>A loaded (or loading) scene: a name, a build index and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public string name { get; }
    public int buildIndex { get; }
    /// <summary>False while its builder runs; objects of a scene awake when it becomes loaded.</summary>
    public bool isLoaded { get; internal set; }
    /// <summary>True for the scene that holds objects kept across single loads.</summary>
    public bool isDontDestroyOnLoad { get; }

    internal Scene(string name, int buildIndex, bool dontDestroy = false)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        isDontDestroyOnLoad = dontDestroy;
    }

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;
    public int rootCount => roots.Count;

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);
    internal void MoveRoot(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => $"Scene '{name}' ({buildIndex})";
}

public enum LoadSceneMode { Single, Additive }

/// <summary>An operation that completes over later frames; polled once per frame.</summary>
public class AsyncOperation
{
    /// <summary>0 to 1; 1 when done.</summary>
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>Raised on the main thread in the frame the operation completes.</summary>
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }

    internal static AsyncOperation Done()
    {
        var op = new AsyncOperation();
        op.progress = 1f;
        op.isDone = true;
        return op;
    }
}
