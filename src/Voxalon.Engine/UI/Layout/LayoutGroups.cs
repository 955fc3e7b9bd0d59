using System.Numerics;

namespace Voxalon.Engine;

/// <summary>Insets of a layout group, in canvas units.</summary>
public struct RectOffset : IEquatable<RectOffset>
{
    public float left, right, top, bottom;
    public readonly bool Equals(RectOffset o) => left == o.left && right == o.right && top == o.top && bottom == o.bottom;
    public override readonly bool Equals(object? obj) => obj is RectOffset o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(left, right, top, bottom);
    public static bool operator ==(RectOffset a, RectOffset b) => a.Equals(b);
    public static bool operator !=(RectOffset a, RectOffset b) => !a.Equals(b);
    public RectOffset(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public static RectOffset All(float v) => new(v, v, v, v);
    public readonly float horizontal => left + right;
    public readonly float vertical => top + bottom;
}

/// <summary>Overrides what a layout group reads from a child: its minimum, preferred and flexible sizes, or leaves it out.</summary>
public class LayoutElement : Behaviour
{
    [Authored] private bool _ignoreLayout;
    /// <summary>The child is placed by nobody: the group skips it.</summary>
    public bool ignoreLayout { get => _ignoreLayout; set { if (_ignoreLayout == value) return; _ignoreLayout = value; LayoutSystem.MarkDirty(); } }
    // Negative sizes mean "not set".
    [Authored] private float _minWidth = -1;
    public float minWidth { get => _minWidth; set { if (_minWidth == value) return; _minWidth = value; LayoutSystem.MarkDirty(); } }
    [Authored] private float _minHeight = -1;
    public float minHeight { get => _minHeight; set { if (_minHeight == value) return; _minHeight = value; LayoutSystem.MarkDirty(); } }
    [Authored] private float _preferredWidth = -1;
    public float preferredWidth { get => _preferredWidth; set { if (_preferredWidth == value) return; _preferredWidth = value; LayoutSystem.MarkDirty(); } }
    [Authored] private float _preferredHeight = -1;
    public float preferredHeight { get => _preferredHeight; set { if (_preferredHeight == value) return; _preferredHeight = value; LayoutSystem.MarkDirty(); } }
    [Authored] private float _flexibleWidth = -1;
    public float flexibleWidth { get => _flexibleWidth; set { if (_flexibleWidth == value) return; _flexibleWidth = value; LayoutSystem.MarkDirty(); } }
    [Authored] private float _flexibleHeight = -1;
    public float flexibleHeight { get => _flexibleHeight; set { if (_flexibleHeight == value) return; _flexibleHeight = value; LayoutSystem.MarkDirty(); } }
}

/// <summary>Resizes its own rectangle to the preferred size of its content (a scroll list's content).</summary>
public class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, PreferredSize }
    [Authored] private FitMode _horizontalFit = FitMode.Unconstrained;
    public FitMode horizontalFit { get => _horizontalFit; set { if (_horizontalFit == value) return; _horizontalFit = value; LayoutSystem.MarkDirty(); } }
    [Authored] private FitMode _verticalFit = FitMode.Unconstrained;
    public FitMode verticalFit { get => _verticalFit; set { if (_verticalFit == value) return; _verticalFit = value; LayoutSystem.MarkDirty(); } }
}

/// <summary>
/// Keeps its element inside its parent's rectangle less <see cref="margin"/>: shrinks it about its
/// pivot (never grows it) when it is larger, then shifts it back inside. A card designed for a tall
/// window stays whole in a short or wide one, text and all, without changing its authored size.
/// </summary>
public class FitInParent : Behaviour
{
    [Authored] private float _margin = 24f;
    /// <summary>Canvas units kept free at the left and right edges of the parent.</summary>
    public float margin { get => _margin; set { if (_margin == value) return; _margin = value; LayoutSystem.MarkDirty(); } }
    [Authored] private float _verticalMargin = -1f;
    /// <summary>Canvas units kept free at the top and bottom edges; negative: the same as <see cref="margin"/>.</summary>
    public float verticalMargin { get => _verticalMargin; set { if (_verticalMargin == value) return; _verticalMargin = value; LayoutSystem.MarkDirty(); } }

    protected internal override void OnDisable()
    {
        if (transform is RectTransform rt) { rt.fitScale = 1f; rt.fitOffset = Vector2.Zero; }
    }
}

