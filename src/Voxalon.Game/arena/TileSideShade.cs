using System.Runtime.CompilerServices;
using Voxalon.Engine;

namespace Voxalon.Game.Arena;

/// <summary>The darker material a tile's sides wear under a given top colour, one per top material.</summary>
public static class TileSideShade
{
    public const float SideShade = 0.68f;
    /// <summary>How far the sides lean towards <see cref="Warm"/>: pastel tops get sides that read as solid earth, not grey.</summary>
    public const float Warmth = 0.14f;
    public static readonly Color Warm = Color.FromHex("#8A5A3C");
    private static readonly ConditionalWeakTable<Material, Material> _sides = new();

    public static Material For(Material top) => _sides.GetValue(top, t => new Material(t.name + " Side", Tone(t.color)) { smoothness = t.smoothness });

    /// <summary>Brings the sides under <paramref name="top"/> (if any were made) to its current colour.</summary>
    public static void Refresh(Material top)
    {
        if (_sides.TryGetValue(top, out var side)) side.color = Tone(top.color);
    }

    /// <summary>The side colour under <paramref name="top"/>: darker and a little warmer, same opacity.</summary>
    public static Color Tone(Color top) => Color.Lerp(top.Shade(SideShade), Warm, Warmth).WithAlpha(top.a);
}
