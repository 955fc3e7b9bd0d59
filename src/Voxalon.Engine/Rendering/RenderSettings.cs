namespace Voxalon.Engine;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>
/// Fog, ambient light and sky of one host. Ambient light is a hemisphere: surfaces facing up take
/// the sky colour, surfaces facing down the ground colour, which keeps shaded sides readable.
/// </summary>
public sealed class RenderEnvironment
{
    public bool fog = true;
    public Color fogColor = Color.FromHex("#BFE3F5");
    public FogMode fogMode = FogMode.Linear;
    /// <summary>For the exponential modes.</summary>
    public float fogDensity = 0.02f;
    /// <summary>For the linear mode: distances from the camera where fog starts and where it is complete.</summary>
    public float fogStartDistance = 18f;
    public float fogEndDistance = 60f;

    /// <summary>Ambient light from above (surfaces facing up).</summary>
    public Color ambientSkyColor = Color.FromHex("#A9C8E8");
    /// <summary>Ambient light from below (surfaces facing down).</summary>
    public Color ambientGroundColor = Color.FromHex("#B59A8C");
    public float ambientIntensity = 1f;

    /// <summary>Background gradient drawn by cameras that clear to the sky: top and bottom of the screen.</summary>
    public Color skyTopColor = Color.FromHex("#7EC8F2");
    public Color skyBottomColor = Color.FromHex("#D8F0FA");

    /// <summary>The key light; when null the brightest directional light is used.</summary>
    public Light? sun;

    /// <summary>A flat ambient colour: sets sky and ground alike.</summary>
    public Color ambientLight
    {
        get => ambientSkyColor;
        set { ambientSkyColor = value; ambientGroundColor = value; }
    }

    /// <summary>How much of the surface colour is left after fog at <paramref name="distance"/> (1 = no fog).</summary>
    public float FogVisibility(float distance)
    {
        if (!fog) return 1f;
        switch (fogMode)
        {
            case FogMode.Linear:
                if (fogEndDistance <= fogStartDistance) return distance < fogStartDistance ? 1f : 0f;
                return Mathv.Clamp01((fogEndDistance - distance) / (fogEndDistance - fogStartDistance));
            case FogMode.Exponential:
                return Mathv.Clamp01(MathF.Exp(-fogDensity * distance));
            default:
                float f = fogDensity * distance;
                return Mathv.Clamp01(MathF.Exp(-f * f));
        }
    }
}

/// <summary>The current host's render settings in the usual static form.</summary>
public static class RenderSettings
{
    private static RenderEnvironment E => GameHost.Current.Rendering().environment;
    public static bool fog { get => E.fog; set => E.fog = value; }
    public static Color fogColor { get => E.fogColor; set => E.fogColor = value; }
    public static FogMode fogMode { get => E.fogMode; set => E.fogMode = value; }
    public static float fogDensity { get => E.fogDensity; set => E.fogDensity = value; }
    public static float fogStartDistance { get => E.fogStartDistance; set => E.fogStartDistance = value; }
    public static float fogEndDistance { get => E.fogEndDistance; set => E.fogEndDistance = value; }
    public static Color ambientLight { get => E.ambientLight; set => E.ambientLight = value; }
    public static Color ambientSkyColor { get => E.ambientSkyColor; set => E.ambientSkyColor = value; }
    public static Color ambientGroundColor { get => E.ambientGroundColor; set => E.ambientGroundColor = value; }
    public static float ambientIntensity { get => E.ambientIntensity; set => E.ambientIntensity = value; }
    public static Color skyTopColor { get => E.skyTopColor; set => E.skyTopColor = value; }
    public static Color skyBottomColor { get => E.skyBottomColor; set => E.skyBottomColor = value; }
    public static Light? sun { get => E.sun; set => E.sun = value; }
}
