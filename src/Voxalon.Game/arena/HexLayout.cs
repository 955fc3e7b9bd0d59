using System.Numerics;

namespace Voxalon.Game.Arena;

/// <summary>An axial hex coordinate (q, r) of a flat-topped hex grid (corners on the X axis, like the tile collider and mesh).</summary>
public readonly record struct Hex(int q, int r)
{
    public int s => -q - r;

    public static readonly Hex[] Directions = { new(1, 0), new(1, -1), new(0, -1), new(-1, 0), new(-1, 1), new(0, 1) };

    public Hex Neighbour(int direction) => new(q + Directions[direction].q, r + Directions[direction].r);

    public int DistanceTo(Hex o) => (Math.Abs(q - o.q) + Math.Abs(r - o.r) + Math.Abs(s - o.s)) / 2;

    public static Hex operator +(Hex a, Hex b) => new(a.q + b.q, a.r + b.r);

    /// <summary>The centre of the hex in the layer's plane (x, z) for tiles of circumradius <paramref name="size"/> set apart by <paramref name="gap"/>.</summary>
    public Vector3 ToLocal(float size, float gap = 0f)
    {
        float s = size + gap / MathF.Sqrt(3f);
        return new Vector3(s * 1.5f * q, 0f, s * MathF.Sqrt(3f) * (r + q / 2f));
    }
}

/// <summary>Builds hex layouts for the authored layers: the cells of a shape and their adjacency.</summary>
public static class HexLayout
{
    /// <summary>All cells within <paramref name="radius"/> steps of the centre (3R(R+1)+1 cells).</summary>
    public static List<Hex> Hexagon(int radius)
    {
        var cells = new List<Hex>();
        for (int q = -radius; q <= radius; q++)
            for (int r = Math.Max(-radius, -q - radius); r <= Math.Min(radius, -q + radius); r++)
                cells.Add(new Hex(q, r));
        return cells;
    }

    /// <summary>A flower: a central hexagon with six petal hexagons around it.</summary>
    public static List<Hex> Flower(int centreRadius, int petalRadius, int petalDistance)
    {
        var set = new HashSet<Hex>(Hexagon(centreRadius));
        for (int d = 0; d < 6; d++)
        {
            var dir = Hex.Directions[d];
            var c = new Hex(dir.q * petalDistance, dir.r * petalDistance);
            foreach (var h in Hexagon(petalRadius)) set.Add(c + h);
        }
        return Ordered(set);
    }

    /// <summary>A ring of cells from <paramref name="inner"/> to <paramref name="outer"/> steps from the centre.</summary>
    public static List<Hex> Ring(int inner, int outer)
        => Hexagon(outer).Where(h => h.DistanceTo(new Hex(0, 0)) >= inner).ToList();

    /// <summary>
    /// Cells ordered from the centre outwards, ring by ring, each ring by angle. Opponents' equal
    /// choices keep the layer's tile order, so a layer listed this way draws them inwards, away from
    /// the edge, instead of all towards the side its first row lies on.
    /// </summary>
    public static List<Hex> CentreOut(IEnumerable<Hex> cells) => cells.OrderBy(h => h.DistanceTo(new Hex(0, 0)))
        .ThenBy(h => MathF.Atan2(h.ToLocal(1f).Z, h.ToLocal(1f).X)).ToList();

    /// <summary>Cells ordered row by row, so tile numbering reads naturally.</summary>
    public static List<Hex> Ordered(IEnumerable<Hex> cells) => cells.OrderBy(h => h.r).ThenBy(h => h.q).ToList();

    /// <summary>For each cell, the indices of its neighbours within the set, in direction order.</summary>
    public static List<int>[] Neighbours(IReadOnlyList<Hex> cells)
    {
        var index = new Dictionary<Hex, int>();
        for (int i = 0; i < cells.Count; i++) index[cells[i]] = i;
        var result = new List<int>[cells.Count];
        for (int i = 0; i < cells.Count; i++)
        {
            result[i] = new List<int>(6);
            for (int d = 0; d < 6; d++)
                if (index.TryGetValue(cells[i].Neighbour(d), out int j)) result[i].Add(j);
        }
        return result;
    }
}
