/*
 * Times six instantiations of the tower with the most tiles and prints the first build apart from
 * the other five.
 */
using System.Diagnostics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Core;
using Voxalon.Game.Tests.Arena;
using Xunit.Abstractions;

namespace Voxalon.Game.Tests.Bench;

/// <summary>Measures, does not judge: prints how long the largest world's tower takes to build itself.</summary>
public class TowerBuildBench(ITestOutputHelper output)
{
    [Fact]
    [Trait("Category", "Bench")]
    public void LargestTower_BuildTime()
    {
        using var g = ArenaFixture.Create();
        g.Frames(1);
        var largest = TowerDesigns.Designs.OrderByDescending(d => d.Layers.Sum(l => l.Cells.Count)).First();
        var template = GameContent.Current.Tower(largest.Tag);
        var times = new List<double>();
        for (int i = 0; i < 6; i++)
        {
            // Only Instantiate is inside the stopwatch; destroying the tower and the frame after
            // it stay outside.
            var sw = Stopwatch.StartNew();
            var tower = GameObject.Instantiate(template);
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
            GameObject.Destroy(tower);
            g.Frames(1);
        }
        // The builder adds a copy of the second layer, so its cells count twice.
        int tiles = largest.Layers.Sum(l => l.Cells.Count) + largest.Layers[1].Cells.Count;
        // Five timings remain after the first, so index 2 of the sorted ones is their median.
        output.WriteLine($"{largest.Tag}: {tiles} tiles; build ms first {times[0]:F1}, best of the rest {times.Skip(1).Min():F1}, median {times.Skip(1).OrderBy(x => x).ElementAt(2):F1}");
    }
}
