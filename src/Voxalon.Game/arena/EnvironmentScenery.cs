using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Audio;
using Voxalon.Game.Core;

namespace Voxalon.Game.Arena;

/// <summary>
/// The environment scenes: each sets its look (sky, fog, ambient light, sun, water tint) through
/// its <see cref="WorldSetupControl"/>, starts its music, and stands a ring of hexagonal islands in
/// the water around the tower that melt into the fog as the backdrop.
/// </summary>
public static class EnvironmentScenery
{
    public const int IslandClusters = 11;
    public const float RingRadiusMin = 40f, RingRadiusMax = 58f;

    /// <summary>The island colours of one environment: tops and rocky sides.</summary>
    public sealed record IslandLook(string Top, string Side);

    public static IslandLook IslandsFor(string environment) => environment switch
    {
        "Meadow" => new("#8EDB7A", "#C9A27E"),
        "Lagoon" => new("#F6E3A8", "#DDB47C"),
        "Sunset" => new("#F4A96E", "#C06C5C"),
        "Glacier" => new("#F4FAFF", "#A9C9EA"),
        _ => new("#B8C4D0", "#8A96A6"),
    };

    public static EnvironmentLook LookFor(string environment)
        => EnvironmentLook.All.FirstOrDefault(l => l.Name == environment) ?? EnvironmentLook.Meadow;

    /// <summary>Builds the environment scene <paramref name="name"/> (its objects go into the scene being built).</summary>
    public static void Build(string name)
    {
        var look = LookFor(name);
        var root = new GameObject(name + " Environment");
        var sun = EnvironmentLook.CreateSun(look, root.transform);
        root.AddComponent<WorldSetupControl>(w => { w.fogColor = Color.FromHex(look.Fog ?? look.SkyBottom); w.look = look; w.sun = sun; });
        root.AddComponent<SceneMusic>(m => { m.musicTag = SoundTags.MusicFor(name); m.menuTag = SoundTags.MusicMenu; });
        BuildIslands(root.transform, name);
    }

    private sealed class Cache
    {
        public Mesh? pillar;
        public readonly Dictionary<string, Material[]> materials = new();
    }

    /// <summary>Clusters of hex pillars on a ring, placed by a fixed pattern so every load looks the same.</summary>
    private static void BuildIslands(Transform parent, string name)
    {
        var cache = GameHost.Current.State<Cache>();
        cache.pillar ??= MeshBuilder.HexPrism(new HexPrismShape { circumradius = 1f, height = 1f, bevel = 0.08f, sideBottomShade = 0.55f, includeBottom = false }, "IslandPillar");
        if (!cache.materials.TryGetValue(name, out var mats))
        {
            var colours = IslandsFor(name);
            mats = new[]
            {
                new Material(name + " Island Top", Color.FromHex(colours.Top)) { smoothness = 0.15f },
                new Material(name + " Island Side", Color.FromHex(colours.Side)) { smoothness = 0.1f },
            };
            cache.materials[name] = mats;
        }

        var islands = new GameObject("Islands", parent);
        int seed = 0;
        foreach (char ch in name) seed = seed * 31 + ch;
        for (int k = 0; k < IslandClusters; k++)
        {
            float angle = (k + 0.5f * Fraction(seed, k, 0)) * MathF.Tau / IslandClusters;
            float radius = RingRadiusMin + (RingRadiusMax - RingRadiusMin) * Fraction(seed, k, 1);
            var centre = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            int pillars = 2 + (int)(Fraction(seed, k, 2) * 3f);
            for (int p = 0; p < pillars; p++)
            {
                float r = 2.2f + 3.2f * Fraction(seed, k, 10 + p);
                float h = 2f + 14f * Fraction(seed, k, 20 + p) * Fraction(seed, k, 30 + p);
                float a = Fraction(seed, k, 40 + p) * MathF.Tau;
                var offset = p == 0 ? Vector3.Zero : new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (r + 1.5f);
                var pillar = new GameObject($"Pillar {k}.{p}", islands.transform);
                // Stands in the water: the bottom a little below the surface, the top h above it.
                pillar.transform.localPosition = centre + offset + new Vector3(0f, (h - 2f) * 0.5f, 0f);
                pillar.transform.localScale = new Vector3(r, h + 2f, r);
                pillar.transform.localRotation = Mathv.Euler(0f, Fraction(seed, k, 50 + p) * 60f, 0f);
                pillar.AddComponent<MeshRenderer>(m => { m.mesh = cache.pillar; m.sharedMaterials = mats; m.castShadows = false; });
            }
        }
    }

    /// <summary>A fixed pseudo-random fraction in [0, 1) for a cluster and a purpose (authored layout, not the game's random source).</summary>
    private static float Fraction(int seed, int cluster, int purpose)
    {
        uint x = (uint)(seed * 73856093) ^ (uint)(cluster * 19349663) ^ (uint)(purpose * 83492791);
        x ^= x >> 13; x *= 0x5bd1e995; x ^= x >> 15;
        return (x & 0xFFFFFF) / (float)0x1000000;
    }
}
