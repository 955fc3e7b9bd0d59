using System.Numerics;

namespace Voxalon.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent's rectangle by anchors
/// (fractions of the parent), a pivot (fraction of itself), an anchored position and a size delta.
/// Units are canvas units (the 1080 x 1920 reference); y grows upwards.
/// </summary>
public class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Set by layout groups and the safe-area fitter: the rectangle they assigned, overriding anchors.</summary>
    internal Rect? drivenRect;

    /// <summary>This element's size in canvas units given its parent's size.</summary>
    public Vector2 SizeIn(Vector2 parentSize) => (anchorMax - anchorMin) * parentSize + sizeDelta;

    /// <summary>This element's rectangle in its parent's local space, where the parent's rectangle is <paramref name="parentRect"/>.</summary>
    public Rect RectIn(Rect parentRect)
    {
        if (drivenRect is { } d) return d;
        var ps = parentRect.size;
        var size = SizeIn(ps);
        var aMin = new Vector2(parentRect.x, parentRect.y) + anchorMin * ps;
        var aMax = new Vector2(parentRect.x, parentRect.y) + anchorMax * ps;
        var pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition;
        var min = pivotPos - size * pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Stretches to fill the parent.</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
        return this;
    }

    protected internal override void OnCopiedFrom(Component original, ObjectCopier copier)
    {
        if (original is RectTransform o)
        {
            anchorMin = o.anchorMin; anchorMax = o.anchorMax; pivot = o.pivot;
            anchoredPosition = o.anchoredPosition; sizeDelta = o.sizeDelta;
        }
    }
}
