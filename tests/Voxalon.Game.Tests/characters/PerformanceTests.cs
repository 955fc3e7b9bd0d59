/*
 * Checks what a finished match leaves in the preference store: the player's recent performance
 * values and the records for pushes, tiles and kills. Roster builds a small scene of characters
 * without a playing field; the tests then set places or raise counters directly and call
 * ConcludeRun or end the scene. A test that passes in its own MemoryPreferenceStore can carry
 * values from one game to the next, or read them after the game is disposed.
 */
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.AI;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;

namespace Voxalon.Game.Tests.Characters;

public class PerformanceTests
{
    /// <summary>A roster of <paramref name="count"/> bare characters, the first the player's.</summary>
    private static (TestGame g, List<CharacterControl> all) Roster(int count, MemoryPreferenceStore? prefs = null)
    {
        var all = new List<CharacterControl>();
        var g = new TestGame(_ =>
        {
            new GameObject("Managers").AddComponent<AllCharacterManager>();
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject("C" + i);
                // Index 0 gets the PlayerController, which makes it the player's character; the
                // rest count as opponents. Both kinds of controller are disabled, so nothing
                // steers during the test.
                MovementController m = i == 0 ? go.AddComponent<PlayerController>(p => p.enabled = false) : go.AddComponent<AIMovementControl>(a => a.enabled = false);
                all.Add(go.AddComponent<CharacterControl>(c => c.movementController = m));
            }
        }, prefs: prefs);
        g.Frames(1);
        return (g, all);
    }

    [Theory]
    [InlineData(1, 10, "1")]
    [InlineData(3, 10, "0.8")]
    [InlineData(10, 10, "0.1")]
    [InlineData(3, 3, "0.33")]
    [InlineData(2, 8, "0.88")]
    public void ConcludeRun_WritesThePlayersPerformanceInItsShortestForm(int place, int count, string expected)
    {
        // The value is (count - place + 1) / count to the hundredth: third of ten gives 8 / 10 =
        // 0.8, second of eight gives 0.875, written as 0.88.
        var (g, all) = Roster(count);
        using var _ = g;
        all[0].Place = place;
        all[0].ConcludeRun();
        Assert.Equal(expected, PrefKeys.Performance.Get());
    }

    [Fact]
    public void ConcludeRun_ForAnOpponent_WritesNothing()
    {
        var (g, all) = Roster(4);
        using var _ = g;
        all[1].Place = 1;
        all[1].ConcludeRun();
        Assert.False(PrefKeys.Performance.Exists);
    }

    [Fact]
    public void SevenMatches_KeepTheFiveLatestValues_OldestFirst()
    {
        var prefs = new MemoryPreferenceStore();
        for (int place = 1; place <= 7; place++)
        {
            var (g, all) = Roster(10, prefs);
            // Disposed at the end of each pass, so one game is gone before the next starts on the
            // same store. The seven values run from 1 down to 0.4, and the two oldest fall out.
            using var _ = g;
            all[0].Place = place;
            all[0].ConcludeRun();
        }
        Assert.Equal("0.8,0.7,0.6,0.5,0.4", prefs.GetString("Performance"));
    }

    [Theory]
    [InlineData("", 0.5f)]
    [InlineData("1,0.5", 0.75f)]
    [InlineData("1", 1f)]
    [InlineData("1,oops", 0.5f)]
    [InlineData("0.2,0.4,0.6", 0.4f)]
    public void AveragePerformance_IsTheMean_HalfWithoutHistory_UnreadableEntriesCountAsZero(string history, float mean)
    {
        var (g, _) = Roster(1);
        using var __ = g;
        // For the empty case the key is not written at all, so that case covers a missing entry.
        if (history.Length > 0) PrefKeys.Performance.Set(history);
        Assert.Equal(mean, CharacterControl.ReturnAveragePlayerPerformance(), 5);
    }

    [Fact]
    public void WhenTheSceneEnds_EveryCharacterRaisesTheRecordsItBeats()
    {
        // The old tile record of 4 is beaten, the kill record of 9 is not, and there is no push
        // record yet.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("TileRecord", 4);
        prefs.SetInt("KillRecord", 9);
        var (g, all) = Roster(3, prefs);
        // An opponent holds the most pushes and tiles: opponents count too.
        for (int i = 0; i < 2; i++) all[0].IncrementPushes();
        for (int i = 0; i < 5; i++) all[2].IncrementPushes();
        all[1].IncrementPushes();
        // Seven calls count as seven tiles, whatever the points passed in; adding those up would
        // give 14.
        for (int i = 0; i < 7; i++) all[2].IncrementScore(2, true);
        all[1].IncrementKillScore(all[0]);
        all[1].IncrementKillScore(all[2]);
        // The records are written when the scene ends, so the game is disposed before the store is
        // read.
        g.Dispose();

        Assert.Equal(5, prefs.GetInt("BumpRecord"));
        Assert.Equal(7, prefs.GetInt("TileRecord"));
        Assert.Equal(9, prefs.GetInt("KillRecord"));
    }
}
