using System.Runtime.InteropServices;
using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.AI;

/// <summary>
/// The rules of an opponent's choice that need no scene: what a candidate tile is worth, the order a
/// skill level puts the candidates in, which candidate it claims, and how its skill is drawn.
/// <see cref="AIMovementControl"/> gathers the candidates from the layer and acts on the outcome.
/// </summary>
public static class TargetChoice
{
    /// <summary>The reach of an ordinary choice; farther tiles count for less.</summary>
    public const float Reach = 3f;
    /// <summary>Distances below this are taken as this, so a tile right underfoot is not infinitely good.</summary>
    public const float MinDistance = 0.001f;
    public const float PowerupPenalty = -999f;
    /// <summary>The bomb carrier's pull towards others: this divided by the distance to the nearest.</summary>
    public const float ChaseWeight = 100f;
    public const int MinSkill = 1;
    public const int MaxSkill = 5;
    /// <summary>How far around the player's recent results the skill is drawn.</summary>
    public const float SkillSpread = 2f;

    /// <summary>
    /// The surrounding floor (<paramref name="numNeighbors"/> + <paramref name="numNeighborsNeighbors"/>)
    /// weighed by nearness within <see cref="Reach"/>, minus 999 on a powerup tile; with
    /// <paramref name="useDistanceToOtherPlayers"/> the carrier (<paramref name="chaseOtherPlayers"/>)
    /// gains 100/distance to the others, everyone else the distance itself. Higher is better.
    /// </summary>
    public static float TileValue(float distance, int numNeighbors, int numNeighborsNeighbors, bool onPowerup,
        bool useDistanceToOtherPlayers, bool chaseOtherPlayers, float distanceToOtherPlayers)
    {
        distance = MathF.Max(distance, MinDistance);
        float v = onPowerup ? PowerupPenalty : 0f;
        if (useDistanceToOtherPlayers) v += chaseOtherPlayers ? ChaseWeight / distanceToOtherPlayers : distanceToOtherPlayers;
        return v + Mathv.Clamp01(Reach / distance) * (numNeighbors + numNeighborsNeighbors);
    }

    /// <summary>
    /// Orders the candidates for <paramref name="skill"/> (stable: equal values keep their order). Skill 5
    /// goes for the highest value, skill 1 for the lowest; skills 2 to 4 pass over the best 5 − skill
    /// candidates or their share of a long list (<see cref="PassedOverShare"/>), whichever is more,
    /// always leaving one. Bomb tag too: otherwise its weakest runner flees as well as its best.
    /// </summary>
    public static void SortForSkill(List<AIMovementControl.TileData> candidates, int skill)
    {
        bool lowestFirst = skill == MinSkill;
        StableSort(CollectionsMarshal.AsSpan(candidates), lowestFirst);
        if (skill == MaxSkill || skill == MinSkill) return;
        int skip = Math.Min(candidates.Count - 1, Math.Max(MaxSkill - skill, PassedOverShare(skill, candidates.Count)));
        if (skip > 0) candidates.RemoveRange(0, skip);
    }

    /// <summary>
    /// How many of <paramref name="count"/> ordered candidates a middle skill passes over by share:
    /// (5 − skill) / 4 of the rest, so skill 4 takes from a quarter of the way down, skill 3 the
    /// middle, skill 2 three quarters. On a wide, whole layer dozens of tiles tie for the best and
    /// a fixed count of passed-over tiles would leave skills 2 to 5 on the same floor.
    /// </summary>
    public static int PassedOverShare(int skill, int count)
        => count < 2 ? 0 : (int)MathF.Round((MaxSkill - skill) / (float)(MaxSkill - MinSkill) * (count - 1), MidpointRounding.AwayFromZero);

    /// <summary>
    /// Whether a hidden-door opponent that knows of a hole in its layer heads for it, given a draw
    /// uniform over 0..<see cref="MaxSkill"/>: with probability skill / 6, so one in six at skill 1,
    /// one half at skill 3, five in six at skill 5.
    /// </summary>
    public static bool TakesKnownHole(int skill, int draw) => draw < skill;

    /// <summary>
    /// On Snake's bottom floor, the touches a tile must have left before an opponent of the skill
    /// (1..5) goes to it: none at skill 1 (it goes for the tiles on their last touch, as on every
    /// floor above), more the better it is, so the better leave a worn tile sooner.
    /// </summary>
    public static readonly int[] SnakeBottomSpareTouchesBySkill = { 0, 1, 1, 2, 3 };

    /// <summary>The touches to spare an opponent of <paramref name="skill"/> (clamped to 1..5) wants of a tile on Snake's bottom floor.</summary>
    public static int SnakeBottomSpareTouches(int skill) => SnakeBottomSpareTouchesBySkill[Math.Clamp(skill, MinSkill, MaxSkill) - MinSkill];

    /// <summary>
    /// Keeps the candidates whose tile has at least <paramref name="spare"/> touches left; when none
    /// has that many, those with the most left. Order is kept.
    /// </summary>
    public static void KeepSturdiest(List<AIMovementControl.TileData> candidates, int spare)
    {
        int most = 0;
        foreach (var d in candidates)
            if (d.tile != null) most = Math.Max(most, d.tile.TileLife);
        int keep = Math.Min(spare, most);
        int kept = 0;
        for (int i = 0; i < candidates.Count; i++)
            if (candidates[i].tile is { } t && t.TileLife >= keep) candidates[kept++] = candidates[i];
        candidates.RemoveRange(kept, candidates.Count - kept);
    }

    /// <summary>True when some candidate's tile drops at its next touch (a Snake tile on its last life).</summary>
    public static bool AnyOnLastTouch(List<AIMovementControl.TileData> candidates)
    {
        foreach (var d in candidates)
            if (d.tile != null && d.tile.TileLife == 0) return true;
        return false;
    }

    /// <summary>
    /// The index of the candidate taken from the ordered list: the first that <paramref name="isFree"/>
    /// allows (every one when it is null), else the last, which is taken even if claimed; -1 when the
    /// list is empty.
    /// </summary>
    public static int Claim<T>(IReadOnlyList<T> ordered, Func<T, bool>? isFree)
    {
        for (int i = 0; i < ordered.Count; i++)
            if (i == ordered.Count - 1 || isFree == null || isFree(ordered[i])) return i;
        return -1;
    }

    /// <summary>
    /// A skill drawn uniformly from 2 either side of five times <paramref name="averagePerformance"/>
    /// (the player's recent results, 0 to 1), clamped to 1..5, taken to the nearest integer (a half to even).
    /// </summary>
    public static int DrawSkill(float averagePerformance, RandomSource random)
    {
        float a = averagePerformance * MaxSkill;
        float lo = Math.Clamp(a - SkillSpread, MinSkill, MaxSkill);
        float hi = Math.Clamp(a + SkillSpread, MinSkill, MaxSkill);
        return (int)MathF.Round(random.Range(lo, hi), MidpointRounding.ToEven);
    }

    /// <summary>Insertion sort by value: stable, allocation-free, and the lists are short.</summary>
    private static void StableSort(Span<AIMovementControl.TileData> items, bool ascending)
    {
        for (int i = 1; i < items.Length; i++)
        {
            var x = items[i];
            int j = i - 1;
            while (j >= 0 && (ascending ? items[j].tileValue > x.tileValue : items[j].tileValue < x.tileValue))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = x;
        }
    }
}
