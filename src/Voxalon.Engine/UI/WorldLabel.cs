using System.Numerics;

namespace Voxalon.Engine;

/// <summary>
/// A name tag over a world object: bold text with an outline and an optional picture (a flag) to
/// its left, always facing the screen. It is projected through the host's
/// <see cref="IWorldToScreen"/> and shrinks with distance: at <see cref="referenceDistance"/> it
/// is <see cref="fontSize"/> canvas units tall, elsewhere scaled by referenceDistance / distance
/// within [<see cref="minScale"/>, <see cref="maxScale"/>] and never below <see cref="minPixelHeight"/>
/// on the screen. Drawn under every canvas, far ones first; a label that would show through a visible
/// panel of a canvas is left out, as if the panel were solid, and fades back in once clear of it.
/// </summary>
public class WorldLabel : Behaviour
{
    [Authored] private string _text = "";

    public Color color = Color.white;
    public Color outlineColor = new(0.08f, 0.08f, 0.14f, 1f);
    /// <summary>Outline thickness in canvas units at the reference distance.</summary>
    public float outlineWidth = 4f;
    public float fontSize = 40f;
    public bool bold = true;
    /// <summary>Shown to the left of the text, as tall as <see cref="spriteHeight"/> times the font size.</summary>
    public Sprite? sprite;
    public float spriteHeight = 0.8f;
    /// <summary>Gap between the picture and the text, as a fraction of the font size.</summary>
    public float spriteGap = 0.2f;
    /// <summary>World offset from the object's position (above its head).</summary>
    public Vector3 offset = new(0f, 1.2f, 0f);
    public float referenceDistance = 10f;
    public float minScale = 0.45f;
    public float maxScale = 1.25f;
    /// <summary>The smallest height of the text on the screen, in pixels, whatever the distance and window.</summary>
    public float minPixelHeight;
    /// <summary>From this distance on the label fades out...</summary>
    public float fadeStartDistance = float.PositiveInfinity;
    /// <summary>...and from this one it is gone.</summary>
    public float fadeEndDistance = float.PositiveInfinity;
    /// <summary>Set while what the label names is out of sight; the label is not drawn.</summary>
    public bool hidden;

    /// <summary>Seconds a label takes to come back once no panel covers it.</summary>
    public const float RevealSeconds = 0.15f;

    private GameHost? _host;
    private string? _measuredText;
    private float _measuredTextWidth;
    private IFontMetrics? _measuredWith;
    /// <summary>0 while a panel covers the label, rising back to 1 after.</summary>
    internal float revealed = 1f;

    public string text { get => _text; set => _text = value ?? ""; }

    /// <summary>The world point the label hangs at.</summary>
    public Vector3 anchorPosition => transform.position + offset;

    /// <summary>The scale for a distance from the camera.</summary>
    public float ScaleAt(float distance)
        => Math.Clamp(distance > 1e-4f ? referenceDistance / distance : maxScale, minScale, maxScale);

    /// <summary>Opacity for a distance from the camera: 1 up to the fade start, 0 from the fade end.</summary>
    public float AlphaAt(float distance)
    {
        if (distance <= fadeStartDistance) return 1f;
        if (distance >= fadeEndDistance || fadeEndDistance <= fadeStartDistance) return 0f;
        float u = (distance - fadeStartDistance) / (fadeEndDistance - fadeStartDistance);
        return 1f - u * u * (3f - 2f * u);
    }

    /// <summary>Width and height of the picture and the text side by side, in canvas units at scale 1.</summary>
    public Vector2 MeasureSize(IFontMetrics metrics)
    {
        if (!ReferenceEquals(_measuredText, _text) || _measuredWith != metrics)
        {
            float w = 0f;
            foreach (var r in _text.EnumerateRunes()) w += metrics.GetAdvance(r.Value, bold, fontSize);
            _measuredText = _text;
            _measuredTextWidth = w;
            _measuredWith = metrics;
        }
        float spriteH = sprite != null ? fontSize * spriteHeight : 0f;
        float spriteW = sprite != null && sprite.rect.height > 0 ? spriteH * sprite.rect.width / sprite.rect.height : 0f;
        float gap = sprite != null && _measuredTextWidth > 0 ? fontSize * spriteGap : 0f;
        return new Vector2(spriteW + gap + _measuredTextWidth + 2f * outlineWidth, MathF.Max(fontSize, spriteH) + 2f * outlineWidth);
    }

