using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Powerups;

namespace Voxalon.Game.Progression;

/// <summary>
/// The rank ladder: twelve ranks with their names, promotion rewards and painted badges, and the
/// order in which the first promotions grant the powerups and modes, alternating so that a new
/// player meets something new at each of them. Each rank's opponents come from <see cref="OpponentProfiles"/>.
/// </summary>
public static class RanksCatalogue
{
    private sealed record RankStyle(string name, int reward, string light, string dark, int pips);

    private static readonly RankStyle[] _styles =
    [
        new("Pebble", 50, "#C9A27C", "#7A5230", 1),
        new("Copper", 75, "#F0A06A", "#A24E1F", 2),
        new("Silver", 100, "#E6EEF4", "#8A9AA8", 3),
        new("Gold", 150, "#FFE36E", "#D58A0B", 1),
        new("Emerald", 200, "#8CF2B0", "#1E8C4E", 2),
        new("Sapphire", 250, "#8CC8FF", "#1F4FB8", 3),
        new("Ruby", 300, "#FF8C9A", "#B01E3A", 4),
        new("Amethyst", 350, "#D9A6FF", "#7A3FC2", 1),
        new("Diamond", 400, "#E8FBFF", "#4FA9C8", 2),
        new("Platinum", 450, "#F4F4F6", "#6E7785", 3),
        new("Mythic", 500, "#FFC38A", "#C2410C", 4),
        new("Legend", 600, "#E2B6FF", "#6A2BB8", 5),
    ];

    /// <summary>
    /// The ranks whose promotion grants the next unlock: the first seven, met over a new player's
    /// first evenings; the wide upper ranks pay coins only and make the long climb.
    /// </summary>
    public const int RanksWithUnlocks = 7;

    public static int Count => _styles.Length;

    /// <summary>Fresh rank records; the first <see cref="RanksWithUnlocks"/> grant the next unlock when left.</summary>
    public static List<RankManager.RankInformation> Ranks()
    {
        var sprites = Badges;
        var list = new List<RankManager.RankInformation>(_styles.Length);
        for (int i = 0; i < _styles.Length; i++)
            list.Add(new RankManager.RankInformation
            {
                name = _styles[i].name,
                totalConstantCurrencyReward = _styles[i].reward,
                sprite = sprites[i],
                hasUnlock = i < RanksWithUnlocks && i < _styles.Length - 1,
            });
        return list;
    }

    /// <summary>Grant order: a powerup, then a mode, and so on; the respawn comes last.</summary>
    public static List<ProgressionUnlock> Unlocks()
    {
        var modes = WorldConfigs.ModeUnlocks();
        ProgressionUnlock Mode(string tag) => modes.Single(m => m.tag == tag);
        return
        [
            PowerupUnlock(PowerupCatalogue.JetpackTag),
            Mode(TowerDesigns.SnakeTag),
            PowerupUnlock(PowerupCatalogue.ForceFieldTag),
            Mode(TowerDesigns.HiddenDoorTag),
            PowerupUnlock(PowerupCatalogue.LightningTag),
            Mode(TowerDesigns.BombTagTag),
            PowerupUnlock(PowerupCatalogue.RespawnTag),
        ];
    }

    public static ProgressionUnlock PowerupUnlock(string tag) => new() { tag = tag, type = ProgressionUnlock.UnlockType.Powerup, sprite = UnlockArt.For(tag) };

