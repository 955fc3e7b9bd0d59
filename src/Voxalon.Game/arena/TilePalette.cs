using Voxalon.Engine;

namespace Voxalon.Game.Arena;

/// <summary>The arena's authored colours: tile materials, colour schemes, the snake set, water.</summary>
public sealed class TilePalette
{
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

    public TilePalette()
    {
        Schemes = new[]
        {
            Scheme("Spring", "#7ED9B5", "#7EC4F2", "#FFD66E", "#B8A4F0", "#FFB38A"),
            Scheme("Candy", "#F9A8D4", "#93C5FD", "#A7F3D0", "#FDE68A", "#C4B5FD"),
            Scheme("Tropic", "#5EEAD4", "#FCA5A5", "#FCD34D", "#86EFAC", "#93C5FD"),
            Scheme("Sorbet", "#FDBA74", "#A5B4FC", "#6EE7B7", "#F9A8D4", "#FDE047"),
        };
        SnakeSet = new ColorSet
        {
            isSnakeMode = true,
            altMaterials = new Material?[]
            {
                new Material("Snake Life 0", Color.FromHex("#FF6B6B")),
                new Material("Snake Life 1", Color.FromHex("#FFA94D")),
                new Material("Snake Life 2", Color.FromHex("#FFE066")),
                new Material("Snake Life 3", Color.FromHex("#8CE99A")),
                new Material("Snake Life 4", Color.FromHex("#74C0FC")),
                new Material("Snake Life 5", Color.FromHex("#B197FC")),
            },
        };
        SnakeSet.Validate();
    }

    private static ColorScheme Scheme(string name, params string[] hexes)
    {
        var sets = hexes.Select((h, i) =>
        {
            var c = Color.FromHex(h);
            var set = new ColorSet
            {
                baseMaterial = new Material($"{name} {i}", c) { smoothness = 0.25f },
                altMaterials = new Material?[]
                {
                    new Material($"{name} {i} Light", Color.Lerp(c, Color.white, 0.22f)) { smoothness = 0.25f },
                    new Material($"{name} {i} Deep", c.Shade(0.9f)) { smoothness = 0.25f },
                },
            };
            set.Validate();
            return set;
        }).ToArray();
        return new ColorScheme { name = name, allSets = sets };
    }
}
