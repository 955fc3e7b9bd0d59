using System.Collections;
using System.Globalization;
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Profile;
using Voxalon.Game.Core;

namespace Voxalon.Game.Progression;

/// <summary>
/// Replays the match as a line chart: one line per character in its colour, score over time, drawn
/// segment by segment while a clock counts the match time. Built once, from the match's samples,
/// when the statistics panel first starts.
/// </summary>
public class UIChartControl : Behaviour
{
    public delegate void IntCallback(int num);

    public const float ReplayDelaySeconds = 1f;
    public const float GrowRate = 6f;
    public const float StepPauseSeconds = 0.025f;
    /// <summary>Segments are drawn a little longer than their span so neighbouring ones join.</summary>
    public const float SegmentOverlap = 1.06f;

    /// <summary>One segment of one character's line.</summary>
    public sealed class ChartObject
    {
        public bool isPlayer;
        public int Score;
        public int tileChange;
        public int killChange;
        public int bumpChange;
        public RectTransform chartElement = null!;
        public float targetXDelta;
        /// <summary>The segment's start and end point in the chart (for the player's marker).</summary>
        public Vector2 start, end;
    }

    /// <summary>The segments of one time step.</summary>
    public sealed class ChartSet
    {
        public readonly List<ChartObject> chartObjects = new();
        public float timeOn;
    }

    /// <summary>Width and height of the chart area.</summary>
    public Vector2 ChartSize = new(800f, 500f);
    /// <summary>One segment: an image whose width is its length.</summary>
    public GameObject? chartLineSegment;
    /// <summary>The chart's bottom-left corner; parent of the segments.</summary>
    public RectTransform? chartOrigin;
    public Text? timeText;
    /// <summary>The player's line is drawn thicker and at full colour, the others thinner and dimmed, so it stands out.</summary>
    public float playerLineWidth = 18f;
    public float otherLineWidth = 7f;
    public float otherLineAlpha = 0.5f;
    /// <summary>Rides the tip of the player's line during the replay and stays at its end; hidden until then.</summary>
    public RectTransform? playerMarker;
    /// <summary>Parts of the marker and the legend painted in the player's colour.</summary>
    public Image? playerMarkerDot, legendPlayerSwatch;

    [NotCopied] public readonly List<ChartSet> allChartSets = new();

    public event IntCallback? TileNumChange;
    public event IntCallback? BumpNumChange;
    public event IntCallback? KillNumChange;

    /// <summary>True once the replay has drawn every segment.</summary>
    public bool ReplayDone { get; private set; }

    protected override void Start()
    {
        Build(DataManager.Require(this));
        StartCoroutine(Replay());
    }

    /// <summary>Makes the segments of every character's line from the samples (each starts at zero width).</summary>
    public void Build(DataManager? data)
    {
        allChartSets.Clear();
        playerMarker?.gameObject.SetActive(false);
        if (data == null || chartLineSegment == null || chartOrigin == null) return;
        var samples = data.dataSets;
        int n = samples.Count;
        if (n < 2) return;
        float w = ChartSize.X, h = ChartSize.Y;
        // A match in which nobody scored draws flat lines along the bottom.
        float m = data.CurrentMaxScore > 0f ? data.CurrentMaxScore : 1f;
        for (int k = 0; k < n - 1; k++) allChartSets.Add(new ChartSet { timeOn = samples[k].timeSinceGameStart });

        var vision = AccessibilitySettings.ColorVision;
        int characters = samples[0].dataPoints.Length;
        var playerSegments = new List<RectTransform>();
        for (int c = 0; c < characters; c++)
        {
            float x = 0f;
            for (int k = 0; k < n - 1; k++)
            {
                var here = samples[k].dataPoints[c];
                if (!here.isAlive) continue;
                var next = samples[k + 1].dataPoints[c];
                var start = new Vector2(x, here.score / m * h);
                x += w / n;
                float endScore = next.isAlive ? next.score : 0f;
                var end = new Vector2(x, endScore / m * h);

                var go = GameObject.Instantiate(chartLineSegment, chartOrigin);
                go.SetActive(true);
                var rt = (RectTransform)go.transform;
                bool isPlayer = here.character && here.character.isPlayer;
                var colour = here.character ? ResultsColors.ChartLine(vision, isPlayer, here.character.characterUIColor) : Color.white;
                if (go.GetComponent<Image>() is { } image && here.character)
                    image.color = colour.WithAlpha(isPlayer ? 1f : otherLineAlpha);
                var d = end - start;
                rt.localRotation = Mathv.Euler(0f, 0f, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
                rt.sizeDelta = new Vector2(0f, isPlayer ? playerLineWidth : otherLineWidth);
                rt.anchoredPosition = start;
                if (isPlayer)
                {
                    playerSegments.Add(rt);
                    PaintPlayerColour(colour.WithAlpha(1f));
                }

                var totals = k == n - 2 ? samples[n - 1].dataPoints[c] : here;
                allChartSets[k].chartObjects.Add(new ChartObject
                {
                    isPlayer = isPlayer,
                    Score = here.score,
                    tileChange = totals.tiles,
                    killChange = totals.kills,
                    bumpChange = totals.pushes,
                    chartElement = rt,
                    targetXDelta = SegmentOverlap * d.Length(),
                    start = start,
                    end = end,
                });
            }
        }
        // Drawn last, the player's line and its marker lie over everybody else's.
        foreach (var rt in playerSegments) rt.SetAsLastSibling();
        playerMarker?.SetAsLastSibling();
    }

    private void PaintPlayerColour(Color colour)
    {
        if (playerMarkerDot != null) playerMarkerDot.color = colour;
        if (legendPlayerSwatch != null) legendPlayerSwatch.color = colour;
    }

    private IEnumerator Replay()
    {
        yield return Wait.Seconds(ReplayDelaySeconds);
        foreach (var set in allChartSets)
        {
            bool growing = true;
            while (growing)
            {
                growing = false;
                foreach (var o in set.chartObjects)
                {
                    var size = o.chartElement.sizeDelta;
                    size.X = Mathv.MoveTowards(size.X, o.targetXDelta, o.targetXDelta * GrowRate * Time.deltaTime);
                    o.chartElement.sizeDelta = size;
                    if (size.X < o.targetXDelta) growing = true;
                    if (o.isPlayer)
                    {
                        MoveMarker(o, size.X);
                        TileNumChange?.Invoke(o.tileChange);
                        BumpNumChange?.Invoke(o.bumpChange);
                        KillNumChange?.Invoke(o.killChange);
                    }
                }
                if (timeText != null) timeText.text = ClockText(set.timeOn);
                yield return Wait.Seconds(StepPauseSeconds);
            }
        }
        ReplayDone = true;
    }

    /// <summary>Puts the marker on the drawn tip of a player's segment of <paramref name="width"/>.</summary>
    private void MoveMarker(ChartObject o, float width)
    {
        if (playerMarker == null) return;
        float length = Vector2.Distance(o.start, o.end);
        float along = length > 0f ? MathF.Min(1f, width / length) : 1f;
        playerMarker.anchoredPosition = Vector2.Lerp(o.start, o.end, along);
        if (!playerMarker.gameObject.activeSelf) playerMarker.gameObject.SetActive(true);
    }

    /// <summary>A replay time with at most one decimal and an "s": 0s, 2s, 4.5s.</summary>
    public static string ClockText(float seconds) => string.Format(CultureInfo.InvariantCulture, "{0:0.#}", seconds) + "s";
}
