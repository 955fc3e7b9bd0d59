using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Characters;

/// <summary>
/// The pictures and materials of the characters, painted in code once per process and shared
/// (read-only) by every host: the face and the dead face, the success tile, the name-tag look.
/// </summary>
public static class CharacterArt
{
    public static readonly Color Ink = Color.FromHex("#1C1B2E");
    public static readonly Color Blush = Color.FromHex("#FF7A9A");

    public const int FaceWidth = 256, FaceHeight = 150;

    private static readonly Lazy<Texture2D> _faceTexture = new(() => PaintFace(dead: false));
    private static readonly Lazy<Texture2D> _deadFaceTexture = new(() => PaintFace(dead: true));

    public static Texture2D Face => _faceTexture.Value;
    public static Texture2D DeadFace => _deadFaceTexture.Value;

    private static readonly Lazy<Material> _faceMat = new(() => FaceMaterial("Face", Face));
    private static readonly Lazy<Material> _deadFaceMat = new(() => FaceMaterial("Dead Face", DeadFace));

    /// <summary>Big white eyes with dark pupils, a little blush and a smile.</summary>
    public static Material FaceMaterial() => _faceMat.Value;
    /// <summary>Crosses for eyes and a wobbly mouth.</summary>
    public static Material DeadFaceMaterial() => _deadFaceMat.Value;

    private static Material FaceMaterial(string name, Texture2D texture)
        => new(name, Color.white) { mainTexture = texture, transparent = true, smoothness = 0.45f };

    /// <summary>Eye centres in the face picture (pixels from its top-left).</summary>
    public static readonly Vector2 LeftEye = new(86, 64), RightEye = new(170, 64);

    private static Texture2D PaintFace(bool dead)
    {
        var t = new Texture2D(dead ? "Dead Face" : "Face", FaceWidth, FaceHeight);
        var p = new Painter(t);
        p.Clear(Color.white.WithAlpha(0f));
        if (!dead)
        {
            foreach (var c in new[] { new Vector2(54, 112), new Vector2(202, 112) })
                p.Fill(Shape.Ellipse(c, new Vector2(24, 11)), Blush.WithAlpha(0.55f));
            foreach (var c in new[] { LeftEye, RightEye })
            {
                var eye = Shape.Ellipse(c, new Vector2(29, 36));
                p.Outline(eye, 4.5f, Ink);
                p.Fill(eye, Color.white);
                var pupil = c + new Vector2(3, 7);
                p.FillCircle(pupil, 17.5f, Ink);
                p.FillCircle(pupil + new Vector2(-6, -7), 6.5f, Color.white);
                p.FillCircle(pupil + new Vector2(6, 7), 2.8f, Color.white.WithAlpha(0.8f));
            }
            p.Fill(Shape.Polyline(6f, new Vector2(112, 112), new Vector2(120, 120), new Vector2(128, 122), new Vector2(136, 120), new Vector2(144, 112)), Ink);
        }
        else
        {
            foreach (var c in new[] { LeftEye, RightEye })
            {
                var d = new Vector2(20, 20);
                p.DrawLine(c - d, c + d, 11f, Ink);
                p.DrawLine(c + new Vector2(-d.X, d.Y), c + new Vector2(d.X, -d.Y), 11f, Ink);
            }
            p.Fill(Shape.Polyline(5.5f, new Vector2(106, 118), new Vector2(115, 111), new Vector2(124, 118), new Vector2(133, 111), new Vector2(142, 118), new Vector2(151, 111)), Ink);
        }
        t.Apply();
        return t;
    }

    /// <summary>A soft ring on a transparent square (the splash ring, the shock wave of a size-up).</summary>
    public static Texture2D Ring => _ringTexture.Value;
    private static readonly Lazy<Texture2D> _ringTexture = new(() =>
    {
        var t = new Texture2D("Ring", 128, 128);
        var p = new Painter(t);
        p.Clear(Color.white.WithAlpha(0f));
        p.Shadow(Shape.Ring(new Vector2(64, 64), 50, 9), 4f, Vector2.Zero, Color.white);
        t.Apply();
        return t;
    });

    /// <summary>A five-pointed star with a soft glow (stun halo, size-up sparkles).</summary>
    public static Texture2D Star => _starTexture.Value;
    private static readonly Lazy<Texture2D> _starTexture = new(() =>
    {
        var t = new Texture2D("Star", 96, 96);
        var p = new Painter(t);
        p.Clear(Color.white.WithAlpha(0f));
        var star = Shape.Star(new Vector2(48, 50), 40, 17, 5).Rounded(3f);
        p.Shadow(star, 6f, Vector2.Zero, Color.white.WithAlpha(0.5f));
        p.Fill(star, Color.white);
        t.Apply();
        return t;
    });

    private static readonly Lazy<Sprite> _starSpriteValue = new(() => Sprite.Whole(Star));
    public static Sprite StarSprite => _starSpriteValue.Value;
}
