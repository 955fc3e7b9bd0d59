using System.Numerics;

namespace Voxalon.Engine;

/// <summary>
/// A scrolling view: <see cref="content"/> moves inside <see cref="viewport"/> (give the viewport a
/// <see cref="RectMask2D"/> to clip) by dragging, the mouse wheel, or code through the normalized
/// positions (0 = bottom/left, 1 = top/right). Released drags keep their speed and slow down;
/// elastic views spring back when pulled past an end. Assumes content and viewport are not rotated.
/// </summary>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds the spring-back takes, roughly.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the speed kept after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 60f;

    /// <summary>Raised with the normalized position whenever the content moves.</summary>
    [NotCopied] public UIEvent<Vector2> onValueChanged = new();

    private Vector2 _velocity;
    private bool _dragging;

    /// <summary>True while the pointer drags the content.</summary>
    public bool dragging => _dragging;
    private Vector2 _dragStartContent, _dragStartPointer;
    private Vector2 _lastPos;

    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    private RectTransform View => viewport ?? (RectTransform)transform;

    /// <summary>The content's and the view's rectangles in the view's local space.</summary>
    private (Rect content, Rect view) Bounds()
    {
        var view = View.rect;
        if (!content.IsAlive()) return (view, view);
        var c = content!;
        var cr = c.rect;
        // Content's rectangle through its parent chain up to the view (translation only).
        var offset = Vector2.Zero;
        for (RectTransform? t = c; t != null && t != View; t = t.parentRect)
        {
            var p = t.parentRect;
            if (p == null) break;
            offset += t.PivotPositionIn(p.rect);
            if (p == View) break;
        }
        return (new Rect(cr.x + offset.X, cr.y + offset.Y, cr.width, cr.height), view);
    }

    /// <summary>How far the content lies past the allowed range (what would move it back in).</summary>
    private Vector2 Overshoot(Rect c, Rect v, Vector2 delta)
    {
        var min = new Vector2(c.xMin + delta.X, c.yMin + delta.Y);
        var max = new Vector2(c.xMax + delta.X, c.yMax + delta.Y);
        var o = Vector2.Zero;
        if (horizontal)
        {
            if (c.width <= v.width) o.X = v.xMin - min.X; // short content sticks to the left
            else if (min.X > v.xMin) o.X = v.xMin - min.X;
            else if (max.X < v.xMax) o.X = v.xMax - max.X;
        }
        if (vertical)
        {
            if (c.height <= v.height) o.Y = v.yMax - max.Y; // short content sticks to the top
            else if (max.Y < v.yMax) o.Y = v.yMax - max.Y;
            else if (min.Y > v.yMin) o.Y = v.yMin - min.Y;
        }
        return o;
    }

    /// <summary>0 when the content's bottom is in view, 1 when its top is.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            var (c, v) = Bounds();
            if (c.height <= v.height) return c.yMin > v.yMin ? 1f : 0f;
            return (v.yMin - c.yMin) / (c.height - v.height);
        }
        set => SetNormalized(1, value);
    }

    /// <summary>0 when the content's left edge is in view, 1 when its right edge is.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            var (c, v) = Bounds();
            if (c.width <= v.width) return v.xMin > c.xMin ? 1f : 0f;
            return (v.xMin - c.xMin) / (c.width - v.width);
        }
        set => SetNormalized(0, value);
    }

    public Vector2 normalizedPosition => new(horizontalNormalizedPosition, verticalNormalizedPosition);

    private void SetNormalized(int axis, float value)
    {
        if (!content.IsAlive()) return;
        var (c, v) = Bounds();
        value = Mathv.Clamp01(value);
        var p = content!.anchoredPosition;
        if (axis == 1)
        {
            float hidden = c.height - v.height;
            float targetMin = v.yMin - value * hidden;
            p.Y += targetMin - c.yMin;
        }
        else
        {
            float hidden = c.width - v.width;
            float targetMin = v.xMin - value * hidden;
            p.X += targetMin - c.xMin;
        }
        MoveContentTo(p);
        _velocity = Vector2.Zero;
    }

    /// <summary>Scrolls just far enough that <paramref name="child"/> of the content lies inside the view (a control focused by keys).</summary>
    public void ScrollIntoView(RectTransform child)
    {
        if (!content.IsAlive() || !child.IsChildOf(content!)) return;
        var v = View.GetScreenRect();
        var r = child.GetScreenRect();
        float h = content!.rect.height, w = content.rect.width;
        var cs = content.GetScreenRect();
        float sy = h > 0f ? cs.height / h : CanvasScale(), sx = w > 0f ? cs.width / w : CanvasScale();
        if (sy <= 0f || sx <= 0f) return;
        var p = content.anchoredPosition;
        // Screen and anchored positions both grow upwards: a child below the view lifts the content.
        if (r.yMin < v.yMin) p.Y += (v.yMin - r.yMin) / sy;
        else if (r.yMax > v.yMax) p.Y -= (r.yMax - v.yMax) / sy;
        if (r.xMin < v.xMin) p.X += (v.xMin - r.xMin) / sx;
        else if (r.xMax > v.xMax) p.X -= (r.xMax - v.xMax) / sx;
        MoveContentTo(p);
        _velocity = Vector2.Zero;
    }

    private void MoveContentTo(Vector2 anchored)
    {
        if (!content.IsAlive()) return;
        if (!horizontal) anchored.X = content!.anchoredPosition.X;
        if (!vertical) anchored.Y = content!.anchoredPosition.Y;
        if (anchored == content!.anchoredPosition) return;
        content.anchoredPosition = anchored;
        onValueChanged.Invoke(normalizedPosition);
    }

    private float CanvasScale() => (transform as RectTransform)?.canvas?.scaleFactor ?? 1f;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!content.IsAlive() || e.button != 0) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _dragStartContent = content!.anchoredPosition;
        _dragStartPointer = e.pressPosition / CanvasScale(); // from the press: the content follows the finger exactly
        _lastPos = _dragStartContent;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || !content.IsAlive()) return;
        var target = _dragStartContent + (e.position / CanvasScale() - _dragStartPointer);
        var delta = target - content!.anchoredPosition;
        var (c, v) = Bounds();
        var over = Overshoot(c, v, delta);
        if (movementType == MovementType.Clamped) target += over;
        else if (movementType == MovementType.Elastic)
        {
            // Rubber band: the further past the end, the less the content follows.
            if (over.X != 0) target.X += over.X - RubberDelta(over.X, v.width);
            if (over.Y != 0) target.Y += over.Y - RubberDelta(over.Y, v.height);
        }
        MoveContentTo(target);
    }

    private static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretching);

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!content.IsAlive()) return;
        var d = new Vector2(0f, -e.scrollDelta * scrollSensitivity);
        if (!vertical && horizontal) d = new Vector2(e.scrollDelta * scrollSensitivity, 0f);
        var target = content!.anchoredPosition + d;
        var (c, v) = Bounds();
        if (movementType != MovementType.Unrestricted) target += Overshoot(c, v, target - content.anchoredPosition);
        MoveContentTo(target);
        _velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (!content.IsAlive()) return;
        float dt = Host.Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        var pos = content!.anchoredPosition;
        if (_dragging)
        {
            if (inertia) _velocity = Vector2.Lerp(_velocity, (pos - _lastPos) / dt, Mathv.Clamp01(dt * 10f));
            _lastPos = pos;
            return;
        }
        var (c, v) = Bounds();
        var over = Overshoot(c, v, Vector2.Zero);
        if (movementType == MovementType.Elastic && over != Vector2.Zero)
        {
            // Critically damped spring back into range.
            float k = 1f - MathF.Exp(-dt / MathF.Max(0.01f, elasticity) * 2f);
            pos += over * k;
            _velocity = Vector2.Zero;
            if (over.Length() < 0.5f) pos += over * (1f - k);
        }
        else if (_velocity != Vector2.Zero && inertia)
        {
            _velocity *= MathF.Pow(decelerationRate, dt);
            if (_velocity.Length() < 1f) _velocity = Vector2.Zero;
            pos += _velocity * dt;
            if (movementType == MovementType.Clamped) pos += Overshoot(c, v, pos - content.anchoredPosition);
        }
        else if (movementType == MovementType.Clamped && over != Vector2.Zero) pos += over;
        MoveContentTo(pos);
        _lastPos = pos;
    }

    protected internal override void OnCopiedFrom(Component original, ObjectCopier copier)
    {
        if (original is ScrollRect s) onValueChanged = s.onValueChanged.CopyFor(copier);
        _velocity = Vector2.Zero;
        _dragging = false;
    }
}
