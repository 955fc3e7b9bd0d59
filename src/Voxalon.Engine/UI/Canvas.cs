using System.Numerics;

namespace Voxalon.Engine;

/// <summary>How a canvas turns the window size into its scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>The whole reference area always fits: scale = min(width / 1080, height / 1920); the canvas grows along the other axis.</summary>
    Expand,
    /// <summary>Scale = window width / reference width; the canvas height follows the window.</summary>
    MatchWidth,
    /// <summary>Scale = window height / reference height; the canvas width follows the window.</summary>
    MatchHeight,
}

/// <summary>
/// A screen overlay: the root of a UI tree drawn over the 3D scene. Its rectangle covers the window in
/// canvas units: the window's pixels divided by <see cref="scaleFactor"/>, computed from the
/// 1080 x 1920 reference. The game is portrait, so the default <see cref="CanvasScaleMode.Expand"/>
/// keeps the whole reference area visible in any window (540 x 960 gives 0.5 exactly); a wider window
/// gives a wider canvas. Canvases draw in ascending <see cref="sortingOrder"/>, ties in hierarchy order.
/// Layout groups, size fitters and safe areas of the tree are applied in LateUpdate, after game code ran.
/// </summary>
[ExecutionOrder(1_000_000)]
public class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public int sortingOrder;
    public Vector2 referenceResolution = DefaultReferenceResolution;
    public CanvasScaleMode scaleMode = CanvasScaleMode.Expand;

    private GameHost? _host;

    /// <summary>The scale factor for a window of the given pixel size.</summary>
    public static float ComputeScaleFactor(float screenWidth, float screenHeight, Vector2 reference, CanvasScaleMode mode)
    {
        float sx = screenWidth / MathF.Max(1f, reference.X), sy = screenHeight / MathF.Max(1f, reference.Y);
        float s = mode switch
        {
            CanvasScaleMode.MatchWidth => sx,
            CanvasScaleMode.MatchHeight => sy,
            _ => MathF.Min(sx, sy),
        };
        return s > 1e-6f ? s : 1e-6f;
    }

    private ScreenInfo ScreenOf => (_host ?? GameHost.Current).Screen;

    /// <summary>Screen pixels per canvas unit: the window's fit to the reference times the player's UI scale.</summary>
    public float scaleFactor
    {
        get
        {
            var host = _host ?? GameHost.Current;
            var s = host.Screen;
            return ComputeScaleFactor(s.width, s.height, referenceResolution, scaleMode) * UIScale.Of(host);
        }
    }

    /// <summary>The canvas's size in canvas units (the window divided by the scale factor).</summary>
    public Vector2 canvasSize
    {
        get { var s = ScreenOf; return new Vector2(s.width, s.height) / scaleFactor; }
    }

    /// <summary>The window in pixels.</summary>
    public Rect pixelRect { get { var s = ScreenOf; return new Rect(0, 0, s.width, s.height); } }

    /// <summary>False for a canvas nested in another: that one is laid out and drawn as part of its root.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"The canvas '{name}' needs a UI object (GameObject.CreateUI).");

    /// <summary>Screen pixels (from the bottom-left) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 pixels) => pixels / scaleFactor;

    /// <summary>Canvas units to screen pixels (from the bottom-left).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasUnits) => canvasUnits * scaleFactor;

    protected internal override void Awake()
    {
        _host = GameHost.Current;
        if (transform is not RectTransform) Host.Log.Error($"The canvas '{name}' is not on a UI object and draws nothing.");
    }

    protected internal override void OnEnable()
    {
        _laidOut = false;
        UIRegistry.Of(_host ?? GameHost.Current).canvases.Add(this);
    }

    protected internal override void OnDisable() => UIRegistry.Of(_host ?? GameHost.Current).canvases.Remove(this);

    // What the last layout saw: the change count and what no setter reports (the window, the scale, the font).
    private bool _laidOut;
    private int _laidOutVersion;
    private (int width, int height, Rect safeArea, float scale, IFontMetrics? metrics, TextSpriteAsset? sprites) _laidOutFor;

    /// <summary>
    /// Lays the tree out when anything it reads changed since the last time: a setter's report
    /// (<see cref="LayoutSystem.MarkDirty"/>), the window's size or safe area, the scale factor (the
    /// player's UI scale included), the font. A layout that moves something counts as a change
    /// too, so nested fitters settle over the next frames as they did when every frame laid out.
    /// </summary>
    protected internal override void LateUpdate()
    {
        if (!IsRootCanvas || transform is not RectTransform rt) return;
        var host = _host ?? GameHost.Current;
        var registry = UIRegistry.Of(host);
        var s = host.Screen;
        var seen = (s.width, s.height, s.safeArea, scaleFactor, host.GetSingleton<IFontMetrics>(), host.GetSingleton<TextSpriteAsset>());
        if (_laidOut && _laidOutVersion == registry.layoutVersion && seen == _laidOutFor) return;
        _laidOut = true;
        _laidOutVersion = registry.layoutVersion;
        _laidOutFor = seen;
        registry.layoutsRun++;
        LayoutSystem.UpdateTree(rt);
    }

    /// <summary>Applies layout groups, size fitters and safe areas of every enabled canvas now.</summary>
    public static void ForceUpdateCanvases()
    {
        var registry = UIRegistry.Of(GameHost.Current);
        foreach (var c in registry.canvases.ToArray())
            if (c.isActiveAndEnabled && c.IsRootCanvas && c.transform is RectTransform rt)
            {
                registry.layoutsRun++;
                LayoutSystem.UpdateTree(rt);
            }
    }
}

