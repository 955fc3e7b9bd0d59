/*
 * Paints the four sprites that the video overlay is composed of. Get is the way in, because the
 * constructor is private: it returns the host's instance or constructs one, which paints the whole
 * set at once. The constructor passes a drawing callback per picture to Painted, which owns the
 * steps from blank texture to sprite. Coordinates are texture pixels with y growing downwards, and
 * later shapes cover earlier ones, so the order of the calls matters.
 */
using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Services.Ads;

/// <summary>
/// The pictures of the local SDK's video, painted once per host: a sky card, a sunburst, a jelly
/// hero and a hex tile. The tile is painted in greys so an image's colour tints it.
/// </summary>
public sealed class RewardedVideoArt
{
    public Sprite sky { get; }
    public Sprite sunburst { get; }
    public Sprite hero { get; }
    public Sprite tile { get; }

    private static readonly Color _ink = Color.FromHex("#1E2140");

    public static RewardedVideoArt Get(GameHost host)
    {
        var art = host.GetSingleton<RewardedVideoArt>();
        if (art == null)
        {
            art = new RewardedVideoArt();
            host.SetSingleton(art);
        }
        return art;
    }

    private RewardedVideoArt()
    {
        // The overlay's card is 940 by 1300, exactly 2.5 times this size, so the rounded corners
        // keep their shape.
        sky = Painted("VideoSky", 376, 520, p =>
        {
            p.Fill(Shape.RoundedRect(0, 0, 376, 520, 30), Paint.Vertical(0, Color.FromHex("#6FD3FF"), 520, Color.FromHex("#C7A6FF")));
            foreach (var (x, y, r) in new[] { (70f, 90f, 34f), (108f, 80f, 44f), (146f, 94f, 30f), (280f, 170f, 26f), (312f, 160f, 36f), (342f, 174f, 24f) })
                p.FillCircle(new Vector2(x, y), r, Color.white.WithAlpha(0.55f));
        });
        sunburst = Painted("VideoSunburst", 256, 256, p =>
        {
            var c = new Vector2(128, 128);
            const int rays = 14;
            // Stepping by two fills every other slice: 7 wedges of 360 / 14, about 25.7 degrees,
            // with equal gaps between them.
            for (int i = 0; i < rays; i += 2)
            {
                float a0 = i * MathF.Tau / rays, a1 = (i + 1) * MathF.Tau / rays;
                // The wedges reach out to 180, but the gradient is fully transparent from 128 on,
                // so their straight outer edges do not show.
                p.FillPolygon(Paint.Radial(c, 128, Color.white.WithAlpha(0.5f), Color.white.WithAlpha(0f)),
                    c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 180, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 180);
            }
        });
        hero = Painted("VideoHero", 220, 260, p =>
        {
            var body = Shape.Ellipse(new Vector2(110, 142), new Vector2(90, 110));
            // Drawn before the body so that the fill covers whatever part of the line falls inside
            // it. The gradient's 32 and 252 are the ellipse's top and bottom, 142 minus and plus
            // 110.
            p.Outline(body, 7, _ink);
            p.Fill(body, Paint.Vertical(32, Color.FromHex("#FF9CC2"), 252, Color.FromHex("#FF4F8B")));
            p.Fill(Shape.Ellipse(new Vector2(74, 84), new Vector2(26, 16)).Rotate(-0.5f, new Vector2(74, 84)), Color.white.WithAlpha(0.5f));
            foreach (float x in new[] { 80f, 142f })
            {
                p.FillCircle(new Vector2(x, 122), 27, Color.white);
                p.DrawRing(new Vector2(x, 122), 27, 4, _ink);
                // Pupil and glint are shifted the same way in both eyes, so the hero looks to one
                // side.
                p.FillCircle(new Vector2(x + 6, 126), 13, _ink);
                p.FillCircle(new Vector2(x + 10, 120), 4.5f, Color.white);
            }
            p.Fill(Shape.Ellipse(new Vector2(56, 168), new Vector2(18, 10)), Color.FromHex("#FF2E6E").WithAlpha(0.45f));
            p.Fill(Shape.Ellipse(new Vector2(166, 168), new Vector2(18, 10)), Color.FromHex("#FF2E6E").WithAlpha(0.45f));
            var smile = new Vector2[9];
            for (int i = 0; i < smile.Length; i++)
            {
                // Sweeps from 36 to 144 degrees; dividing by Length - 1 puts the last point
                // exactly on the end. The middle point, at 90 degrees, is the lowest at y = 186,
                // while the ends lie near 175, which makes the curve a smile.
                float a = MathF.PI * (0.2f + 0.6f * i / (smile.Length - 1));
                smile[i] = new Vector2(111, 160) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 26;
            }
            p.Fill(Shape.Polyline(7, smile), _ink);
        });
        tile = Painted("VideoTile", 168, 150, p =>
        {
            var top = Shape.RegularPolygon(new Vector2(84, 62), 70, 6, MathF.PI / 6).Rounded(6);
            p.Fill(top.Translate(new Vector2(0, 22)), Color.FromBytes(150, 150, 160));
            // Fills the side wall between the widest row of the top face at y = 62 and that of the
            // shifted copy at y = 84. The top face is painted afterwards and covers the upper part
            // of both.
            p.Fill(Shape.Box(14, 62, 140, 22), Color.FromBytes(150, 150, 160));
            p.Fill(top, Paint.Vertical(0, Color.white, 124, Color.FromBytes(228, 230, 238)));
            p.Stroke(Shape.RegularPolygon(new Vector2(84, 62), 56, 6, MathF.PI / 6), 4, Color.white.WithAlpha(0.7f));
        });
    }

    private static Sprite Painted(string name, int width, int height, Action<Painter> paint)
    {
        // The callback runs immediately, and Apply must follow it so that the sprite shows the
        // finished pixels.
        var t = new Texture2D(name, width, height);
        paint(new Painter(t));
        t.Apply();
        return Sprite.Whole(t);
    }
}
