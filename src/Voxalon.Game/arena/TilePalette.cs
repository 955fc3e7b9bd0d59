using Voxalon.Engine;
using Voxalon.Game.Profile;

namespace Voxalon.Game.Arena;

/// <summary>
/// The arena's authored colours: tile materials, colour schemes, the snake set, water. The
/// materials are made once and recoloured in place by <see cref="Apply"/>, so every tile that
/// holds one (batched or not) follows a change of the colour-vision setting.
/// </summary>
public sealed class TilePalette
{
    /// <summary>A scheme's light and deep variants: how far towards white, and the shade.</summary>
    public const float LightVariant = 0.22f, DeepVariant = 0.9f;

    public readonly Material White = new("Tile White", Color.FromHex("#FFFDF6")) { smoothness = 0.2f };
    public readonly Material TopLayer = new("Tile Top Layer", Color.FromHex("#FF8A80")) { smoothness = 0.25f };
    public readonly Material TopLayerAlt1 = new("Tile Top Layer Light", Color.FromHex("#FFA59C")) { smoothness = 0.25f };
    public readonly Material TopLayerAlt2 = new("Tile Top Layer Deep", Color.FromHex("#F77A70")) { smoothness = 0.25f };
    public readonly Material Water = new("Water", Color.FromHex("#3FB7D9")) { smoothness = 0.9f, waves = 1f };
    public readonly Material FinishLine = new("Finish Line", Color.FromHex("#FFE36E")) { smoothness = 0.3f };
    public readonly Material Podium = new("Podium", Color.FromHex("#FFFFFF")) { smoothness = 0.2f };
    // See-through, so a burst of arrows over a crumbling layer never hides the characters under it.
    public readonly Material ArrowMaterial = new("Down Arrow", Color.FromHex("#FFD23F").WithAlpha(0.72f)) { lit = false, transparent = true };

    /// <summary>Schemes of pastel layer colours: base, a lighter and a deeper variant per layer.</summary>
    public readonly ColorScheme[] Schemes;

    /// <summary>Snake tiles: the colour of each remaining life, index 0 = the last touch.</summary>
    public readonly ColorSet SnakeSet;

    /// <summary>The pips on a snake tile with the life of the index: dark on light tops, light on dark ones.</summary>
    public readonly Material[] SnakePips;

    /// <summary>The palette the materials show now.</summary>
    public ColorVision Vision { get; private set; }

    public TilePalette()
    {
        Schemes = ColorVisionPalettes.Off.Schemes.Select((s, k) => Scheme(ColorVisionPalettes.SchemeNames[k], s)).ToArray();
        var lives = ColorVisionPalettes.Off.SnakeLives;
        SnakeSet = new ColorSet
        {
            isSnakeMode = true,
            altMaterials = lives.Select((h, i) => (Material?)new Material("Snake Life " + i, Color.FromHex(h))).ToArray(),
        };
        SnakeSet.Validate();
        SnakePips = lives.Select((h, i) => new Material("Snake Pips " + i, ColorVisionPalettes.PipOn(Color.FromHex(h))) { smoothness = 0.1f }).ToArray();
    }

    /// <summary>Recolours every tile material for <paramref name="vision"/>; the default palette comes back with off.</summary>
    public void Apply(ColorVision vision)
    {
        Vision = vision;
        var p = ColorVisionPalettes.For(vision);
        for (int k = 0; k < Schemes.Length; k++)
        {
            var sets = Schemes[k].allSets;
            var hexes = p.Schemes[k % p.Schemes.Length];
            for (int i = 0; i < sets.Length; i++) Recolour(sets[i], Color.FromHex(hexes[i % hexes.Length]));
        }
        Set(TopLayer, Color.FromHex(p.Top));
        Set(TopLayerAlt1, p.TopLight != null ? Color.FromHex(p.TopLight) : Light(TopLayer.color));
        Set(TopLayerAlt2, p.TopDeep != null ? Color.FromHex(p.TopDeep) : TopLayer.color.Shade(DeepVariant));
        for (int i = 0; i < SnakeSet.altMaterials.Length; i++)
        {
            var c = Color.FromHex(p.SnakeLives[i % p.SnakeLives.Length]);
            Set(SnakeSet.altMaterials[i], c);
            SnakePips[i].color = ColorVisionPalettes.PipOn(c);
        }
    }

    private static ColorScheme Scheme(string name, string[] hexes)
    {
        var sets = hexes.Select((h, i) =>
        {
            var c = Color.FromHex(h);
            var set = new ColorSet
            {
                baseMaterial = new Material($"{name} {i}", c) { smoothness = 0.25f },
                altMaterials = new Material?[]
                {
                    new Material($"{name} {i} Light", Light(c)) { smoothness = 0.25f },
                    new Material($"{name} {i} Deep", c.Shade(DeepVariant)) { smoothness = 0.25f },
                },
            };
            set.Validate();
            return set;
        }).ToArray();
        return new ColorScheme { name = name, allSets = sets };
    }

    private static Color Light(Color c) => Color.Lerp(c, Color.white, LightVariant);

    private static void Recolour(ColorSet set, Color c)
    {
        Set(set.baseMaterial, c);
        if (set.altMaterials.Length > 0) Set(set.altMaterials[0], Light(c));
        if (set.altMaterials.Length > 1) Set(set.altMaterials[1], c.Shade(DeepVariant));
    }

    // The sides under a top follow it.
    private static void Set(Material? m, Color c)
    {
        if (m == null) return;
        m.color = c;
        TileSideShade.Refresh(m);
    }
}
