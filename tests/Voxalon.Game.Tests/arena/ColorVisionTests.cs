/*
 * Checks that colours stay distinguishable under the colour-vision settings, and that the measure
 * behind those checks is right. A test applies a setting to a new TilePalette or takes colours
 * from ResultsColors, gathers named pairs, and hands them to Closer, which measures each pair
 * through the eyes that Eyes lists for the setting and returns the failures as text, so an empty
 * list is a pass. One further test covers recolouring in place, and VisionSimulationTests ties the
 * distance formula and the deuteranopia simulation to known results.
 */
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Profile;
using Voxalon.Game.Progression;
using static Voxalon.Game.Tests.Arena.VisionSimulation;

namespace Voxalon.Game.Tests.Arena;

/// <summary>
/// Every difference the game asks a player to see, checked as each setting's eyes see it: the
/// palette of a deficiency must hold for that deficiency and for normal vision (others watch the
/// same screen). Distances are CIEDE2000.
/// </summary>
public class ColorVisionTests
{
    /// <summary>Two colours the game asks a player to tell apart at a glance.</summary>
    public const double MinApart = 12.0;
    /// <summary>Pips against the top they stand on: a mark, not a shade.</summary>
    public const double MinPipContrast = 30.0;

    /// <summary>
    /// Normal vision is in each list, so a palette cannot win contrast for a deficiency by losing
    /// it for other viewers. One red-green setting covers both the protan and the deutan kind and
    /// must hold for both.
    /// </summary>
    private static Eye[] Eyes(ColorVision v) => v switch
    {
        ColorVision.RedGreenWeak => new[] { Eye.Normal, Eye.Protanomaly06, Eye.Deuteranomaly06 },
        ColorVision.RedGreenStrong => new[] { Eye.Normal, Eye.Protanopia, Eye.Deuteranopia },
        ColorVision.BlueYellow => new[] { Eye.Normal, Eye.Tritanopia },
        _ => new[] { Eye.Normal },
    };

    public static TheoryData<ColorVision> Settings => new() { ColorVision.Off, ColorVision.RedGreenWeak, ColorVision.RedGreenStrong, ColorVision.BlueYellow };

    private static TilePalette Palette(ColorVision v)
    {
        var p = new TilePalette();
        p.Apply(v);
        return p;
    }

    private static string Hex(Color c) => $"#{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}";

    /// <summary>
    /// Gives one line for each pair and eye that falls below min, so a failed Assert.Empty shows
    /// what clashes and to whom; a distance of exactly min passes. Under RedGreenStrong a single
    /// pair is measured three times.
    /// </summary>
    private static List<string> Closer(IEnumerable<(string what, Color x, Color y)> pairs, ColorVision v, double min)
    {
        var bad = new List<string>();
        foreach (var (what, x, y) in pairs)
            foreach (var eye in Eyes(v))
            {
                double d = DeltaE(x, y, eye);
                if (d < min) bad.Add($"{what}: {Hex(x)} vs {Hex(y)} look {d:F1} apart to {eye}");
            }
        return bad;
    }

    [Theory]
    [MemberData(nameof(Settings))]
    public void SnakeLives_AreEachApartFromEveryOther_AndThePipsStandOutOnEach(ColorVision v)
    {
        var p = Palette(v);
        var lives = p.SnakeSet.altMaterials.Select(m => m!.color).ToArray();
        var pairs = new List<(string, Color, Color)>();
        // Starting j after i takes each pair once and never a colour with itself, whose distance
        // of 0 would fail.
        for (int i = 0; i < lives.Length; i++)
            for (int j = i + 1; j < lives.Length; j++) pairs.Add(($"lives {i} and {j}", lives[i], lives[j]));
        Assert.Empty(Closer(pairs, v, MinApart));

        var pips = lives.Select((c, i) => ($"pips on life {i}", p.SnakePips[i].color, c));
        Assert.Empty(Closer(pips, v, MinPipContrast));
    }

    [Theory]
    [MemberData(nameof(Settings))]
    public void NeighbouringLayers_InEveryScheme_AreApartInEveryShade(ColorVision v)
    {
        var p = Palette(v);
        var top = new[] { p.TopLayer.color, p.TopLayerAlt1.color, p.TopLayerAlt2.color };
        var pairs = new List<(string, Color, Color)>();
        foreach (var scheme in p.Schemes)
        {
            var sets = scheme.allSets.Select(s => new[] { s.baseMaterial!.color, s.altMaterials[0]!.color, s.altMaterials[1]!.color }).ToArray();
            // The tower: the top layer over set 0, then the sets in turn, round again after the last.
            var neighbours = new List<(string, Color[], Color[])> { ($"{scheme.name}: top and layer 0", top, sets[0]) };
            // With three sets this pairs 0 with 1, 1 with 2 and 2 with 0. A scheme with one set
            // would neighbour itself and fail.
            for (int i = 0; i < sets.Length; i++)
                neighbours.Add(($"{scheme.name}: layers {i} and {(i + 1) % sets.Length}", sets[i], sets[(i + 1) % sets.Length]));
            foreach (var (what, a, b) in neighbours)
                foreach (var x in a)
                    foreach (var y in b) pairs.Add((what, x, y));
        }
        Assert.Empty(Closer(pairs, v, MinApart));
    }

