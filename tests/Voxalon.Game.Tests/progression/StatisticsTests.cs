/*
 * Checks the statistics panel shown after a match: its line chart, the replay that draws the
 * lines, the counters with their record badges, and the clock text. The nested Panel builds a
 * small game with a data manager, one player and the closed panel. A test fills in samples through
 * Sample, calls Open to activate the panel, and then advances frames or seconds to watch the
 * replay and the counters run. Samples must be added before Open, because the segments are already
 * expected one frame after it. The counter tests add none and set the target number on
 * StatisticsManager instead.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Progression;

namespace Voxalon.Game.Tests.Progression;

public class StatisticsTests
{
    /// <summary>A data collector filled by hand, a player and the statistics panel (not yet opened).</summary>
    private sealed class Panel : IDisposable
    {
        public readonly TestGame Game;
        public CharacterControl Player = null!;
        public GameObject Root = null!;
        public DataManager Data => DataManager.Instance!;
        public UIChartControl Chart => Root.GetComponentInChildren<UIChartControl>(true)!;
        public StatisticsManager Stats => Root.GetComponentInChildren<StatisticsManager>(true)!;

        public Panel(int bumpRecord = 0)
        {
            var prefs = new MemoryPreferenceStore();
            // The record goes into the store before the game exists, so the badge finds it when
            // the panel opens.
            prefs.SetInt("BumpRecord", bumpRecord);
            Game = new TestGame(scene =>
            {
                var managers = new GameObject("Managers");
                managers.AddComponent<DataManager>();
                // The data manager follows the match through the game manager.
                managers.AddComponent<GameManager>(gm => GameContent.Current.Author(gm));
                var go = new GameObject("Player");
                var steering = go.AddComponent<PlayerController>();
                // The character needs a movement controller to refer to, but a disabled one gets
                // no updates and so does not steer it during the test.
                steering.enabled = false;
                Player = go.AddComponent<CharacterControl>(c => c.movementController = steering);
                var canvas = GameObject.CreateUI("Canvas", null);
                canvas.AddComponent<Canvas>();
                Root = StatisticsUI.Build(canvas.transform, IconAtlas.Get(GameHost.Current), () => { });
            }, prefs: prefs);
            Game.Frames(1);
        }

        /// <summary>A sample at <paramref name="t"/>: the player and one opponent, given as (alive, score, pushes).</summary>
        public void Sample(float t, (bool alive, int score, int pushes) player, (bool alive, int score) other)
        {
            // Only the player's point names a character; the opponent's is null. The player's tile
            // count is a fifth of the score, so a score of 50 gives the 10 tiles that the replay
            // test expects on the counter.
            Data.dataSets.Add(new DataManager.DataSet(t, new[]
            {
                new DataManager.DataPoint(Player, player.alive, player.score, player.score / 5, 0, 0, player.pushes),
                new DataManager.DataPoint(null!, other.alive, other.score, 0, 0, 0, 0),
            }));
            // The samples bypass the match, so the highest score is kept up here. It sets the
            // chart's vertical scale: with a maximum of 100, a score of 60 lies at 0.6 of the
            // height.
            Data.CurrentMaxScore = MathF.Max(Data.CurrentMaxScore, MathF.Max(player.score, other.score));
        }

        public void Open()
        {
            // The panel starts inactive. Activating it and running one frame lets its components
            // build the chart before a test looks at it.
            Root.SetActive(true);
            Game.Frames(1);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void FourSamples_DrawThreeSegmentsPerSurvivor_AcrossThreeQuartersOfTheWidth_AndAnEliminationDropsToTheBottom()
    {
        using var p = new Panel();
        p.Sample(0f, (true, 0, 0), (true, 0));
        p.Sample(2f, (true, 40, 1), (true, 20));
        p.Sample(4f, (true, 60, 2), (false, 20));
        p.Sample(6f, (true, 100, 3), (false, 20));
        p.Open();
        var sets = p.Chart.allChartSets;
        // A set stands for the step from one sample to the next and carries the time of its start.
        // Four samples give three sets, and the one at 6 s only ends the last.
        Assert.Equal(new[] { 0f, 2f, 4f }, sets.Select(s => s.timeOn));
        // The opponent is alive at 0 s and 2 s, so a segment starts at each, the second being its
        // fall. At 4 s it is out, which leaves the player's segment alone.
        Assert.Equal(new[] { 2, 2, 1 }, sets.Select(s => s.chartObjects.Count));
        var size = p.Chart.ChartSize;
        var playerSegments = sets.SelectMany(s => s.chartObjects).Where(o => o.isPlayer).ToList();
        Assert.Equal(3, playerSegments.Count);
        // The last player segment starts at two quarters and ends at three quarters, at the top.
        var last = playerSegments[^1];
        // Each step is a quarter of the width for four samples, so the third segment starts at
        // 2/4. Its height is the score of 60 out of 100.
        Assert.Equal(new Vector2(size.X * 2 / 4f, size.Y * 0.6f), last.chartElement.anchoredPosition);
        float expected = Vector2.Distance(new Vector2(size.X * 2 / 4f, size.Y * 0.6f), new Vector2(size.X * 3 / 4f, size.Y));
        // Segments are drawn longer than the distance they span, by the factor SegmentOverlap, so
        // the plain distance has to be scaled before comparing.
        Assert.Equal(UIChartControl.SegmentOverlap * expected, last.targetXDelta, 2);
        // The opponent's second segment runs from its score at 2 s down to the bottom line.
        var fall = sets[1].chartObjects.Single(o => !o.isPlayer);
        float fallLength = Vector2.Distance(new Vector2(size.X / 4f, size.Y * 0.2f), new Vector2(size.X * 2 / 4f, 0f));
        Assert.Equal(UIChartControl.SegmentOverlap * fallLength, fall.targetXDelta, 2);
        Assert.True(fall.chartElement.localRotation.Z < 0f); // it points downwards
        // The final step carries the last sample's totals.
        Assert.Equal(3, last.bumpChange);
    }

    [Fact]
    public void Replay_GrowsEverySegment_AndLeavesThePlayersCountersAtTheirFinalValues()
    {
        using var p = new Panel();
        p.Sample(0f, (true, 0, 0), (true, 0));
        p.Sample(2f, (true, 30, 2), (true, 10));
        p.Sample(4.5f, (true, 50, 4), (true, 10));
        p.Open();
        // Segments are laid out with no width at first; the replay then widens each to its
        // targetXDelta.
        Assert.All(p.Chart.allChartSets.SelectMany(s => s.chartObjects), o => Assert.Equal(0f, o.chartElement.sizeDelta.X));
        Assert.True(p.Game.Host.AdvanceUntil(() => p.Chart.ReplayDone, 10f));
        Assert.All(p.Chart.allChartSets.SelectMany(s => s.chartObjects), o => Assert.Equal(o.targetXDelta, o.chartElement.sizeDelta.X, 3));
        // The clock stops at the start time of the last step, which is 2 s, and not at the last
        // sample's 4.5 s.
        Assert.Equal("2s", p.Chart.timeText!.text);
        // The counters run up over time and may lag behind the chart, so they get three more
        // seconds to settle.
        p.Game.Seconds(3f);
        Assert.Equal("x 4", p.Stats.bumpText!.text);
        Assert.Equal("x 10", p.Stats.tileText!.text);
    }

    [Fact]
    public void Counter_PassingTheStoredBest_FlashesItsBadge_OnlyOnceAbove()
    {
        using var p = new Panel(bumpRecord: 5);
        p.Open();
        var badge = p.Stats.bumpStatManager!;
        Assert.Equal("5", badge.displayText!.text);
        // Sets the target directly, with no samples; bumpNumDisplay then climbs towards it frame
        // by frame.
        p.Stats.bumpNum = 7;
        bool flashedEarly = false;
        // The frame limit ends the loop even if the counter never arrives; the assertions after it
        // then fail instead of the test hanging.
        for (int i = 0; i < 300 && p.Stats.bumpNumDisplay < 7f; i++)
        {
            p.Game.Frames(1);
            bool active = badge.anim!.GetBool(IndividualStatManager.ActiveBool);
            // Drawing level with the stored best of 5 does not count as beating it, so the badge
            // must still be off at exactly 5.
            if (active && p.Stats.bumpNumDisplay <= 5f) flashedEarly = true;
        }
        Assert.False(flashedEarly);
        Assert.True(badge.anim!.GetBool(IndividualStatManager.ActiveBool));
        Assert.Equal("x 7", p.Stats.bumpText!.text);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(5, 7)]
    public void BeatenBest_ShowsTheNewRecordBesideNew_NotTheOldOne(int record, int pushes)
    {
        using var p = new Panel(bumpRecord: record);
        p.Open();
        var badge = p.Stats.bumpStatManager!;
        p.Stats.bumpNum = pushes;
        p.Game.Seconds(3f);
        Assert.True(badge.anim!.GetBool(IndividualStatManager.ActiveBool));
        // The badge showed the old best when the panel opened; once beaten, it must show the new
        // number, 7 rather than 5 in the second case.
        Assert.Equal(pushes.ToString(), badge.displayText!.text);
        Assert.Equal("NEW!", badge.transform.Find("BestCaption")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void PlayersLine_StandsOut_ThickerAndFullColour_WithAMarkerAtItsEnd_AndALegendInItsColour()
    {
        using var p = new Panel();
        var colour = Color.FromHex("#3FA9F5");
        // Set before Open, so that the chart finds the colour when it creates the line, the marker
        // and the legend.
        p.Player.characterUIColor = colour;
        p.Sample(0f, (true, 0, 0), (true, 0));
        // The opponent leads throughout, so the player's line has to stand out without being the
        // highest.
        p.Sample(2f, (true, 30, 2), (true, 40));
        p.Sample(4f, (true, 50, 4), (true, 60));
        p.Open();
        var chart = p.Chart;
        var segments = chart.allChartSets.SelectMany(s => s.chartObjects).ToList();
        var mine = segments.Where(o => o.isPlayer).ToList();
        var theirs = segments.Where(o => !o.isPlayer).ToList();
        Assert.All(mine, o => Assert.True(o.chartElement.sizeDelta.Y > 2f * theirs[0].chartElement.sizeDelta.Y));
        Assert.All(mine, o => Assert.Equal(colour, o.chartElement.GetComponent<Image>()!.color));
        // Drawn over the others.
        Assert.True(mine.Min(o => o.chartElement.GetSiblingIndex()) > theirs.Max(o => o.chartElement.GetSiblingIndex()));

        var marker = chart.playerMarker!;
        Assert.False(marker.gameObject.activeSelf);
        Assert.True(p.Game.Host.AdvanceUntil(() => chart.ReplayDone, 10f));
        Assert.True(marker.gameObject.activeInHierarchy);
        // Anchored positions are relative to the parent, so the marker can be compared with a
        // segment's end only while it sits under the chart's origin.
        Assert.Same(chart.chartOrigin, marker.parent);
        var end = mine[^1].end;
        Assert.Equal(end.X, marker.anchoredPosition.X, 2);
        Assert.Equal(end.Y, marker.anchoredPosition.Y, 2);
        Assert.Equal(colour, chart.playerMarkerDot!.color);
        Assert.Equal(colour, chart.legendPlayerSwatch!.color);
        Assert.Contains(p.Root.GetComponentsInChildren<Text>(true), t => t.text == "YOU" && t.transform.IsChildOf(marker));
    }

    [Theory]
    [InlineData(0f, "0s")]
    [InlineData(2f, "2s")]
    [InlineData(4.5f, "4.5s")]
    [InlineData(4.56f, "4.6s")]
    [InlineData(61.04f, "61s")]
    public void Clock_ShowsAtMostOneDecimalAndAnS(float t, string expected) => Assert.Equal(expected, UIChartControl.ClockText(t));
}
