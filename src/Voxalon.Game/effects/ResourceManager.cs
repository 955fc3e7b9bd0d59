using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Effects;

/// <summary>
/// The pools of short-lived effects, made once when the scene starts and handed out again and
/// again by tag. Each pool is a ring: the oldest object is reused once it has deactivated itself;
/// while the oldest is still busy the pool grows by one copy, for good. Nothing is handed back.
/// </summary>
public class ResourceManager : Behaviour
{
    public const string MissingPoolMessage = "Pool does not exist ";
    /// <summary>Logged (followed by the tag) when two entries share a tag; the set-up stops there.</summary>
    public const string DuplicatePoolMessage = "An item with the same key has already been added. Key: ";

    public sealed class Pool
    {
        public string tag = "";
        public GameObject? template;
        public int size = 1;
    }

    public List<Pool> pools = new();

    private readonly Dictionary<string, Queue<GameObject>> _poolDictionary = new();
    private readonly Dictionary<string, GameObject?> _templates = new();

    /// <summary>The pools by tag, oldest object first.</summary>
    public IReadOnlyDictionary<string, Queue<GameObject>> poolDictionary => _poolDictionary;

    /// <summary>The last manager created (there is no check for a second one).</summary>
    public static ResourceManager? Instance => Singleton.Get<ResourceManager>();
    /// <summary>The instance for a caller that cannot work without it (see <see cref="Singleton.Require{T}"/>).</summary>
    public static ResourceManager? Require(object caller) => Singleton.Require<ResourceManager>(caller);

    protected override void Awake()
    {
        Host.SetSingleton(this);
        Init();
    }

    protected override void OnDestroy() => Singleton.Release(this);

    /// <summary>Builds every pool of <see cref="pools"/>, in list order; a tag used twice stops the set-up there.</summary>
    public void Init()
    {
        _poolDictionary.Clear();
        _templates.Clear();
        foreach (var pool in pools)
        {
            var queue = new Queue<GameObject>();
            for (int i = 0; i < pool.size && pool.template != null; i++) queue.Enqueue(MakeInactiveCopy(pool.template));
            if (!_poolDictionary.TryAdd(pool.tag, queue))
            {
                foreach (var o in queue) GameObject.Destroy(o);
                Debug.LogError(DuplicatePoolMessage + pool.tag);
                return;
            }
            _templates[pool.tag] = pool.template;
        }
    }

    private GameObject MakeInactiveCopy(GameObject template)
    {
        var copy = GameObject.Instantiate(template, transform);
        copy.SetActive(false);
        return copy;
    }

    /// <summary>An object of the pool <paramref name="tag"/>, activated and placed at <paramref name="position"/>; none if there is no such pool.</summary>
    public GameObject? SpawnFromPool(string tag, Vector3 position)
    {
        if (!_poolDictionary.TryGetValue(tag, out var queue))
        {
            Debug.Log(MissingPoolMessage + tag);
            return null;
        }
        // A pool made with no objects makes its first one now and from then on is a pool of one.
        if (queue.Count == 0)
        {
            var template = _templates.GetValueOrDefault(tag);
            if (template == null) return null;
            queue.Enqueue(MakeInactiveCopy(template));
        }

        var front = queue.Peek();
        GameObject handed;
        if (front.activeInHierarchy)
        {
            // Still busy: a copy of it as it is now joins the ring (without the spawn call).
            handed = GameObject.Instantiate(front, transform);
            handed.SetActive(true);
            handed.transform.position = position;
        }
        else
        {
            queue.Dequeue();
            handed = front;
            handed.SetActive(true);
            handed.transform.position = position;
            handed.GetComponent<IPooledObject>()?.OnObjectSpawn();
        }
        queue.Enqueue(handed);
        return handed;
    }

    /// <summary>Replaces the contents of the pool <paramref name="tag"/> with as many fresh, inactive copies of <paramref name="template"/>.</summary>
    public void UpdatePool(string tag, GameObject template)
    {
        if (!_poolDictionary.TryGetValue(tag, out var queue)) return;
        int n = queue.Count;
        while (queue.Count > 0) GameObject.Destroy(queue.Dequeue());
        for (int i = 0; i < n; i++) queue.Enqueue(MakeInactiveCopy(template));
        _templates[tag] = template;
    }
}
