/*
 * Checks the match statistics that DataManager collects: when samples are taken, what each holds,
 * and when sampling ends. Create builds the managers and bare characters, and the tests then drive
 * the match through GameManager, since sampling begins with the Ingame state. Scores and
 * eliminations are applied between samples, so the order of calls and elapsed seconds decides
 * which sample shows them.
 */
using Voxalon.Engine;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;

namespace Voxalon.Game.Tests.Core;

public class DataManagerTests
{
    private static TestGame Create(int characters) => new(scene =>
    {
        var managers = new GameObject("Managers");
        managers.AddComponent<AllCharacterManager>();
        managers.AddComponent<DataManager>();
        managers.AddComponent<GameManager>();
        for (int i = 0; i < characters; i++) new GameObject("Character" + i).AddComponent<CharacterControl>();
    });

    /// <summary>
    /// Eliminated characters stay in this list, so an index keeps meaning the same character after
    /// a Kill.
    /// </summary>
    private static IReadOnlyList<CharacterControl> Roster => AllCharacterManager.Instance!.allCharactersConstant;

    [Fact]
    public void Sampling_EveryTwoSecondsFromIngame_EndsWithOneFinalSampleWhenOneIsLeft()
    {
        using var g = Create(characters: 3);
        g.Frames(1);
        var data = DataManager.Instance!;
        g.Seconds(5f); // before the match nothing is sampled and the clock stands
        Assert.Empty(data.dataSets);
        Assert.Equal(0f, data.timeSinceGameStart);

        GameManager.Instance!.SetGameState(GameManager.GameState.Ingame);
        // The first sample is taken during the state change itself, before another frame runs.
        Assert.Single(data.dataSets);
        g.Seconds(30f);
        Roster[0].Kill();
        g.Seconds(29f);
        Roster[1].Kill(); // one left at 59 s: the sample at 60 s is the last
        g.Seconds(10f);

        // Samples fall at 0, 2, 4 and so on up to 60 s: 60 / 2 + 1 = 31.
        Assert.Equal(31, data.dataSets.Count);
        Assert.Equal(1, g.Host.Log.Count(LogLevel.Info, DataManager.EndDataCollectionMessage));
        var times = data.dataSets.Select(s => s.timeSinceGameStart).ToArray();
        // A sample can only fall on a frame, so each gap may be off by up to one and a half frames
        // at 60 a second.
        for (int i = 1; i < times.Length; i++) Assert.InRange(times[i] - times[i - 1], 2f - 1.5f / 60f, 2f + 1.5f / 60f);
        // The time spent in the match is 30 + 29 + 10 = 69 s. The 5 s before it do not count.
        Assert.InRange(data.timeSinceGameStart, 69f, 69.1f); // the clock keeps running after the last sample
    }

    [Fact]
    public void Sample_ListsEveryCharacterInRosterOrder_EliminatedOnesNotAlive_AndTracksTheBestScore()
    {
        using var g = Create(characters: 3);
        g.Frames(1);
        var data = DataManager.Instance!;
        var roster = Roster.ToArray();
        roster[0].IncrementScore(40, true);
        roster[2].IncrementScore(15, true);
        roster[2].IncrementPushes();

        GameManager.Instance!.SetGameState(GameManager.GameState.Ingame);
        // Killed after the first sample was taken, so the character is alive in that one and not
        // in the second.
        roster[1].Kill();
        roster[0].IncrementScore(30, false);
        g.Seconds(2.05f);

        Assert.Equal(2, data.dataSets.Count);
        var first = data.dataSets[0].dataPoints;
        var second = data.dataSets[1].dataPoints;
        Assert.Equal(roster, second.Select(p => p.character));
        Assert.All(first, p => Assert.True(p.isAlive));
        Assert.Equal(new[] { true, false, true }, second.Select(p => p.isAlive));
        // Score 15 and one push come from the calls above. The record is compared as a whole, so
        // the remaining figures are checked too.
        Assert.Equal(new DataManager.DataPoint(roster[2], true, 15, 1, 0, 0, 1), second[2]);
        // 40 from before the match plus 30 during it. The flag passed to IncrementScore does not
        // affect the total.
        Assert.Equal(70, second[0].score);
        Assert.Equal(70f, data.CurrentMaxScore);
    }

    [Fact]
    public void SecondDataManager_LogsTheSingletonErrorAndRemovesItself()
    {
        using var g = Create(characters: 0);
        var second = new GameObject("Another").AddComponent<DataManager>();
        g.Frames(1);
        Assert.False(second.IsAlive());
        Assert.True(g.Host.Log.Contains(LogLevel.Error, Singleton.DuplicateMessage));
        Assert.NotNull(DataManager.Instance);
    }
}
