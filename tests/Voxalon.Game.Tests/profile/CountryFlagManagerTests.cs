/*
 * Checks how a flag table is numbered, looked up and searched for repeated pictures. The helper
 * builds a manager from a list of sprites, and the tests read its records back or count the errors
 * it logged while starting up.
 */
using Voxalon.Engine;
using Voxalon.Game.Profile;

namespace Voxalon.Game.Tests.Profile;

public class CountryFlagManagerTests
{
    private static readonly Texture2D _atlas = new("Flags", 8, 8);
    /// <summary>
    /// Cuts a one-pixel cell from the shared atlas, so sprites with different x values show
    /// different pictures.
    /// </summary>
    private static Sprite Cell(int x) => new("Flag " + x, _atlas, new Rect(x, 0, 1, 1));

    private static (TestGame g, CountryFlagManager m) Create(params Sprite?[] flags)
    {
        CountryFlagManager m = null!;
        // Every record is given code 99, so the codes 0, 1 and 2 seen later must have been
        // assigned from the positions.
        var g = new TestGame(_ => m = new GameObject("Flags").AddComponent<CountryFlagManager>(f =>
            f.allFlags = flags.Select(s => new CountryFlagManager.CountryFlag { countryCode = 99, flag = s }).ToArray()));
        return (g, m);
    }

    [Fact]
    public void Codes_AreTheIndices_AndAnUnknownCodeGivesTheFirstFlag()
    {
        var a = Cell(0); var b = Cell(1); var c = Cell(2);
        var (g, m) = Create(a, b, c);
        using var _ = g;
        Assert.Equal(new[] { 0, 1, 2 }, m.allFlags.Select(f => f.countryCode));
        Assert.Same(b, m.ReturnFlag(1));
        Assert.Same(a, m.ReturnFlag(7));
        Assert.Same(a, m.ReturnFlag(-1));
        Assert.Equal(0, g.Host.Log.Count(LogLevel.Error, CountryFlagManager.DuplicateFlagMessage));
    }

    [Fact]
    public void EveryPairSharingAPicture_LogsDuplicateFlag_EmptyOnesDoNot()
    {
        var a = Cell(0);
        // The fourth sprite is a separate object with the same texture and rectangle as the first,
        // and it counts as the same picture. The two nulls do not count as a pair.
        var (g, _) = Create(a, Cell(1), a, new Sprite("Same cell", _atlas, new Rect(0, 0, 1, 1)), null, null);
        using var __ = g;
        // a-a, a-same cell, a-same cell: three pairs.
        Assert.Equal(3, g.Host.Log.Count(LogLevel.Error, CountryFlagManager.DuplicateFlagMessage));
    }
}
