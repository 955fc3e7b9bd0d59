using System.Numerics;

namespace Voxalon.Engine;

/// <summary>
/// A 2D shape as a signed distance (negative inside, in pixels) over the painter's space (pixels
/// from the top-left, y down), with the bounds it can cover. Shapes combine (union, subtract,
/// intersect), grow or shrink (which rounds corners), and move.
/// </summary>
public abstract class Shape
{
    public abstract float Distance(Vector2 p);
    /// <summary>A rectangle that holds every point with a distance below zero.</summary>
    public abstract Rect Bounds { get; }

    public static Shape Circle(Vector2 centre, float radius) => new CircleShape(centre, radius);
    public static Shape Ellipse(Vector2 centre, Vector2 radii) => new EllipseShape(centre, radii);
    public static Shape RoundedRect(Rect r, float radius) => new RoundedRectShape(r, radius);
    public static Shape Box(Rect r) => new RoundedRectShape(r, 0f);
    public static Shape Box(float x, float y, float width, float height) => new RoundedRectShape(new Rect(x, y, width, height), 0f);
    public static Shape RoundedRect(float x, float y, float width, float height, float radius) => new RoundedRectShape(new Rect(x, y, width, height), radius);
    /// <summary>A ring (annulus) of the given thickness centred on the radius.</summary>
    public static Shape Ring(Vector2 centre, float radius, float thickness) => new RingShape(centre, radius, thickness);
    /// <summary>A thick line with round caps.</summary>
    public static Shape Line(Vector2 a, Vector2 b, float thickness) => new CapsuleShape(a, b, thickness / 2f);
    /// <summary>A thick polyline with round joins and caps.</summary>
    public static Shape Polyline(float thickness, params Vector2[] points)
    {
        Shape s = Line(points[0], points[1], thickness);
        for (int i = 2; i < points.Length; i++) s = s.Union(Line(points[i - 1], points[i], thickness));
        return s;
    }
    /// <summary>A simple polygon (convex or not), points in order.</summary>
    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);
    /// <summary>A star with <paramref name="points"/> tips; the first tip points up when rotation is 0.</summary>
    public static Shape Star(Vector2 centre, float outer, float inner, int points = 5, float rotationRadians = 0f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = -MathF.PI / 2 + rotationRadians + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(pts);
    }
    /// <summary>A regular polygon with <paramref name="sides"/> sides, the first corner up.</summary>
    public static Shape RegularPolygon(Vector2 centre, float radius, int sides, float rotationRadians = 0f)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = -MathF.PI / 2 + rotationRadians + i * MathF.Tau / sides;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return Polygon(pts);
    }

    public Shape Union(Shape other) => new CombinedShape(this, other, 0);
    public Shape Subtract(Shape other) => new CombinedShape(this, other, 1);
    public Shape Intersect(Shape other) => new CombinedShape(this, other, 2);
    /// <summary>Grows by <paramref name="amount"/> pixels (negative shrinks); growing a polygon rounds its corners.</summary>
    public Shape Grow(float amount) => new OffsetShape(this, amount);
    /// <summary>Grows by <paramref name="radius"/>, which rounds every convex corner with that radius (design the shape that much smaller).</summary>
    public Shape Rounded(float radius) => new OffsetShape(this, radius);
    public Shape Translate(Vector2 by) => new MovedShape(this, by);
    /// <summary>Turns the shape about <paramref name="pivot"/> (clockwise on the texture for positive angles).</summary>
    public Shape Rotate(float radians, Vector2 pivot) => new RotatedShape(this, radians, pivot);

    internal static Rect Expand(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);
    internal static Rect UnionRect(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.xMin, b.xMin), y0 = MathF.Min(a.yMin, b.yMin);
        return new Rect(x0, y0, MathF.Max(a.xMax, b.xMax) - x0, MathF.Max(a.yMax, b.yMax) - y0);
    }

    private sealed class CircleShape(Vector2 c, float r) : Shape
    {
        public override float Distance(Vector2 p) => Vector2.Distance(p, c) - r;
        public override Rect Bounds => new(c.X - r, c.Y - r, 2 * r, 2 * r);
    }

    private sealed class EllipseShape(Vector2 c, Vector2 radii) : Shape
    {
        // A close approximation of the distance (exact on the axes), good enough for anti-aliasing.
        public override float Distance(Vector2 p)
        {
            var q = (p - c) / radii;
            float k0 = q.Length();
            if (k0 < 1e-6f) return -MathF.Min(radii.X, radii.Y);
            float k1 = ((p - c) / (radii * radii)).Length();
            return k0 * (k0 - 1f) / k1;
        }
        public override Rect Bounds => new(c.X - radii.X, c.Y - radii.Y, 2 * radii.X, 2 * radii.Y);
    }

    private sealed class RoundedRectShape(Rect r, float radius) : Shape
    {
        public override float Distance(Vector2 p)
        {
            var half = r.size / 2f;
            float rad = MathF.Min(radius, MathF.Min(half.X, half.Y));
            var q = Vector2.Abs(p - r.center) - half + new Vector2(rad);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - rad;
        }
        public override Rect Bounds => r;
    }

    private sealed class RingShape(Vector2 c, float radius, float thickness) : Shape
    {
        public override float Distance(Vector2 p) => MathF.Abs(Vector2.Distance(p, c) - radius) - thickness / 2f;
        public override Rect Bounds => Expand(new Rect(c.X - radius, c.Y - radius, 2 * radius, 2 * radius), thickness / 2f);
    }

    private sealed class CapsuleShape(Vector2 a, Vector2 b, float r) : Shape
    {
        public override float Distance(Vector2 p)
        {
            var pa = p - a; var ba = b - a;
            float h = ba.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(pa, ba) / ba.LengthSquared(), 0f, 1f) : 0f;
            return (pa - ba * h).Length() - r;
        }
        public override Rect Bounds => Expand(UnionRect(new Rect(a.X, a.Y, 0, 0), new Rect(b.X, b.Y, 0, 0)), r);
    }

    private sealed class PolygonShape : Shape
    {
        private readonly Vector2[] _v;
        private readonly Rect _bounds;

        public PolygonShape(Vector2[] v)
        {
            if (v.Length < 3) throw new ArgumentException("A polygon needs three points.");
            _v = v;
            float x0 = v.Min(p => p.X), y0 = v.Min(p => p.Y), x1 = v.Max(p => p.X), y1 = v.Max(p => p.Y);
            _bounds = new Rect(x0, y0, x1 - x0, y1 - y0);
        }

        public override Rect Bounds => _bounds;

        public override float Distance(Vector2 p)
        {
            var v = _v;
            float d = Vector2.DistanceSquared(p, v[0]);
            float s = 1f;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        }
    }

    private sealed class CombinedShape(Shape a, Shape b, int op) : Shape
    {
        public override float Distance(Vector2 p) => op switch
        {
            0 => MathF.Min(a.Distance(p), b.Distance(p)),
            1 => MathF.Max(a.Distance(p), -b.Distance(p)),
            _ => MathF.Max(a.Distance(p), b.Distance(p)),
        };
        public override Rect Bounds => op == 0 ? UnionRect(a.Bounds, b.Bounds) : a.Bounds;
    }

    private sealed class OffsetShape(Shape s, float amount) : Shape
    {
        public override float Distance(Vector2 p) => s.Distance(p) - amount;
        public override Rect Bounds => Expand(s.Bounds, MathF.Max(0f, amount));
    }

    private sealed class RotatedShape(Shape s, float angle, Vector2 pivot) : Shape
    {
        private readonly float _cos = MathF.Cos(-angle), _sin = MathF.Sin(-angle);
        public override float Distance(Vector2 p)
        {
            var d = p - pivot;
            return s.Distance(pivot + new Vector2(d.X * _cos - d.Y * _sin, d.X * _sin + d.Y * _cos));
        }
        public override Rect Bounds
        {
            get
            {
                var b = s.Bounds;
                float r = 0f;
                foreach (var c in new[] { new Vector2(b.xMin, b.yMin), new Vector2(b.xMax, b.yMin), new Vector2(b.xMin, b.yMax), new Vector2(b.xMax, b.yMax) })
                    r = MathF.Max(r, Vector2.Distance(c, pivot));
                return new Rect(pivot.X - r, pivot.Y - r, 2 * r, 2 * r);
            }
        }
    }

    private sealed class MovedShape(Shape s, Vector2 by) : Shape
    {
        public override float Distance(Vector2 p) => s.Distance(p - by);
        public override Rect Bounds { get { var b = s.Bounds; return new Rect(b.x + by.X, b.y + by.Y, b.width, b.height); } }
    }
}

