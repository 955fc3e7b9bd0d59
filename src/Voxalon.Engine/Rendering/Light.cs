namespace Voxalon.Engine;

public enum LightType { Directional, Point }

/// <summary>
/// A light. A directional light shines along the transform's forward (the brightest one is the
/// key light); point lights (a few near the camera) brighten what lies within their range.
/// </summary>
public sealed class Light : Behaviour, IRenderListItem
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Point lights: distance at which the light has faded out.</summary>
    public float range = 10f;

    int IRenderListItem.RenderListIndex { get; set; } = -1;

    /// <summary>The direction the light travels (the transform's forward).</summary>
    public System.Numerics.Vector3 direction => transform.forward;

    protected internal override void OnEnable() => Host.Rendering().lights.Add(this);

    protected internal override void OnDisable() => Host.Rendering().lights.Remove(this);
}
