using System.Numerics;

namespace Voxalon.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent's rectangle by anchors
/// (fractions of the parent), a pivot (fraction of itself), an anchored position and a size delta.
/// Units are canvas units (the 1080 x 1920 reference); y grows upwards. The element's local space
/// has its origin at the pivot; <see cref="Transform.localScale"/> (x, y) and the Z rotation of
/// <see cref="Transform.localRotation"/> apply about the pivot, to the element and its children.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }

    // Any change of the placement lays the canvas out again (LayoutSystem.MarkDirty).
    [Authored] private Vector2 _anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; LayoutSystem.MarkDirty(); } }
    [Authored] private Vector2 _anchorMax = new(0.5f, 0.5f);
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; LayoutSystem.MarkDirty(); } }
    [Authored] private Vector2 _pivot = new(0.5f, 0.5f);
    public Vector2 pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; LayoutSystem.MarkDirty(); } }
    [Authored] private Vector2 _anchoredPosition;
    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition == value) return; _anchoredPosition = value; LayoutSystem.MarkDirty(); } }
    [Authored] private Vector2 _sizeDelta = new(100f, 100f);
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; LayoutSystem.MarkDirty(); } }

    /// <summary>Press feedback of a button: an extra scale about the pivot and a shift, on top of the authored values.</summary>
    internal float feedbackScale = 1f;
    internal Vector2 feedbackOffset;

    /// <summary>Shrink and shift a <see cref="FitInParent"/> applies so the element stays inside its parent; not authored.</summary>
    internal float fitScale = 1f;
    internal Vector2 fitOffset;

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>This element's size in canvas units given its parent's size.</summary>
    public Vector2 SizeIn(Vector2 parentSize) => (anchorMax - anchorMin) * parentSize + sizeDelta;

    /// <summary>This element's rectangle in its own local space (origin at the pivot).</summary>
    public Rect rect
    {
        get
        {
            var size = RootCanvas() is { } own ? own.canvasSize : SizeIn(parentRect?.rect.size ?? Vector2.Zero);
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Where the pivot lies in the parent's local space, for a parent rectangle <paramref name="parentRect"/> (in that space).</summary>
    public Vector2 PivotPositionIn(Rect parentRect)
    {
        var ps = parentRect.size;
        var origin = new Vector2(parentRect.x, parentRect.y);
        var aMin = origin + anchorMin * ps;
        var aMax = origin + anchorMax * ps;
        return aMin + (aMax - aMin) * pivot + anchoredPosition;
    }

    /// <summary>This element's rectangle in its parent's local space, where the parent's rectangle is <paramref name="parentRect"/>.</summary>
    public Rect RectIn(Rect parentRect)
    {
        var size = SizeIn(parentRect.size);
        var min = PivotPositionIn(parentRect) - size * pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The matrix from this element's local space to its parent's, given the parent's local rectangle.</summary>
    public Matrix3x2 LocalToParent(Rect parentRect)
    {
        var s = new Vector2(localScale.X, localScale.Y) * (feedbackScale * fitScale);
        var q = localRotation;
        float angle = 2f * MathF.Atan2(q.Z, q.W);
        var m = Matrix3x2.CreateScale(s);
        if (MathF.Abs(angle) > 1e-6f) m *= Matrix3x2.CreateRotation(angle);
        m *= Matrix3x2.CreateTranslation(PivotPositionIn(parentRect) + feedbackOffset + fitOffset);
        return m;
    }

    /// <summary>The nearest ancestor (not this) that is a UI element, or null at a root.</summary>
    public RectTransform? parentRect
    {
        get
        {
            for (var p = parent; p != null; p = p.parent)
                if (p is RectTransform r) return r;
            return null;
        }
    }

    /// <summary>The root canvas this element is drawn by, or null outside a canvas.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = this; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>The canvas on this element when it is a root canvas (whose rectangle is the whole screen).</summary>
    private Canvas? RootCanvas() => gameObject.GetComponent<Canvas>() is { } own && own.IsRootCanvas ? own : null;

    /// <summary>Local space to canvas units (origin at the canvas's lower-left corner).</summary>
    public Matrix3x2 localToCanvasMatrix
    {
        get
        {
            if (RootCanvas() is { } own)
                return Matrix3x2.CreateTranslation(own.canvasSize * pivot);
            var p = parentRect;
            if (p == null) return LocalToParent(new Rect(0, 0, 0, 0));
            return LocalToParent(p.rect) * p.localToCanvasMatrix;
        }
    }

    /// <summary>Local space to screen pixels (origin at the window's lower-left corner).</summary>
    public Matrix3x2 localToScreenMatrix
    {
        get
        {
            var c = canvas;
            var m = localToCanvasMatrix;
            return c == null ? m : m * Matrix3x2.CreateScale(c.scaleFactor);
        }
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with the four corners in screen pixels (from the bottom-left of
    /// the window): bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Vector2[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = rect;
        var m = localToScreenMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>The axis-aligned rectangle covered on screen, in pixels from the bottom-left.</summary>
    public Rect GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        var r = rect;
        var m = localToScreenMatrix;
        c[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        c[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        c[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        c[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        return Bounds(c);
    }

    internal static Rect Bounds(ReadOnlySpan<Vector2> c)
    {
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (int i = 1; i < c.Length; i++)
        {
            x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
            y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Converts a screen point (pixels from the bottom-left) into this element's local space; false if the transform is degenerate.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(localToScreenMatrix, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>True when the screen point lies inside this element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var p) && rect.Contains(p);

    /// <summary>The pivot's position in canvas units (origin at the canvas's lower-left corner).</summary>
    public Vector2 canvasPosition => Vector2.Transform(Vector2.Zero, localToCanvasMatrix);

    /// <summary>The pivot's position in screen pixels; setting it moves the element there.</summary>
    public Vector2 screenPosition
    {
        get => Vector2.Transform(Vector2.Zero, localToScreenMatrix);
        set
        {
            var cur = screenPosition;
            var p = parentRect;
            if (p == null) return;
            if (!Matrix3x2.Invert(p.localToScreenMatrix, out var inv)) return;
            var a = Vector2.Transform(cur, inv);
            var b = Vector2.Transform(value, inv);
            anchoredPosition += b - a;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = parentRect?.rect.size ?? Vector2.Zero;
        var d = sizeDelta;
        if (axis == Axis.Horizontal) d.X = size - (anchorMax.X - anchorMin.X) * parentSize.X;
        else d.Y = size - (anchorMax.Y - anchorMin.Y) * parentSize.Y;
        sizeDelta = d;
    }

    /// <summary>Stretches to fill the parent.</summary>
    public RectTransform Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Stretches to fill the parent less an inset on each side (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left, float bottom, float right, float top)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f, 0.5f);
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Anchors all four corners at one point of the parent (fractions) with a fixed size and position.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        sizeDelta = size;
        anchoredPosition = position;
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
