using System.Numerics;

namespace Voxalon.Engine;

public enum BillboardMode
{
    /// <summary>The quad keeps the transform's orientation (it faces the transform's -Z side, like a quad mesh).</summary>
    None,
    /// <summary>The quad always faces the camera.</summary>
    FaceCamera,
    /// <summary>The quad turns about the world's up axis to face the camera, staying upright.</summary>
    Upright,
}

/// <summary>
/// A sprite drawn as a quad in the world, by default facing the camera (name tags, markers, icons
/// over objects). Drawn with the transparent objects, back to front.
/// </summary>
public sealed class SpriteRenderer : Behaviour, IRenderListItem
{
    /// <summary>The picture; null draws a plain quad of <see cref="color"/>.</summary>
    public Sprite? sprite;
    public Color color = Color.white;
    /// <summary>Width and height in world units, multiplied by the transform's scale.</summary>
    public Vector2 size = Vector2.One;
    public BillboardMode billboard = BillboardMode.FaceCamera;
    /// <summary>Draws over everything in the world (ignores depth).</summary>
    public bool alwaysOnTop;
    /// <summary>Adds light instead of covering (glows).</summary>
    public bool additive;
    public bool flipX;
    /// <summary>Among sprites at about the same distance, higher draws later (on top).</summary>
    public int sortingOrder;

    int IRenderListItem.RenderListIndex { get; set; } = -1;

    /// <summary>World size after the transform's scale.</summary>
    public Vector2 worldSize
    {
        get
        {
            var s = transform.lossyScale;
            return new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y));
        }
    }

    protected internal override void OnEnable() => Host.Rendering().sprites.Add(this);

    protected internal override void OnDisable() => Host.Rendering().sprites.Remove(this);
}