/// <summary>
/// Gives a full-screen layout at least the area it was designed for: stretched over its parent, it
/// grows to <see cref="referenceSize"/> where the parent is smaller (a small window, a large UI
/// scale) and is shrunk as a whole to fit again, so its edge-anchored parts keep their places
/// relative to each other instead of running into each other or off the screen.
/// </summary>
public class ReferenceFrame : Behaviour
{
    [Authored] private Vector2 _referenceSize = new(1080f, 1920f);
    public Vector2 referenceSize { get => _referenceSize; set { if (_referenceSize == value) return; _referenceSize = value; LayoutSystem.MarkDirty(); } }

    protected internal override void OnDisable()
    {
        if (transform is RectTransform rt) { rt.fitScale = 1f; rt.fitOffset = Vector2.Zero; }
    }
}

/// <summary>Marks decoration meant to run off the screen's edges (background glows); layout checks pass over it.</summary>
public class BleedsOffScreen : Behaviour
{
}

/// <summary>Keeps its rectangle inside the screen's safe area (clear of notches and system bars).</summary>
public class SafeAreaFitter : Behaviour
{
}

/// <summary>
/// Places its active children in a row or column: padding, spacing, an alignment for the block
/// they form, optionally controlling their sizes (from their preferred sizes) and expanding them to
/// share the free space. A change of size, order or activity of a child lays the canvas out again
/// before the next drawn frame, so it shows there.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : Behaviour
{
    [Authored] private RectOffset _padding;
    public RectOffset padding { get => _padding; set { if (_padding == value) return; _padding = value; LayoutSystem.MarkDirty(); } }
    [Authored] private float _spacing;
    public float spacing { get => _spacing; set { if (_spacing == value) return; _spacing = value; LayoutSystem.MarkDirty(); } }
    [Authored] private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    public TextAnchor childAlignment { get => _childAlignment; set { if (_childAlignment == value) return; _childAlignment = value; LayoutSystem.MarkDirty(); } }
    [Authored] private bool _childControlWidth;
    public bool childControlWidth { get => _childControlWidth; set { if (_childControlWidth == value) return; _childControlWidth = value; LayoutSystem.MarkDirty(); } }
    [Authored] private bool _childControlHeight;
    public bool childControlHeight { get => _childControlHeight; set { if (_childControlHeight == value) return; _childControlHeight = value; LayoutSystem.MarkDirty(); } }
    [Authored] private bool _childForceExpandWidth;
    public bool childForceExpandWidth { get => _childForceExpandWidth; set { if (_childForceExpandWidth == value) return; _childForceExpandWidth = value; LayoutSystem.MarkDirty(); } }
    [Authored] private bool _childForceExpandHeight;
    public bool childForceExpandHeight { get => _childForceExpandHeight; set { if (_childForceExpandHeight == value) return; _childForceExpandHeight = value; LayoutSystem.MarkDirty(); } }

    internal abstract bool vertical { get; }

    // Scratch space reused every frame; each group has its own, so nested groups can measure while an outer one lays out.
    private readonly List<RectTransform> _kids = new(), _measureKids = new();
    private float[] _slotSize = Array.Empty<float>(), _childSize = Array.Empty<float>();

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Size along an axis the children need: padding, spacing and their preferred sizes.</summary>
    public float GetPreferredSize(int axis)
    {
        var kids = LayoutSystem.Children(rectTransform, _measureKids);
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        bool along = (axis == 1) == vertical;
        bool control = axis == 0 ? childControlWidth : childControlHeight;
        float total = 0f;
        for (int i = 0; i < kids.Count; i++)
        {
            float s = control ? LayoutSystem.GetPreferred(kids[i], axis) : kids[i].rect.size[axis];
            total = along ? total + s : MathF.Max(total, s);
        }
        if (along && kids.Count > 1) total += spacing * (kids.Count - 1);
        return total + pad;
    }

    /// <summary>Sets the children's anchors, positions and (when controlled) sizes.</summary>
    public void SetLayout()
    {
        var rt = rectTransform;
        var kids = LayoutSystem.Children(rt, _kids);
        if (kids.Count == 0) return;
        var size = rt.rect.size;
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        if (_slotSize.Length < kids.Count) { _slotSize = new float[kids.Count * 2]; _childSize = new float[kids.Count * 2]; }
        var slotSize = _slotSize;
        // Cross axis first, so wrapped text knows its width before its height is measured.
        int first = vertical ? 0 : 1;
        for (int pass = 0; pass < 2; pass++)
        {
            int axis = pass == 0 ? first : 1 - first;
            bool along = (axis == 1) == vertical;
            bool control = axis == 0 ? childControlWidth : childControlHeight;
            bool expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
            float padStart = axis == 0 ? padding.left : padding.top;
            float inner = (axis == 0 ? size.X - padding.horizontal : size.Y - padding.vertical);
            float align = axis == 0 ? col / 2f : row / 2f; // 0 start (left/top), 1 end

            if (!along)
            {
                for (int i = 0; i < kids.Count; i++)
                {
                    float s = control ? (expand ? inner : MathF.Min(LayoutSystem.GetPreferred(kids[i], axis), MathF.Max(inner, LayoutSystem.GetMin(kids[i], axis)))) : kids[i].rect.size[axis];
                    if (control && LayoutSystem.GetFlexible(kids[i], axis) > 0) s = MathF.Max(s, inner);
                    Apply(kids[i], axis, padStart + (inner - s) * align, s, control);
                }
                continue;
            }

            float sum = 0f, flexSum = 0f;
            for (int i = 0; i < kids.Count; i++)
            {
                slotSize[i] = control ? LayoutSystem.GetPreferred(kids[i], axis) : kids[i].rect.size[axis];
                sum += slotSize[i];
                float flex = LayoutSystem.GetFlexible(kids[i], axis);
                if (flex <= 0 && expand) flex = 1f;
                flexSum += MathF.Max(0f, flex);
            }
            sum += spacing * (kids.Count - 1);
            float free = inner - sum;
            var childSize = _childSize;
            if (free < 0f && control)
            {
                // Too little room: controlled children shrink from their preferred towards their minimum sizes.
                float sumMin = spacing * (kids.Count - 1);
                for (int i = 0; i < kids.Count; i++) sumMin += LayoutSystem.GetMin(kids[i], axis);
                float t = sum - sumMin > 1e-3f ? Math.Clamp((inner - sumMin) / (sum - sumMin), 0f, 1f) : 0f;
                for (int i = 0; i < kids.Count; i++)
                {
                    float min = LayoutSystem.GetMin(kids[i], axis);
                    slotSize[i] = childSize[i] = min + (slotSize[i] - min) * t;
                }
            }
            else
            {
                for (int i = 0; i < kids.Count; i++)
                {
                    float flex = LayoutSystem.GetFlexible(kids[i], axis);
                    if (flex <= 0 && expand) flex = 1f;
                    float extra = free > 0 && flexSum > 0 ? free * MathF.Max(0f, flex) / flexSum : 0f;
                    childSize[i] = slotSize[i] + (control ? extra : 0f);
                    slotSize[i] += extra;
                }
            }
            float used = spacing * (kids.Count - 1);
            for (int i = 0; i < kids.Count; i++) used += slotSize[i];
            float pos = padStart + MathF.Max(0f, inner - used) * align;
            for (int i = 0; i < kids.Count; i++)
            {
                // A child smaller than its slot (expanded but not controlled) sits in the slot by the alignment.
                float offset = (slotSize[i] - childSize[i]) * align;
                Apply(kids[i], axis, pos + offset, childSize[i], control);
                pos += slotSize[i] + spacing;
            }
        }
    }

    /// <summary>Places a child along one axis: <paramref name="start"/> from the left (x) or the top (y) edge of this rectangle.</summary>
    private void Apply(RectTransform child, int axis, float start, float size, bool setSize)
    {
        if (!setSize) size = child.rect.size[axis];
        if (axis == 0)
        {
            child.anchorMin = new Vector2(0f, child.anchorMin.Y);
            child.anchorMax = new Vector2(0f, child.anchorMax.Y);
            child.sizeDelta = new Vector2(size, child.sizeDelta.Y);
            child.anchoredPosition = new Vector2(start + size * child.pivot.X, child.anchoredPosition.Y);
        }
        else
        {
            child.anchorMin = new Vector2(child.anchorMin.X, 1f);
            child.anchorMax = new Vector2(child.anchorMax.X, 1f);
            child.sizeDelta = new Vector2(child.sizeDelta.X, size);
            child.anchoredPosition = new Vector2(child.anchoredPosition.X, -(start + size * (1f - child.pivot.Y)));
        }
    }
}

/// <summary>Places its children left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override bool vertical => false;
}

/// <summary>Places its children top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    internal override bool vertical => true;
}