/// <summary>
/// The player's UI scale for every canvas of a host (1 = as designed): larger makes everything on the
/// canvases bigger, and the canvases smaller in canvas units, so layouts must fit a smaller area.
/// </summary>
public static class UIScale
{
    public const float Min = 0.5f, Max = 2f;

    private sealed class Value { public float scale = 1f; }

    public static float Of(GameHost host) => host.State<Value>().scale;

    /// <summary>Sets the scale (clamped to <see cref="Min"/>..<see cref="Max"/>); the next layout uses it.</summary>
    public static void Set(GameHost host, float scale) => host.State<Value>().scale = Math.Clamp(scale, Min, Max);
}

/// <summary>The UI objects of one host that the event system and the renderer walk.</summary>
internal sealed class UIRegistry
{
    public readonly List<Canvas> canvases = new();
    public readonly List<WorldLabel> worldLabels = new();
    /// <summary>Counts changes that need a new layout (<see cref="LayoutSystem.MarkDirty"/>).</summary>
    public int layoutVersion;
    /// <summary>Layouts of a root canvas run so far (for tests and the bench: a quiet frame runs none).</summary>
    public int layoutsRun;
    public EventSystem? eventSystem;
    private readonly List<Canvas> _sorted = new();
    private GameHost? _sortHost;
    private Comparison<Canvas>? _compare;

    public static UIRegistry Of(GameHost host) => host.State<UIRegistry>();

    /// <summary>Enabled root canvases in draw order: sorting order, then scene and hierarchy order.</summary>
    public List<Canvas> SortedRootCanvases(GameHost host)
    {
        _sorted.Clear();
        foreach (var c in canvases)
            if (c.isActiveAndEnabled && c.IsRootCanvas && c.transform is RectTransform) _sorted.Add(c);
        if (_sorted.Count > 1)
        {
            _sortHost = host;
            _compare ??= (a, b) =>
            {
                int s = a.sortingOrder.CompareTo(b.sortingOrder);
                return s != 0 ? s : HierarchyOrder.Compare(_sortHost!, a.transform, b.transform);
            };
            _sorted.Sort(_compare);
        }
        return _sorted;
    }
}
