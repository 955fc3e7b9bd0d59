using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Arena;

/// <summary>
/// The light, sky, fog and water tint of an environment. A null <see cref="Fog"/> leaves the
/// host's fog as it is, a null <see cref="Water"/> the water's colour (scenes with their own water).
/// </summary>
public sealed record EnvironmentLook(string Name, string SkyTop, string SkyBottom, string? Fog, string AmbientSky, string AmbientGround, string Sun, float SunPitch, float SunYaw, string? Water)
{
    public float FogEnd { get; init; } = FogEndDistance;
    public float Ambient { get; init; } = AmbientIntensity;
    public float SunBrightness { get; init; } = SunIntensity;

    public static readonly EnvironmentLook Meadow = new("Meadow", "#5FB8F0", "#D6F1FB", "#CDEBF8", "#B7D4F2", "#E6BFAE", "#FFF0D8", 52f, -38f, "#3FB7D9");
    public static readonly EnvironmentLook Lagoon = new("Lagoon", "#3CC6D8", "#DDF8F2", "#C8F0EA", "#A8E2E0", "#E9D6B0", "#FFF4DC", 58f, 30f, "#22B8C8");
    public static readonly EnvironmentLook Sunset = new("Sunset", "#F59E7A", "#FFE2B8", "#FBD3B0", "#F2C1B0", "#C9A0C8", "#FFD9A8", 34f, -60f, "#5C8FD6");
    public static readonly EnvironmentLook Glacier = new("Glacier", "#8FB8F0", "#EEF4FF", "#E4EDFB", "#C8D8F2", "#D8D0E8", "#F4F8FF", 46f, 20f, "#7CC4E8");

    public static readonly IReadOnlyList<EnvironmentLook> All = new[] { Meadow, Lagoon, Sunset, Glacier };

    /// <summary>Sets the host's sky, fog, ambient light and a sun for this look (the sun goes into the scene being built).</summary>
    public static void Apply(GameHost host, EnvironmentLook look)
    {
        ApplyRender(host, look);
        host.Rendering().environment.sun = CreateSun(look, null);
    }

    /// <summary>Sets the host's sky, fog, ambient light and the water tint for this look; the sun is left as it is.</summary>
    public static void ApplyRender(GameHost host, EnvironmentLook look)
    {
        var env = host.Rendering().environment;
        env.skyTopColor = Color.FromHex(look.SkyTop);
        env.skyBottomColor = Color.FromHex(look.SkyBottom);
        if (look.Fog != null)
        {
            env.fog = true;
            env.fogMode = FogMode.Linear;
            env.fogColor = Color.FromHex(look.Fog);
            env.fogStartDistance = FogStartDistance;
            env.fogEndDistance = look.FogEnd;
        }
        env.ambientSkyColor = Color.FromHex(look.AmbientSky);
        env.ambientGroundColor = Color.FromHex(look.AmbientGround);
        env.ambientIntensity = look.Ambient;
        if (look.Water != null) GameContent.Current.Palette.Water.color = Color.FromHex(look.Water);
    }

    public const float FogStartDistance = 22f;
    public const float FogEndDistance = 60f;
    public const float AmbientIntensity = 0.62f;
    public const float SunIntensity = 1.05f;

    /// <summary>The look's key light as a new object (under <paramref name="parent"/>, or in the scene being built).</summary>
    public static Light CreateSun(EnvironmentLook look, Transform? parent)
    {
        var sun = parent == null ? new GameObject("Sun") : new GameObject("Sun", parent);
        sun.transform.rotation = Mathv.Euler(look.SunPitch, look.SunYaw, 0f);
        return sun.AddComponent<Light>(l => { l.color = Color.FromHex(look.Sun); l.intensity = look.SunBrightness; });
    }
}