    protected internal override void Awake() => _host = GameHost.Current;
    protected internal override void OnEnable() => UIRegistry.Of(_host!).worldLabels.Add(this);
    protected internal override void OnDisable() => UIRegistry.Of(_host!).worldLabels.Remove(this);
}

/// <summary>A world label placed on the screen for one frame.</summary>
public struct ProjectedLabel
{
    public WorldLabel label;
    /// <summary>Pixels from the bottom-left of the window.</summary>
    public Vector2 screen;
    public float depth;
    /// <summary>Pixels per canvas unit for this label: the canvas scale times the distance scale.</summary>
    public float pixelScale;
    /// <summary>Opacity: the distance fade times the return after a panel covered it.</summary>
    public float alpha;
    /// <summary>What the label covers, in pixels from the bottom-left.</summary>
    public Rect rect;
}

/// <summary>Projects the host's world labels in draw order (far to near).</summary>
public static class WorldLabels
{
    /// <summary>A panel of a canvas hides the labels beneath it from this opacity on.</summary>
    public const float CoveringAlpha = 0.05f;

    /// <param name="canvases">the frame's canvas draw list, already built: its visible panels cover labels</param>
    /// <param name="deltaSeconds">time since the last projection, for the labels' return after a panel</param>
    public static void Project(GameHost host, List<ProjectedLabel> into, UIDrawList? canvases = null, float deltaSeconds = 0f)
    {
        into.Clear();
        var cam = host.GetSingleton<IWorldToScreen>();
        if (cam == null) return;
        float canvasScale = Canvas.ComputeScaleFactor(host.Screen.width, host.Screen.height, Canvas.DefaultReferenceResolution, CanvasScaleMode.Expand) * UIScale.Of(host);
        var metrics = FontMetrics.For(host);
        foreach (var l in UIRegistry.Of(host).worldLabels)
        {
            if (!l.isActiveAndEnabled || l.hidden || string.IsNullOrEmpty(l.text) && l.sprite == null) continue;
            if (!cam.TryWorldToScreen(l.anchorPosition, out var screen, out float depth) || depth <= 0f) continue;
            float alpha = l.AlphaAt(depth);
            if (alpha <= 0.001f) continue;
            float pixelScale = canvasScale * l.ScaleAt(depth);
            if (l.fontSize > 0f) pixelScale = MathF.Max(pixelScale, l.minPixelHeight / l.fontSize);
            var size = l.MeasureSize(metrics) * pixelScale;
            var rect = new Rect(screen.X - size.X / 2f, screen.Y - size.Y / 2f, size.X, size.Y);
            if (canvases != null && IsCovered(rect, canvases))
            {
                l.revealed = 0f;
                continue;
            }
            l.revealed = MathF.Min(1f, l.revealed + deltaSeconds / WorldLabel.RevealSeconds);
            alpha *= l.revealed;
            if (alpha <= 0.001f) continue;
            into.Add(new ProjectedLabel { label = l, screen = screen, depth = depth, pixelScale = pixelScale, alpha = alpha, rect = rect });
        }
        into.Sort(static (a, b) => b.depth.CompareTo(a.depth));
    }

    /// <summary>Whether a visible panel (an image, not a text) of the canvases overlaps the rectangle.</summary>
    public static bool IsCovered(Rect rect, UIDrawList canvases)
    {
        foreach (var it in canvases.items)
        {
            if (it.graphic is not Image img || it.alpha * img.drawColor.a < CoveringAlpha) continue;
            var r = UIDrawList.ScreenBounds(it.rect, it.localToScreen);
            if (it.hasClip) r = UIDrawList.Intersect(r, it.clip);
            if (r.width <= 0f || r.height <= 0f) continue;
            if (r.xMin < rect.xMax && rect.xMin < r.xMax && r.yMin < rect.yMax && rect.yMin < r.yMax) return true;
        }
        return false;
    }
}