    /// <summary>
    /// Checks the ladder data: profiles in ascending order of trophies with non-decreasing, valid
    /// ranks, every rank populated, unlock tags unique and enough unlocks for the ranks that grant one.
    /// </summary>
    public static void Validate(IReadOnlyList<RankManager.RankInformation> ranks, IReadOnlyList<PlayerProfile> profiles, IReadOnlyList<ProgressionUnlock> unlocks)
    {
        if (ranks.Count == 0) throw new InvalidOperationException("The rank ladder has no ranks.");
        for (int i = 0; i < profiles.Count; i++)
        {
            var p = profiles[i];
            if (p.rank < 0 || p.rank >= ranks.Count)
                throw new InvalidOperationException($"Profile '{p.playerName}' is in rank {p.rank}, which the ladder does not have.");
            if (i == 0) continue;
            var prev = profiles[i - 1];
            if (p.trophyNum <= prev.trophyNum)
                throw new InvalidOperationException($"Profile '{p.playerName}' has {p.trophyNum} trophies, not more than '{prev.playerName}' before it ({prev.trophyNum}).");
            if (p.rank < prev.rank)
                throw new InvalidOperationException($"Profile '{p.playerName}' is in rank {p.rank}, below '{prev.playerName}' before it (rank {prev.rank}).");
        }
        for (int r = 0; r < ranks.Count; r++)
            if (!profiles.Any(p => p.rank == r))
                throw new InvalidOperationException($"Rank {r} ('{ranks[r].name}') has no opponents.");
        var tags = new HashSet<string>();
        foreach (var u in unlocks)
            if (!tags.Add(u.tag)) throw new InvalidOperationException($"Two unlocks are tagged '{u.tag}'.");
        int granting = ranks.Count(r => r.hasUnlock);
        if (granting < unlocks.Count)
            throw new InvalidOperationException($"Only {granting} ranks grant an unlock, fewer than the {unlocks.Count} unlocks.");
    }

    // ---- Badges: one shield per rank, painted into a strip.

    public const int BadgePixels = 128;
    private const int Pad = 4;

    private static readonly Lazy<Sprite[]> _badgeSprites = new(PaintBadges);

    /// <summary>The badge of each rank, index = rank.</summary>
    public static IReadOnlyList<Sprite> Badges => _badgeSprites.Value;

    private static Rect Cell(int i) => new(Pad + i * (BadgePixels + 2 * Pad), Pad, BadgePixels, BadgePixels);

    private static Sprite[] PaintBadges()
    {
        var tex = new Texture2D("RankBadges", _styles.Length * (BadgePixels + 2 * Pad), BadgePixels + 2 * Pad);
        var p = new Painter(tex);
        p.Clear(Color.white.WithAlpha(0f));
        var sprites = new Sprite[_styles.Length];
        for (int i = 0; i < _styles.Length; i++)
        {
            var cell = Cell(i);
            p.SetCell(cell);
            PaintBadge(p, _styles[i], i);
            sprites[i] = new Sprite("Rank " + _styles[i].name, tex, cell);
        }
        p.ResetCell();
        tex.Apply();
        return sprites;
    }

    /// <summary>A shield in the rank's metal, a star on it (haloed in the upper tier), and pips under the star counting within the tier.</summary>
    private static void PaintBadge(Painter p, RankStyle s, int rank)
    {
        var ink = Color.FromHex("#2B2140");
        var light = Color.FromHex(s.light);
        var dark = Color.FromHex(s.dark);
        var shield = Shape.Polygon(new(64, 6), new(116, 22), new(110, 76), new(64, 122), new(18, 76), new(12, 22));
        p.Shadow(shield.Grow(5f), 4f, new Vector2(0, 4), Color.black.WithAlpha(0.25f));
        p.Fill(shield.Grow(5f), ink);
        p.Fill(shield, Paint.Vertical(6, light, 122, dark));
        p.Fill(Shape.Polygon(new(64, 16), new(106, 29), new(101, 72), new(64, 110), new(27, 72), new(22, 29)), Paint.Vertical(16, dark, 110, light));
        // The upper ranks get a halo around the star.
        if (rank >= 4) p.DrawRing(new Vector2(64, 56), 36f, 5f, Color.white.WithAlpha(0.75f));
        var star = Shape.Star(new Vector2(64, 56), 28, 12, 5);
        p.Fill(star.Grow(3f), ink);
        p.Fill(star, Paint.Vertical(26, Color.white, 82, light));
        float spacing = 14f, x0 = 64f - (s.pips - 1) * spacing / 2f;
        for (int k = 0; k < s.pips; k++)
        {
            var c = new Vector2(x0 + k * spacing, 94);
            p.FillCircle(c, 6f, ink);
            p.FillCircle(c, 4f, Color.white);
        }
    }
}
