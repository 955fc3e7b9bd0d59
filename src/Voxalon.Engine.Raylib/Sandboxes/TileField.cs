using System.Numerics;

namespace Voxalon.Engine.Raylib;

/// <summary>The tiles sandbox's layout: layers of flat-topped hexes on an axial grid, and the characters on them.</summary>
public sealed class TileField : Component
{
    /// <summary>Centre-to-centre spacing as a circumradius; a hair under the tile radius so neighbours touch and their sides drop out of the merged draw.</summary>
    public float cellRadius = 0.5498f;
    public float tileHeight = 0.36f;
    public float layerSpacing = 3.6f;
    public int ringCount = 8;
    /// <summary>Tiles by layer, keyed by axial coordinates.</summary>
    public List<Dictionary<(int q, int r), TileDip>> layers = new();
    public List<SandboxHopper> hoppers = new();

    /// <summary>Height of the top face of layer <paramref name="layer"/> (0 = the top layer).</summary>
    public float TopOf(int layer) => -layer * layerSpacing + tileHeight * 0.5f;

    public Vector3 CellCentre(int q, int r, int layer)
        => new(cellRadius * 1.5f * q, -layer * layerSpacing, cellRadius * MathF.Sqrt(3f) * (r + q * 0.5f));

    /// <summary>The axial cell under a world point (rounded to the nearest hex).</summary>
    public (int q, int r) CellAt(Vector3 p)
    {
        float q = p.X / (cellRadius * 1.5f);
        float r = p.Z / (cellRadius * MathF.Sqrt(3f)) - q * 0.5f;
        float s = -q - r;
        int rq = (int)MathF.Round(q), rr = (int)MathF.Round(r), rs = (int)MathF.Round(s);
        float dq = MathF.Abs(rq - q), dr = MathF.Abs(rr - r), ds = MathF.Abs(rs - s);
        if (dq > dr && dq > ds) rq = -rr - rs;
        else if (dr > ds) rr = -rq - rs;
        return (rq, rr);
    }

    /// <summary>Distance of the field's edge from its centre, a little inside the outer ring.</summary>
    public float radius => cellRadius * MathF.Sqrt(3f) * (ringCount - 0.6f);
}
