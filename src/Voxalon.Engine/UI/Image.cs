using System.Numerics;

namespace Voxalon.Engine;

/// <summary>
/// Draws a sprite (or plain white tinted by the colour when there is none): stretched, 9-sliced by the
/// sprite's borders, or partly filled (horizontally, vertically or as a clock wipe) for bars and timers.
/// </summary>
public class Image : Graphic
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    /// <summary>Where a fill starts: Horizontal uses Left/Right, Vertical Bottom/Top, Radial360 any of the four.</summary>
    public enum Origin { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    [Authored] private Sprite? _sprite;
    [Authored] private float _fillAmount = 1f;

    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public Origin fillOrigin = Origin.Left;
    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool fillClockwise = true;
    /// <summary>Simple and filled images keep the sprite's aspect ratio, centred in the rectangle.</summary>
    public bool preserveAspect;
    /// <summary>Sliced images draw their middle part.</summary>
    public bool fillCenter = true;
    /// <summary>Sprite pixels per canvas unit for the borders of a sliced image (2 halves the borders' size on screen).</summary>
    public float pixelsPerUnitMultiplier = 1f;

    public Sprite? sprite { get => _sprite; set => _sprite = value; }

    /// <summary>0..1, the filled part of a filled image.</summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathv.Clamp01(value); }

    public override Texture2D? mainTexture => _sprite?.texture;

    /// <summary>Sizes the element to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(_sprite.rect.width, _sprite.rect.height);
    }

    /// <summary>Outer texture coordinates of the sprite: bottom-left and top-right (v = 0 at the top of the texture).</summary>
    private (Vector2 min, Vector2 max) OuterUv()
    {
        if (_sprite == null) return (new Vector2(0, 1), new Vector2(1, 0));
        var t = _sprite.texture;
        var r = _sprite.rect;
        return (new Vector2(r.x / t.width, (r.y + r.height) / t.height), new Vector2((r.x + r.width) / t.width, r.y / t.height));
    }

    /// <summary>The part of the rectangle the picture covers (smaller than the rectangle with preserveAspect).</summary>
    public Rect DrawRect(Rect rect)
    {
        if (!preserveAspect || _sprite == null || _sprite.rect.height <= 0 || rect.height <= 0) return rect;
        float aspect = _sprite.rect.width / _sprite.rect.height;
        float w = rect.width, h = rect.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        var c = rect.center;
        return new Rect(c.X - w / 2, c.Y - h / 2, w, h);
    }

    public override void PopulateMesh(VertexHelper vh, Rect rect)
    {
        vh.Clear();
        switch (type)
        {
            case Type.Sliced when _sprite != null && _sprite.border != Vector4.Zero:
                BuildSliced(vh, rect);
                break;
            case Type.Filled:
                BuildFilled(vh, DrawRect(rect));
                break;
            default:
            {
                var r = DrawRect(rect);
                var (uv0, uv1) = OuterUv();
                vh.AddQuad(new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax), uv0, uv1, Color.white);
                break;
            }
        }
    }

    private void BuildSliced(VertexHelper vh, Rect rect)
    {
        var s = _sprite!;
        var t = s.texture;
        var b = s.border; // left, bottom, right, top in pixels
        float ppu = MathF.Max(1e-3f, pixelsPerUnitMultiplier);
        float l = b.X / ppu, bo = b.Y / ppu, r = b.Z / ppu, to = b.W / ppu;
        // Borders larger than the rectangle shrink together so the corners stay round.
        float sx = l + r > rect.width && l + r > 0 ? rect.width / (l + r) : 1f;
        float sy = bo + to > rect.height && bo + to > 0 ? rect.height / (bo + to) : 1f;
        l *= sx; r *= sx; bo *= sy; to *= sy;

        Span<float> xs = stackalloc float[] { rect.xMin, rect.xMin + l, rect.xMax - r, rect.xMax };
        Span<float> ys = stackalloc float[] { rect.yMin, rect.yMin + bo, rect.yMax - to, rect.yMax };
        var sr = s.rect;
        Span<float> us = stackalloc float[] { sr.x / t.width, (sr.x + b.X) / t.width, (sr.x + sr.width - b.Z) / t.width, (sr.x + sr.width) / t.width };
        // Rows go up from the bottom of the sprite, and v grows downwards in the texture.
        Span<float> vs = stackalloc float[] { (sr.y + sr.height) / t.height, (sr.y + sr.height - b.Y) / t.height, (sr.y + b.W) / t.height, sr.y / t.height };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (!fillCenter && xi == 1 && yi == 1) continue;
                vh.AddQuad(new Vector2(xs[xi], ys[yi]), new Vector2(xs[xi + 1], ys[yi + 1]),
                    new Vector2(us[xi], vs[yi]), new Vector2(us[xi + 1], vs[yi + 1]), Color.white);
            }
    }

    private Vector2 UvAt(Vector2 p, Rect r, Vector2 uv0, Vector2 uv1)
    {
        float fx = r.width > 0 ? (p.X - r.xMin) / r.width : 0f;
        float fy = r.height > 0 ? (p.Y - r.yMin) / r.height : 0f;
        return new Vector2(uv0.X + (uv1.X - uv0.X) * fx, uv0.Y + (uv1.Y - uv0.Y) * fy);
    }

    private void BuildFilled(VertexHelper vh, Rect r)
    {
        float f = _fillAmount;
        if (f <= 0f) return;
        var (uv0, uv1) = OuterUv();
        if (fillMethod == FillMethod.Horizontal || fillMethod == FillMethod.Vertical)
        {
            var min = new Vector2(r.xMin, r.yMin);
            var max = new Vector2(r.xMax, r.yMax);
            if (fillMethod == FillMethod.Horizontal)
            {
                if (fillOrigin == Origin.Right) min.X = r.xMax - r.width * f;
                else max.X = r.xMin + r.width * f;
            }
            else
            {
                if (fillOrigin == Origin.Top) min.Y = r.yMax - r.height * f;
                else max.Y = r.yMin + r.height * f;
            }
            vh.AddQuad(min, max, UvAt(min, r, uv0, uv1), UvAt(max, r, uv0, uv1), Color.white);
            return;
        }

        // Radial: a fan from the centre; the sweep is split at the rectangle's corners so every
        // triangle has its outer edge on one side of the rectangle.
        float start = fillOrigin switch { Origin.Bottom => -MathF.PI / 2, Origin.Right => 0f, Origin.Top => MathF.PI / 2, _ => MathF.PI };
        float dir = fillClockwise ? -1f : 1f;
        float sweep = f * MathF.Tau;
        var c = r.center;
        float hw = r.width / 2, hh = r.height / 2;
        if (hw <= 0 || hh <= 0) return;
        Span<float> corners = stackalloc float[] { MathF.Atan2(hh, hw), MathF.Atan2(hh, -hw), MathF.Atan2(-hh, -hw), MathF.Atan2(-hh, hw) };
        int centre = vh.AddVert(c, UvAt(c, r, uv0, uv1), Color.white);
        float a = 0f;
        int prev = AddEdgeVert(vh, c, hw, hh, start, r, uv0, uv1);
        while (a < sweep - 1e-5f)
        {
            // Next breakpoint: the nearest corner ahead in the sweep direction, or the end.
            float next = sweep;
            foreach (var ca in corners)
            {
                float d = Wrap((ca - start) * dir);
                if (d > a + 1e-5f && d < next) next = d;
            }
            int v = AddEdgeVert(vh, c, hw, hh, start + dir * next, r, uv0, uv1);
            vh.AddTriangle(centre, prev, v);
            prev = v;
            a = next;
        }
    }

    private static float Wrap(float angle)
    {
        float r = angle % MathF.Tau;
        return r < 0 ? r + MathF.Tau : r;
    }

    private int AddEdgeVert(VertexHelper vh, Vector2 c, float hw, float hh, float angle, Rect r, Vector2 uv0, Vector2 uv1)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        var p = c + d * MathF.Min(tx, ty);
        return vh.AddVert(p, UvAt(p, r, uv0, uv1), Color.white);
    }

    public override bool IsRaycastLocationValid(Vector2 localPoint, Rect rect)
    {
        if (type != Type.Filled || fillMethod == FillMethod.Radial360) return true;
        var r = DrawRect(rect);
        if (fillMethod == FillMethod.Horizontal)
            return fillOrigin == Origin.Right ? localPoint.X >= r.xMax - r.width * _fillAmount : localPoint.X <= r.xMin + r.width * _fillAmount;
        return fillOrigin == Origin.Top ? localPoint.Y >= r.yMax - r.height * _fillAmount : localPoint.Y <= r.yMin + r.height * _fillAmount;
    }
}
