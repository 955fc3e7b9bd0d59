namespace Voxalon.Engine;

/// <summary>
/// Full-screen effects blended in by <see cref="weight"/>: a vignette (screen-edge darkening).
/// With several enabled volumes the strongest vignette wins.
/// </summary>
public sealed class PostProcessVolume : Behaviour, IRenderListItem
{
    /// <summary>0 = no effect, 1 = the full profile.</summary>
    public float weight = 1f;
    /// <summary>Darkening at the corners at full weight (0..1).</summary>
    public float vignetteIntensity = 0.6f;
    public Color vignetteColor = Color.black;
    /// <summary>Width of the soft edge between the clear middle and the dark rim (0..1).</summary>
    public float vignetteSmoothness = 0.45f;

    int IRenderListItem.RenderListIndex { get; set; } = -1;

    protected internal override void OnEnable() => Host.Rendering().volumes.Add(this);

    protected internal override void OnDisable() => Host.Rendering().volumes.Remove(this);
}
