using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Characters;

namespace Voxalon.Game.Store;

/// <summary>
/// The patterns painted on skins, as multipliers of the skin's base colour: white keeps the base
/// colour, darker paint darkens it (so "_BaseColor" stays the colour that names the skin). The
/// picture wraps around the bean body: x runs around it (the front at a quarter), y from the top of
/// the head (0) to the feet.
/// </summary>
public static class SkinPatterns
{
    public const int Width = 256, Height = 128;
    /// <summary>Pixels per body unit around and along the bean, to paint round things round.</summary>
    public const float AroundScale = Width / (MathF.Tau * CharacterMeshes.BodyRadius);
    public const float AlongScale = Height / 1.41f;

    /// <summary>Paints into a new pattern texture; shapes are repeated one width left and right so they wrap.</summary>
    public static Texture2D Paint(string name, Action<WrapPainter> paint)
    {
        var t = new Texture2D(name, Width, Height);
        var p = new WrapPainter(new Painter(t));
        p.painter.Clear(Color.white);
        paint(p);
        t.Apply();
        return t;
    }

    /// <summary>Fills shapes three times, shifted by the width, so they wrap around the body.</summary>
    public sealed class WrapPainter(Painter painter)
    {
        public readonly Painter painter = painter;

        public void Fill(Shape s, Paint paint)
        {
            painter.Fill(s, paint);
            painter.Fill(s.Translate(new Vector2(Width, 0)), paint);
            painter.Fill(s.Translate(new Vector2(-Width, 0)), paint);
        }
    }

    /// <summary>A small deterministic hash in [0, 1) for scattering spots the same way every time.</summary>
    public static float Hash(int i, int salt)
    {
        uint h = (uint)(i * 374761393 + salt * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }

    public static Texture2D Bands(string name, Color ink, int count, float thickness, float startY = 18f)
        => Paint(name, p =>
        {
            float step = (Height - startY) / count;
            for (int i = 0; i < count; i++)
            {
                float y = startY + step * i;
                p.Fill(Shape.Box(-10, y, Width + 20, thickness), ink);
            }
        });

    public static Texture2D Dots(string name, Color ink, float radius, int columns, int rows)
        => Paint(name, p =>
        {
            float dx = (float)Width / columns, dy = (float)Height / rows;
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < columns; c++)
                {
                    var centre = new Vector2(dx * (c + (r % 2 == 0 ? 0.25f : 0.75f)), dy * (r + 0.5f));
                    p.Fill(Shape.Ellipse(centre, new Vector2(radius * 1.1f, radius * 0.9f)), ink);
                }
        });

    public static Texture2D Checker(string name, Color ink, int columns, int rows)
        => Paint(name, p =>
        {
            float w = (float)Width / columns, h = (float)Height / rows;
            for (int r = 0; r < rows; r++)
                for (int c = r % 2; c < columns; c += 2)
                    p.Fill(Shape.RoundedRect(c * w + 1, r * h + 1, w - 2, h - 2, 3f), ink);
        });

    /// <summary>Wavy stripes running from the head down (zebra, tiger, tabby).</summary>
    public static Texture2D WavyStripes(string name, Color ink, int count, float thickness, float wave, int salt)
        => Paint(name, p =>
        {
            float step = (float)Width / count;
            for (int i = 0; i < count; i++)
            {
                float x0 = step * i + step * 0.3f * Hash(i, salt);
                float len = Height * (0.55f + 0.45f * Hash(i, salt + 1));
                float top = Hash(i, salt + 2) < 0.5f ? 0f : Height - len;
                var pts = new List<Vector2>();
                for (int k = 0; k <= 8; k++)
                {
                    float y = top + len * k / 8f;
                    pts.Add(new Vector2(x0 + wave * MathF.Sin(k * 0.9f + i), y));
                }
                // Tapered ends: thick in the middle, thin at the tips.
                for (int k = 0; k + 1 < pts.Count; k++)
                {
                    float f = MathF.Sin(MathF.PI * (k + 0.5f) / (pts.Count - 1));
                    p.Fill(Shape.Line(pts[k], pts[k + 1], thickness * (0.35f + 0.65f * f)), ink);
                }
            }
        });

    /// <summary>Soft blobs scattered over the body (cow, galaxy).</summary>
    public static Texture2D Blobs(string name, Color ink, int count, float minRadius, float maxRadius, int salt)
        => Paint(name, p =>
        {
            for (int i = 0; i < count; i++)
            {
                var c = new Vector2(Width * Hash(i, salt), Height * (0.1f + 0.8f * Hash(i, salt + 7)));
                float r = minRadius + (maxRadius - minRadius) * Hash(i, salt + 13);
                var blob = Shape.Ellipse(c, new Vector2(r * 1.2f, r * 0.85f))
                    .Union(Shape.Circle(c + new Vector2(r * 0.6f, r * 0.35f), r * 0.65f))
                    .Union(Shape.Circle(c + new Vector2(-r * 0.55f, -r * 0.3f), r * 0.55f));
                p.Fill(blob, ink);
            }
        });

    public static Texture2D Gradient(string name, Color top, Color bottom)
        => Paint(name, p => p.painter.Fill(Shape.Box(0, 0, Width, Height), Engine.Paint.Vertical(10, top, Height - 10, bottom)));

    /// <summary>Panel lines and rivets (robot).</summary>
    public static Texture2D Panels(string name, Color ink)
        => Paint(name, p =>
        {
            foreach (float y in new[] { 34f, 70f, 100f })
                p.Fill(Shape.Box(-4, y, Width + 8, 3), ink);
            for (int i = 0; i < 8; i++)
            {
                float x = i * Width / 8f + 8f;
                p.Fill(Shape.Box(x, 34, 3, 36), ink);
                p.Fill(Shape.Circle(new Vector2(x + 14, 44), 3.2f), ink);
                p.Fill(Shape.Circle(new Vector2(x + 14, 86), 3.2f), ink);
            }
        });

    /// <summary>Hearts scattered in rows.</summary>
    public static Texture2D Hearts(string name, Color ink)
        => Paint(name, p =>
        {
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 7; c++)
                {
                    var centre = new Vector2(Width / 7f * (c + (r % 2 == 0 ? 0.2f : 0.7f)), 18 + r * 30);
                    float s = 9f;
                    var heart = Shape.Circle(centre + new Vector2(-s * 0.55f, 0), s * 0.62f)
                        .Union(Shape.Circle(centre + new Vector2(s * 0.55f, 0), s * 0.62f))
                        .Union(Shape.Polygon(centre + new Vector2(-s * 1.12f, s * 0.2f), centre + new Vector2(s * 1.12f, s * 0.2f), centre + new Vector2(0, s * 1.35f)));
                    p.Fill(heart, ink);
                }
        });
}