/// <summary>How a shape is coloured: one colour, or a linear or radial gradient (painter space).</summary>
public readonly struct Paint
{
    private readonly int _kind;
    private readonly Color _a, _b;
    private readonly Vector2 _p0, _p1;
    private readonly float _radius;

    private Paint(int kind, Color a, Color b, Vector2 p0, Vector2 p1, float radius)
    { _kind = kind; _a = a; _b = b; _p0 = p0; _p1 = p1; _radius = radius; }

    public static Paint Solid(Color c) => new(0, c, c, default, default, 0f);
    /// <summary>From colour <paramref name="a"/> at <paramref name="from"/> to <paramref name="b"/> at <paramref name="to"/>.</summary>
    public static Paint Linear(Vector2 from, Color a, Vector2 to, Color b) => new(1, a, b, from, to, 0f);
    /// <summary>Vertical gradient from the top colour at y0 to the bottom colour at y1.</summary>
    public static Paint Vertical(float y0, Color top, float y1, Color bottom) => Linear(new Vector2(0, y0), top, new Vector2(0, y1), bottom);
    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) => new(2, inner, outer, centre, default, radius);

    public static implicit operator Paint(Color c) => Solid(c);

    public Color At(Vector2 p)
    {
        switch (_kind)
        {
            case 0: return _a;
            case 1:
            {
                var d = _p1 - _p0;
                float t = d.LengthSquared() > 0 ? Vector2.Dot(p - _p0, d) / d.LengthSquared() : 0f;
                return Color.Lerp(_a, _b, t);
            }
            default: return Color.Lerp(_a, _b, _radius > 0 ? Vector2.Distance(p, _p0) / _radius : 0f);
        }
    }
}
