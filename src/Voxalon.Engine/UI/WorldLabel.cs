using System.Numerics;

namespace Voxalon.Engine;

/// <summary>
/// A name tag over a world object: bold text with an outline and an optional picture (a flag) to
/// its left, always facing the screen. It is projected through the host's
/// <see cref="IWorldToScreen"/> and shrinks with distance: at <see cref="referenceDistance"/> it
/// is <see cref="fontSize"/> canvas units tall, elsewhere scaled by referenceDistance / distance
/// within [<see cref="minScale"/>, <see cref="maxScale"/>]. Drawn under every canvas, far ones first.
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

    private GameHost? _host;

    public string text { get => _text; set => _text = value ?? ""; }

    /// <summary>The world point the label hangs at.</summary>
    public Vector3 anchorPosition => transform.position + offset;

    /// <summary>The scale for a distance from the camera.</summary>
    public float ScaleAt(float distance)
        => Math.Clamp(distance > 1e-4f ? referenceDistance / distance : maxScale, minScale, maxScale);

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
}

/// <summary>Projects the host's world labels in draw order (far to near).</summary>
public static class WorldLabels
{
    public static void Project(GameHost host, List<ProjectedLabel> into)
    {
        into.Clear();
        var cam = host.GetSingleton<IWorldToScreen>();
        if (cam == null) return;
        float canvasScale = Canvas.ComputeScaleFactor(host.Screen.width, host.Screen.height, Canvas.DefaultReferenceResolution, CanvasScaleMode.Expand);
        foreach (var l in UIRegistry.Of(host).worldLabels)
        {
            if (!l.isActiveAndEnabled || string.IsNullOrEmpty(l.text) && l.sprite == null) continue;
            if (!cam.TryWorldToScreen(l.anchorPosition, out var screen, out float depth) || depth <= 0f) continue;
            into.Add(new ProjectedLabel { label = l, screen = screen, depth = depth, pixelScale = canvasScale * l.ScaleAt(depth) });
        }
        into.Sort(static (a, b) => b.depth.CompareTo(a.depth));
    }
}