    /// <summary>
    /// The two card colours do not depend on the setting, so one fixed pair has to hold for the
    /// eyes of all four.
    /// </summary>
    [Theory]
    [MemberData(nameof(Settings))]
    public void TheLadderCard_OfThePlayer_StandsApartFromTheOthers(ColorVision v)
        => Assert.Empty(Closer(new[] { ("ladder cards", ResultsColors.LadderPlayer, ResultsColors.LadderEntry) }, v, MinApart));

    [Theory]
    [InlineData(ColorVision.RedGreenWeak)]
    [InlineData(ColorVision.RedGreenStrong)]
    [InlineData(ColorVision.BlueYellow)]
    public void TheChartsPlayerLine_StandsApartFromTheRivals_AndBothFromTheBackground(ColorVision v)
    {
        const float rivalAlpha = 0.5f; // the chart's dimming of the rivals' lines
        var back = ResultsColors.ChartBackground;
        // Two rivals in colours that look alike would not matter; the player against any rival does.
        var player = ResultsColors.ChartLine(v, true, Color.FromHex("#3DDC84"));
        // Both lines start from the same own colour, so the player flag and the dimming alone must
        // part them. The lerp gives the rival as it looks at half opacity: a channel of 0.8 over
        // 0.2 becomes 0.5.
        var rival = Color.Lerp(back, ResultsColors.ChartLine(v, false, Color.FromHex("#3DDC84")), rivalAlpha);
        var pairs = new[] { ("player and rival lines", player, rival), ("player line and background", player, back), ("rival line and background", rival, back) };
        Assert.Empty(Closer(pairs, v, MinApart));
    }

    [Fact]
    public void Apply_RecoloursTheSharedMaterials_AndOffBringsTheAuthoredLookBack()
    {
        var p = new TilePalette();
        var life3 = p.SnakeSet.altMaterials[3]!;
        var layer = p.Schemes[0].allSets[1].baseMaterial!;
        // The side material is fetched before Apply, so the later check covers one that already
        // exists and must follow its top.
        var side = TileSideShade.For(layer);
        Color authored = layer.color, authoredSide = side.color, authoredLife = life3.color;
        p.Apply(ColorVision.RedGreenStrong);
        // The same instance must come back in a new colour, because whatever already holds the
        // material has to change with it.
        Assert.Same(life3, p.SnakeSet.altMaterials[3]);
        Assert.NotEqual(authoredLife, life3.color);
        Assert.NotEqual(authored, layer.color);
        Assert.Equal(TileSideShade.Tone(layer.color), side.color);
        p.Apply(ColorVision.Off);
        Assert.Equal((authored, authoredSide, authoredLife), (layer.color, side.color, life3.color));
    }
}

/// <summary>
/// Guards the measure itself, to three decimals for the formula: if these fail, the distances in
/// ColorVisionTests mean nothing.
/// </summary>
public class VisionSimulationTests
{
    // Pairs from the published test data of the CIEDE2000 formula (Sharma, Wu and Dalal, 2005).
    [Theory]
    [InlineData(50.0, 2.6772, -79.7751, 50.0, 0.0, -82.7485, 2.0425)]
    [InlineData(50.0, -1.3802, -84.2814, 50.0, 0.0, -82.7485, 1.0000)]
    [InlineData(50.0, 2.5, 0.0, 73.0, 25.0, -18.0, 27.1492)]
    [InlineData(50.0, 2.5, 0.0, 58.0, 24.0, 15.0, 19.4535)]
    public void DeltaE2000_MatchesThePublishedPairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
        => Assert.Equal(expected, VisionSimulation.DeltaE2000((l1, a1, b1), (l2, a2, b2)), 3);

    [Fact]
    public void Deuteranopia_LeavesPureRedAndGreenOfTheSameLightnessHardToTellApart_AndNormalEyesNot()
    {
        var red = Color.FromHex("#D45500");
        var green = Color.FromHex("#7F7F00");
        // The first check shows that the pair is plainly apart to normal eyes; without it, the
        // halving below could hold for two colours that were close from the start.
        Assert.True(VisionSimulation.DeltaE(red, green, VisionSimulation.Eye.Normal) > 20);
        Assert.True(VisionSimulation.DeltaE(red, green, VisionSimulation.Eye.Deuteranopia) < VisionSimulation.DeltaE(red, green, VisionSimulation.Eye.Normal) / 2);
    }
}
