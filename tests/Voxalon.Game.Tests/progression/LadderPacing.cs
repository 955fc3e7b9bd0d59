using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Progression;

namespace Voxalon.Game.Tests.Progression;

/// <summary>
/// The climb of the shipped ladder by a simulated player: each match draws its world as the game
/// does (the standard world until modes are unlocked, a new mode forced for its first matches, then
/// by weight), takes the player's place and score from matches measured in that world, pays them by
/// the payout rule (early bonus, cap, tripling at a given rate) and applies the rank rule with the
/// ladder's offset as the end screen raises it. Returns the match at which each rank was reached.
/// </summary>
internal static class LadderPacing
{
    /// <summary>A measured result of the player: place and score in a world.</summary>
    internal readonly record struct Result(int Place, int Score);

    /// <param name="results">measured results per world tag</param>
    /// <returns>for each rank the match (1-based) at the end of which it was reached, then the match that tops the last rank's board; -1 if not within <paramref name="maxMatches"/></returns>
    public static int[] Climb(IReadOnlyDictionary<string, List<Result>> results, double tripleRate, int seed, int maxMatches = 1000)
    {
        var rng = new RandomSource(seed);
        var profiles = OpponentProfiles.All();
        var ranks = RanksCatalogue.Ranks();
        var unlocks = RanksCatalogue.Unlocks();
        // One more entry: the match at which the player tops the last rank's board.
        var reached = Enumerable.Repeat(-1, ranks.Count + 1).ToArray();
        reached[0] = 0;
        int trophies = 0, adder = 0, bonus = PrefKeys.MaxBonusTrophy;
        var unlocked = new HashSet<string>();
        var forced = new Dictionary<string, int>();
        int lastRank = 0;

        int RankOf(int t)
        {
            foreach (var p in profiles) if (p.trophyNum + adder > t) return p.rank;
            return profiles[^1].rank;
        }

        for (int match = 1; match <= maxMatches; match++)
        {
            string world = DrawWorld(rng, unlocked, forced);
            var pool = results[world];
            var r = pool[rng.Range(0, pool.Count)];
            var pay = MatchPayout.For(r.Place, r.Score, bonus > 0);
            if (bonus > 0) bonus--;
            if (rng.Range(0f, 1f) < tripleRate) pay = pay.Tripled();

            // The end screen: overtaking the top of the current rank's board is a promotion, and a lead of more than the margin goes into the offset.
            int rank = RankOf(trophies);
            int leader = profiles.Where(p => p.rank == rank).Max(p => p.trophyNum) + adder;
            int before = trophies;
            trophies += pay.Trophies;
            if (before < leader && trophies >= leader)
            {
                int lead = trophies - leader;
                if (lead > EndScreenControl.PromotionMargin) adder += lead - EndScreenControl.PromotionMargin;
            }

            // The next start: every rank passed grants the next unlock.
            int now = RankOf(trophies);
            for (int c = lastRank; c < now; c++)
            {
                if (!ranks[c].hasUnlock) continue;
                var u = unlocks.FirstOrDefault(x => !unlocked.Contains(x.tag));
                if (u == null) continue;
                unlocked.Add(u.tag);
                if (u.doesHaveOverrides) forced[u.tag] = u.overrideCount;
            }
            for (int k = lastRank + 1; k <= now; k++) if (reached[k] < 0) reached[k] = match;
            lastRank = Math.Max(lastRank, now);
            if (reached[ranks.Count] < 0 && now == ranks.Count - 1 && trophies >= profiles[^1].trophyNum + adder) reached[ranks.Count] = match;
            if (reached[ranks.Count] >= 0) break;
        }
        return reached;
    }

    /// <summary>The world draw in short: forced new modes first, else by weight among the open worlds.</summary>
    private static string DrawWorld(RandomSource rng, HashSet<string> unlocked, Dictionary<string, int> forced)
    {
        var force = forced.Where(kv => kv.Value > 0).Select(kv => kv.Key).OrderBy(k => k).ToList();
        if (force.Count > 0)
        {
            var f = force[rng.Range(0, force.Count)];
            forced[f]--;
            return f;
        }
        var entries = new List<string>();
        void Add(string tag, int weight) { for (int i = 0; i < weight; i++) entries.Add(tag); }
        Add(TowerDesigns.StandardTag, WorldConfigs.StandardWeight);
        if (unlocked.Contains(TowerDesigns.SnakeTag)) Add(TowerDesigns.SnakeTag, WorldConfigs.SnakeWeight);
        if (unlocked.Contains(TowerDesigns.HiddenDoorTag)) Add(TowerDesigns.HiddenDoorTag, WorldConfigs.HiddenDoorWeight);
        if (unlocked.Contains(TowerDesigns.BombTagTag)) Add(TowerDesigns.BombTagTag, WorldConfigs.BombTagWeight);
        return entries[rng.Range(0, entries.Count)];
    }
}
