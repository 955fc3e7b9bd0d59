using System.Numerics;

namespace Voxalon.Engine;

/// <summary>
/// The outline the event system draws around the focused control: a bright band inside a dark one,
/// so it reads on light and dark screens alike, each band a few pixels wide whatever the window size.
/// </summary>
public sealed class FocusRing : Graphic
{
    public static readonly Color Bright = Color.FromHex("#FFD43B");
    public static readonly Color Dark = Color.FromHex("#141733");

    /// <summary>Width of one band in screen pixels: 3 in a 540-pixel-wide window, growing with it.</summary>
    public static float PixelWidth(ScreenInfo screen) => MathF.Max(3f, MathF.Round(MathF.Min(screen.width, screen.height) * 0.006f));

    public override void PopulateMesh(VertexHelper vh, Rect rect)
    {
        vh.Clear();
        float scale = canvas?.scaleFactor ?? 1f;
        float w = PixelWidth(Host.Screen) / scale;
        Band(vh, rect, w, Dark);
        Band(vh, new Rect(rect.xMin + w, rect.yMin + w, MathF.Max(0f, rect.width - 2 * w), MathF.Max(0f, rect.height - 2 * w)), w, Bright);
    }

    private static void Band(VertexHelper vh, Rect r, float w, Color c)
    {
        if (r.width < 2 * w || r.height < 2 * w) return;
        vh.AddQuad(new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMin + w), Vector2.Zero, Vector2.One, c);
        vh.AddQuad(new Vector2(r.xMin, r.yMax - w), new Vector2(r.xMax, r.yMax), Vector2.Zero, Vector2.One, c);
        vh.AddQuad(new Vector2(r.xMin, r.yMin + w), new Vector2(r.xMin + w, r.yMax - w), Vector2.Zero, Vector2.One, c);
        vh.AddQuad(new Vector2(r.xMax - w, r.yMin + w), new Vector2(r.xMax, r.yMax - w), Vector2.Zero, Vector2.One, c);
    }
}
