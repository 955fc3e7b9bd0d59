/*
 * Holds four fixed colour and sun presets and writes a chosen one into the host's render
 * environment. Colours stay hex text until Apply parses them. Fog distances and light intensities
 * are constants in Apply, so they are the same for each preset.
 */
using Voxalon.Engine;

namespace Voxalon.Game;

/// <summary>The light, sky, fog and water tint of an environment.</summary>
public sealed record EnvironmentLook(string Name, string SkyTop, string SkyBottom, string Fog, string AmbientSky, string AmbientGround, string Sun, float SunPitch, float SunYaw, string Water)
{
    /// <summary>
    /// Arguments are positional and mostly strings, so two swapped colours still compile; keep the
    /// record's parameter order.
    /// </summary>
    public static readonly EnvironmentLook Meadow = new("Meadow", "#5FB8F0", "#D6F1FB", "#CDEBF8", "#B7D4F2", "#E6BFAE", "#FFF0D8", 52f, -38f, "#3FB7D9");
    public static readonly EnvironmentLook Lagoon = new("Lagoon", "#3CC6D8", "#DDF8F2", "#C8F0EA", "#A8E2E0", "#E9D6B0", "#FFF4DC", 58f, 30f, "#22B8C8");
    public static readonly EnvironmentLook Sunset = new("Sunset", "#F59E7A", "#FFE2B8", "#FBD3B0", "#F2C1B0", "#C9A0C8", "#FFD9A8", 34f, -60f, "#5C8FD6");
    public static readonly EnvironmentLook Glacier = new("Glacier", "#8FB8F0", "#EEF4FF", "#E4EDFB", "#C8D8F2", "#D8D0E8", "#F4F8FF", 46f, 20f, "#7CC4E8");

    /// <summary>
    /// Must stay below the four presets: static initializers run in textual order, so moved above
    /// them it would hold nulls.
    /// </summary>
    public static readonly IReadOnlyList<EnvironmentLook> All = new[] { Meadow, Lagoon, Sunset, Glacier };

    /// <summary>Sets the host's sky, fog, ambient light and a sun for this look.</summary>
    public static void Apply(GameHost host, EnvironmentLook look)
    {
        var env = host.Rendering().environment;
        env.skyTopColor = Color.FromHex(look.SkyTop);
        env.skyBottomColor = Color.FromHex(look.SkyBottom);
        env.fog = true;
        env.fogMode = FogMode.Linear;
        env.fogColor = Color.FromHex(look.Fog);
        // Linear fog between these distances: at 41 units, (41 - 22) / (60 - 22) gives half fog.
        env.fogStartDistance = 22f;
        env.fogEndDistance = 60f;
        env.ambientSkyColor = Color.FromHex(look.AmbientSky);
        env.ambientGroundColor = Color.FromHex(look.AmbientGround);
        env.ambientIntensity = 0.62f;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Mathv.Euler(look.SunPitch, look.SunYaw, 0f);
        env.sun = sun.AddComponent<Light>(l => { l.color = Color.FromHex(look.Sun); l.intensity = 1.05f; });
        // This recolours the palette's shared water material, which outlives scene reloads, so the
        // tint stays until something sets it again.
        GameContent.Current.Palette.Water.color = Color.FromHex(look.Water);
    }
}
