using System.Runtime.CompilerServices;
using Voxalon.Engine;

namespace Voxalon.Game.Arena;

/// <summary>The darker material a tile's sides wear under a given top colour, one per top material.</summary>
public static class TileSideShade
{
    public const float SideShade = 0.78f;
    private static readonly ConditionalWeakTable<Material, Material> _sides = new();

    public static Material For(Material top) => _sides.GetValue(top, t => new Material(t.name + " Side", t.color.Shade(SideShade)) { smoothness = t.smoothness });
}
