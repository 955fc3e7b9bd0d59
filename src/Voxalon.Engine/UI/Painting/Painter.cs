using System.Numerics;

namespace Voxalon.Engine;

/// <summary>
/// Paints anti-aliased shapes into a CPU texture: fills, strokes and soft shadows of
/// <see cref="Shape"/>s with solid or gradient <see cref="Paint"/>, blended over what is there.
/// Coordinates are pixels from the texture's top-left, y down; <see cref="SetCell"/> moves the
/// origin into one cell of an atlas and clips to it. Call <see cref="Texture2D.Apply"/> when done.
/// </summary>
public sealed class Painter
{
    private readonly Texture2D _t;
    private Vector2 _origin;
    private float _scale = 1f;
    private Rect _clip;

    public Painter(Texture2D texture)
    {
        _t = texture;
        _clip = new Rect(0, 0, texture.width, texture.height);
    }

    public Texture2D texture => _t;

    /// <summary>
    /// Paints from now on inside <paramref name="cell"/> (texture pixels), with (0, 0) at its top-left
    /// and <paramref name="scale"/> texture pixels per painting unit (icons designed on a 128 grid
    /// can be painted larger).
    /// </summary>
    public void SetCell(Rect cell, float scale = 1f)
    {
        _origin = new Vector2(cell.x, cell.y);
        _scale = scale > 0 ? scale : 1f;
        _clip = cell;
    }

    public void ResetCell()
    {
        _origin = Vector2.Zero;
        _scale = 1f;
        _clip = new Rect(0, 0, _t.width, _t.height);
    }

    /// <summary>Overwrites the current cell (or the whole texture) with a colour.</summary>
    public void Clear(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var px = _t.pixels;
        for (int y = (int)_clip.yMin; y < (int)_clip.yMax; y++)
            for (int x = (int)_clip.xMin; x < (int)_clip.xMax; x++)
            {
                int i = (y * _t.width + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
            }
    }

    public void Fill(Shape shape, Paint paint) => Cover(shape, paint, 0f, 0f, 1f);

    /// <summary>Paints a band of <paramref name="width"/> pixels centred on the shape's edge.</summary>
    public void Stroke(Shape shape, float width, Paint paint) => Cover(shape, paint, width / 2f, 0f, 1f, stroke: true);

    /// <summary>Fills the shape grown by <paramref name="width"/>: an outline that sits outside the fill painted after it.</summary>
    public void Outline(Shape shape, float width, Paint paint) => Fill(shape.Grow(width), paint);

    /// <summary>A soft shadow: the shape moved by <paramref name="offset"/>, its edge blurred over <paramref name="blur"/> pixels.</summary>
    public void Shadow(Shape shape, float blur, Vector2 offset, Color color)
        => Cover(shape.Translate(offset), color, 0f, MathF.Max(0.5f, blur), 1f);

    public void FillCircle(Vector2 centre, float radius, Paint paint) => Fill(Shape.Circle(centre, radius), paint);
    public void FillRoundedRect(Rect r, float radius, Paint paint) => Fill(Shape.RoundedRect(r, radius), paint);
    public void FillPolygon(Paint paint, params Vector2[] points) => Fill(Shape.Polygon(points), paint);
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Paint paint) => Fill(Shape.Line(a, b, thickness), paint);
    public void DrawRing(Vector2 centre, float radius, float thickness, Paint paint) => Fill(Shape.Ring(centre, radius, thickness), paint);
    public void FillStar(Vector2 centre, float outer, float inner, int points, Paint paint) => Fill(Shape.Star(centre, outer, inner, points), paint);

    private void Cover(Shape shape, Paint paint, float halfStroke, float blur, float opacity, bool stroke = false)
    {
        var b = Shape.Expand(shape.Bounds, halfStroke + blur + 1.5f / _scale);
        float k0 = _scale;
        int x0 = (int)MathF.Floor(MathF.Max(_clip.xMin, b.xMin * k0 + _origin.X));
        int y0 = (int)MathF.Floor(MathF.Max(_clip.yMin, b.yMin * k0 + _origin.Y));
        int x1 = (int)MathF.Ceiling(MathF.Min(_clip.xMax, b.xMax * k0 + _origin.X));
        int y1 = (int)MathF.Ceiling(MathF.Min(_clip.yMax, b.yMax * k0 + _origin.Y));
        float inv = 1f / _scale;
        var px = _t.pixels;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f - _origin.X, y + 0.5f - _origin.Y) * inv;
                float d = shape.Distance(p);
                if (stroke) d = MathF.Abs(d) - halfStroke;
                // Distances are in painting units; coverage is measured in texture pixels.
                float cov = blur > 0f ? 1f - SmoothStep(-blur, blur, d) : Math.Clamp(0.5f - d * _scale, 0f, 1f);
                if (cov <= 0f) continue;
                var c = paint.At(p);
                float sa = c.a * cov * opacity;
                if (sa <= 0f) continue;
                int i = (y * _t.width + x) * 4;
                float da = px[i + 3] / 255f;
                float oa = sa + da * (1f - sa);
                float k = da * (1f - sa);
                px[i] = ToByte((Math.Clamp(c.r, 0f, 1f) * sa + px[i] / 255f * k) / oa);
                px[i + 1] = ToByte((Math.Clamp(c.g, 0f, 1f) * sa + px[i + 1] / 255f * k) / oa);
                px[i + 2] = ToByte((Math.Clamp(c.b, 0f, 1f) * sa + px[i + 2] / 255f * k) / oa);
                px[i + 3] = ToByte(oa);
            }
        }
    }

    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
