using System.Numerics;

namespace Voxalon.Engine;

/// <summary>
/// Applies the layout components of a canvas tree, top down: safe areas and size fitters on an
/// element, then its layout group places its children, then the children in turn.
/// </summary>
public static class LayoutSystem
{
    /// <summary>Lays out the subtree now (a canvas does so before drawing whenever something its layout reads changed).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => UpdateTree(root);

    /// <summary>
    /// Something a layout reads changed on the current host (a UI element's placement, a text, a
    /// layout setting, a UI object shown, hidden, enabled, added or moved in its hierarchy): every
    /// root canvas lays itself out again in its next LateUpdate. Called on the main thread by the
    /// setters themselves, only when a value really changes.
    /// </summary>
    internal static void MarkDirty()
    {
        if (GameHost.CurrentOrNull is { } host) UIRegistry.Of(host).layoutVersion++;
    }

    internal static void UpdateTree(RectTransform rt)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.AllComponents;
        // One walk over the components: the fitters apply in their order, and the first live frame,
        // fit and group (what GetComponent would find) after them. Every node of every canvas is
        // visited whenever any layout changes.
        ReferenceFrame? frame = null;
        FitInParent? fit = null;
        HorizontalOrVerticalLayoutGroup? group = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not Behaviour) continue;
            if (c is SafeAreaFitter { enabled: true } sa) ApplySafeArea(sa, rt);
            else if (c is ContentSizeFitter { enabled: true } f) ApplyFitter(f, rt);
            else if (c.IsDestroyed) continue;
            else if (c is ReferenceFrame rf) frame ??= rf;
            else if (c is FitInParent fp) fit ??= fp;
            else if (c is HorizontalOrVerticalLayoutGroup g) group ??= g;
        }
        if (frame != null && frame.enabled) ApplyFrame(frame, rt);
        if (fit != null && fit.enabled) ApplyFit(fit, rt);
        if (group != null && group.enabled) group.SetLayout();
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform child) UpdateTree(child);
    }

    private static void ApplySafeArea(SafeAreaFitter fitter, RectTransform rt)
    {
        var screen = GameHost.Current.Screen;
        if (screen.width <= 0 || screen.height <= 0) return;
        var safe = screen.safeArea;
        // Anchors are fractions of the parent: on a screen 1000 wide, a safe area from 50 to 950
        // gives 0.05 and 0.95. The zero delta and position below leave the rectangle exactly on
        // its anchors.
        rt.anchorMin = new Vector2(safe.xMin / screen.width, safe.yMin / screen.height);
        rt.anchorMax = new Vector2(safe.xMax / screen.width, safe.yMax / screen.height);
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }

    private static void ApplyFrame(ReferenceFrame frame, RectTransform rt)
    {
        var parent = rt.parentRect;
        if (parent == null) return;
        var ps = parent.rect.size;
        var anchored = (rt.anchorMax - rt.anchorMin) * ps;
        float s = 1f;
        if (anchored.X > 1e-3f) s = MathF.Min(s, anchored.X / MathF.Max(1f, frame.referenceSize.X));
        if (anchored.Y > 1e-3f) s = MathF.Min(s, anchored.Y / MathF.Max(1f, frame.referenceSize.Y));
        // Scaled by s about its middle, a frame of the anchored size divided by s fills the same area.
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = anchored / s - anchored;
        rt.fitScale = s;
        rt.fitOffset = Vector2.Zero;
    }

    private static void ApplyFit(FitInParent fit, RectTransform rt)
    {
        var parent = rt.parentRect;
        if (parent == null) return;
        var pr = parent.rect;
        var r = rt.RectIn(pr);
        float my = fit.verticalMargin >= 0f ? fit.verticalMargin : fit.margin;
        float availW = pr.width - 2f * fit.margin, availH = pr.height - 2f * my;
        float s = 1f;
        if (r.width > 1e-3f && availW > 0f) s = MathF.Min(s, availW / r.width);
        if (r.height > 1e-3f && availH > 0f) s = MathF.Min(s, availH / r.height);
        // The rectangle scaled about the pivot, then moved back inside the margins where it sticks out.
        var pivot = rt.PivotPositionIn(pr);
        float x0 = pivot.X + (r.xMin - pivot.X) * s, x1 = pivot.X + (r.xMax - pivot.X) * s;
        float y0 = pivot.Y + (r.yMin - pivot.Y) * s, y1 = pivot.Y + (r.yMax - pivot.Y) * s;
        rt.fitScale = s;
        rt.fitOffset = new Vector2(Shift(x0, x1, pr.xMin + fit.margin, pr.xMax - fit.margin), Shift(y0, y1, pr.yMin + my, pr.yMax - my));
    }

    private static float Shift(float lo, float hi, float min, float max)
    {
        if (hi - lo >= max - min) return (min + max) / 2f - (lo + hi) / 2f;
        if (lo < min) return min - lo;
        if (hi > max) return max - hi;
        return 0f;
    }

    private static void ApplyFitter(ContentSizeFitter f, RectTransform rt)
    {
        // Width is set before height, because the height of wrapped text depends on its width.
        if (f.horizontalFit == ContentSizeFitter.FitMode.PreferredSize)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, ContentPreferred(rt, 0));
        if (f.verticalFit == ContentSizeFitter.FitMode.PreferredSize)
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, ContentPreferred(rt, 1));
    }

    /// <summary>
    /// Ignores the element's own LayoutElement; GetPreferred adds that. An enabled group takes
    /// precedence over text, and its GetPreferredSize can call back into GetPreferred for nested
    /// children.
    /// </summary>
    private static float ContentPreferred(RectTransform rt, int axis)
    {
        var group = rt.gameObject.GetComponent<HorizontalOrVerticalLayoutGroup>();
        if (group != null && group.enabled) return group.GetPreferredSize(axis);
        var text = rt.gameObject.GetComponent<Text>();
        if (text != null && text.enabled) return axis == 0 ? text.preferredWidth : text.preferredHeight;
        return rt.rect.size[axis];
    }

    /// <summary>Fills <paramref name="list"/> with the active children a layout group places (those without ignoreLayout).</summary>
    internal static List<RectTransform> Children(RectTransform rt, List<RectTransform> list)
    {
        // The caller's list is emptied and returned, so a caller must not pass one it is still
        // iterating.
        list.Clear();
        for (int i = 0; i < rt.childCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform c || !c.gameObject.activeSelf || c.IsDestroyed) continue;
            var le = c.gameObject.GetComponent<LayoutElement>();
            if (le != null && le.enabled && le.ignoreLayout) continue;
            list.Add(c);
        }
        return list;
    }

    private static LayoutElement? Element(RectTransform rt)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        return le != null && le.enabled ? le : null;
    }

    /// <summary>Preferred size along an axis: a layout element's, else its group's or text's, else its current size.</summary>
    public static float GetPreferred(RectTransform rt, int axis)
    {
        var le = Element(rt);
        float p = le == null ? -1 : axis == 0 ? le.preferredWidth : le.preferredHeight;
        // Zero counts as set; only a negative value falls through to the content. The minimum wins
        // over a smaller preference: preferred 40 with minimum 60 gives 60.
        if (p >= 0) return MathF.Max(p, GetMin(rt, axis));
        return MathF.Max(ContentPreferred(rt, axis), GetMin(rt, axis));
    }

    public static float GetMin(RectTransform rt, int axis)
    {
        var le = Element(rt);
        float m = le == null ? -1 : axis == 0 ? le.minWidth : le.minHeight;
        // An unset minimum of -1 becomes 0, so callers can sum the results directly.
        return MathF.Max(0f, m);
    }

    public static float GetFlexible(RectTransform rt, int axis)
    {
        var le = Element(rt);
        return le == null ? 0f : MathF.Max(0f, axis == 0 ? le.flexibleWidth : le.flexibleHeight);
    }
}
