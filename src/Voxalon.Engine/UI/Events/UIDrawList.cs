using System.Numerics;

namespace Voxalon.Engine;

/// <summary>One graphic to draw (or hit), as a walk of the canvases found it.</summary>
public struct UIDrawItem
{
    public Graphic graphic;
    public Canvas canvas;
    /// <summary>The graphic's local space to screen pixels (from the bottom-left).</summary>
    public Matrix3x2 localToScreen;
    /// <summary>The graphic's rectangle in its local space.</summary>
    public Rect rect;
    /// <summary>Product of the canvas groups above it.</summary>
    public float alpha;
    public bool blocksRaycasts;
    public bool hasClip;
    /// <summary>The masks above it, intersected, in screen pixels.</summary>
    public Rect clip;
}

/// <summary>
/// Walks every enabled root canvas in draw order (sorting order, then hierarchy; parents before
/// children) and lists the graphics of active objects with their transforms, alpha and clipping.
/// The renderer draws the list front to back as listed; the event system hits it in reverse.
/// </summary>
public sealed class UIDrawList
{
    public readonly List<UIDrawItem> items = new();

    public void Build(GameHost host) => Build(host, forHitsAt: null);

    /// <summary>
    /// Lists only what a raycast at <paramref name="point"/> can hit: raycast targets under canvas
    /// groups that block raycasts. Subtrees that cannot take it are not walked (a group that lets
    /// raycasts through, unless a group below ignores it; a mask that leaves the point outside),
    /// so hit-testing every frame costs a fraction of a full list. Hits come out as from <see cref="Build(GameHost)"/>.
    /// </summary>
    public void BuildForHits(GameHost host, Vector2 point) => Build(host, forHitsAt: point);

    private Vector2? _hitPoint;

    private void Build(GameHost host, Vector2? forHitsAt)
    {
        items.Clear();
        _hitPoint = forHitsAt;
        foreach (var canvas in UIRegistry.Of(host).SortedRootCanvases(host))
        {
            var rt = canvas.rectTransform;
            var size = canvas.canvasSize;
            var rect = new Rect(-rt.pivot.X * size.X, -rt.pivot.Y * size.Y, size.X, size.Y);
            var m = Matrix3x2.CreateTranslation(size * rt.pivot) * Matrix3x2.CreateScale(canvas.scaleFactor);
            Visit(canvas, rt, rect, m, 1f, true, false, default);
        }
    }

    private void Visit(Canvas canvas, RectTransform rt, Rect rect, Matrix3x2 m, float alpha, bool blocks, bool hasClip, Rect clip)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy || go.IsDestroyed) return;
        var comps = go.AllComponents;
        Graphic? graphic = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.enabled && !g.IsDestroyed:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                    break;
                case RectMask2D mask when mask.enabled && !mask.IsDestroyed:
                {
                    var r = ScreenBounds(rect, m);
                    clip = hasClip ? Intersect(clip, r) : r;
                    hasClip = true;
                    break;
                }
                case Graphic gr when gr.enabled && !gr.IsDestroyed && graphic == null:
                    graphic = gr;
                    break;
            }
        }
        if (_hitPoint is { } point)
        {
            if (graphic != null && (!graphic.raycastTarget || !blocks)) graphic = null;
            if (hasClip && !clip.Contains(point)) return;
            if (!blocks && !AnyGroupTakesRaycastsAgain(rt)) return;
        }
        if (graphic != null)
            items.Add(new UIDrawItem { graphic = graphic, canvas = canvas, localToScreen = m, rect = rect, alpha = alpha, blocksRaycasts = blocks, hasClip = hasClip, clip = clip });
        var t = rt;
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is not RectTransform child) continue;
            var size = child.SizeIn(rect.size);
            var childRect = new Rect(-child.pivot.X * size.X, -child.pivot.Y * size.Y, size.X, size.Y);
            Visit(canvas, child, childRect, child.LocalToParent(rect) * m, alpha, blocks, hasClip, clip);
        }
    }

    /// <summary>Whether a group below <paramref name="rt"/> ignores the groups above it and blocks raycasts again.</summary>
    private static bool AnyGroupTakesRaycastsAgain(RectTransform rt)
    {
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform child) continue;
            var go = child.gameObject;
            if (!go.activeInHierarchy || go.IsDestroyed) continue;
            var comps = go.AllComponents;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is CanvasGroup { enabled: true, IsDestroyed: false, ignoreParentGroups: true, blocksRaycasts: true }) return true;
            if (AnyGroupTakesRaycastsAgain(child)) return true;
        }
        return false;
    }

    internal static Rect ScreenBounds(Rect r, Matrix3x2 m)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        c[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        c[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        c[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        return RectTransform.Bounds(c);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Graphics under a screen point, front-most first, that take raycasts.</summary>
    public void Raycast(Vector2 screen, List<RaycastResult> results)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            var g = it.graphic;
            if (!g.raycastTarget || !it.blocksRaycasts || g.IsDestroyed || !g.isActiveAndEnabled) continue;
            if (it.hasClip && !it.clip.Contains(screen)) continue;
            if (!Matrix3x2.Invert(it.localToScreen, out var inv)) continue;
            var local = Vector2.Transform(screen, inv);
            if (!it.rect.Contains(local) || !g.IsRaycastLocationValid(local, it.rect)) continue;
            results.Add(new RaycastResult(g.gameObject, g, screen, items.Count - 1 - i));
        }
    }
}
