/*
 * Builds the statistics panel in code as a tree of UI objects and hands back its root, switched
 * off. Build lays out the card from top to bottom, while PlayerMarker, Legend and Counter make the
 * pieces whose references it then passes to two behaviours on the card. UIChartControl replays the
 * match and raises a number for tiles, pushes and knockouts; StatisticsManager listens to it and
 * moves the three counters. The objects are made before the behaviours that refer to them, and the
 * chart before the manager that subscribes to it. The badges share one animator controller.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Core;
using Voxalon.Game.UI;

namespace Voxalon.Game.Progression;

/// <summary>
/// The statistics panel of the end screen: the replayed score chart with its clock, and the
/// player's pushes, eliminations and tiles, each beside its all-time best. It starts inactive and
/// builds its chart when first opened.
/// </summary>
public static class StatisticsUI
{
    public const string PanelName = "Statistics";
    /// <summary>
    /// The chart's origin sits at (40, 50) in a 900 by 640 backing, so 820 by 520 ends at x = 860
    /// and y = 570. That leaves 40 units on the right and 70 above for the legend and clock;
    /// enlarge the backing along with this size.
    /// </summary>
    public static readonly Vector2 ChartSize = new(820f, 520f);
    /// <summary>
    /// Static initialisers run in textual order, so the builder runs before the two colours below
    /// are set and must not read them.
    /// </summary>
    public static readonly AnimatorController BadgeAnimator = BuildBadgeAnimator();

    private static readonly Color _cardColor = Color.FromHex("#2C3170");
    private static readonly Color _chartBack = ResultsColors.ChartBackground;

    public static GameObject Build(Transform parent, IconAtlas atlas, Action onBack)
    {
        var root = UiKit.Rect(PanelName, parent).Stretch();
        // Activating the root is not enough to show the panel: it also begins transparent and deaf
        // to input, so alpha, interactable and blocksRaycasts have to be raised too.
        root.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.interactable = false; g.blocksRaycasts = false; });
        var dim = UiKit.Icon(root, atlas.white, 10, "Dim");
        dim.preserveAspect = false;
        dim.color = Color.FromHex("#14163A").WithAlpha(0.9f);
        // The full-screen backdrop takes the pointer, so taps beside the card do not reach what
        // lies behind the panel.
        dim.raycastTarget = true;
        dim.rectTransform.Stretch();

        var card = UiKit.Panel(root, atlas, _cardColor, name: "Card");
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 1340), new Vector2(0, 60));
        UiKit.Label(card.transform, "MATCH STATS", 80, Color.white, outline: 7f, name: "Title")
            .rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900, 120), new Vector2(0, -30), new Vector2(0.5f, 1f));

        var chartBack = UiKit.Panel(card.transform, atlas, _chartBack, name: "ChartBack");
        chartBack.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900, 640), new Vector2(0, -160), new Vector2(0.5f, 1f));
        // A point of no size, from which the chart measures segments and marker. The grid lines
        // and the axis repeat its (40, 50) offset, so all of them must move together.
        var origin = UiKit.Rect("Origin", chartBack.transform).Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(40, 50), new Vector2(0f, 0f));
        // Lines at each quarter of the height: 520 * i / 4 gives 130, 260, 390 and 520 above the
        // axis, which itself stands for zero.
        for (int i = 1; i <= 4; i++)
        {
            var grid = UiKit.Icon(chartBack.transform, atlas.white, 4, "Grid" + i);
            grid.preserveAspect = false;
            grid.color = Color.white.WithAlpha(0.08f);
            grid.rectTransform.Place(new Vector2(0f, 0f), new Vector2(ChartSize.X, 3), new Vector2(40, 50 + ChartSize.Y * i / 4f), new Vector2(0f, 0.5f));
        }
        var axis = UiKit.Icon(chartBack.transform, atlas.white, 4, "Axis");
        axis.preserveAspect = false;
        axis.color = Color.white.WithAlpha(0.5f);
        axis.rectTransform.Place(new Vector2(0f, 0f), new Vector2(ChartSize.X, 5), new Vector2(40, 50), new Vector2(0f, 0.5f));
        var clock = UiKit.Label(chartBack.transform, "0s", 48, Color.white, TextAnchor.MiddleRight, outline: 4f, name: "Clock");
        clock.rectTransform.Place(new Vector2(1f, 1f), new Vector2(240, 70), new Vector2(-24, -14), new Vector2(1f, 1f));
        UiKit.Label(chartBack.transform, "SCORE", 30, Color.white.WithAlpha(0.6f), TextAnchor.MiddleLeft, name: "Axis Label")
            .rectTransform.Place(new Vector2(0f, 1f), new Vector2(240, 50), new Vector2(40, -18), new Vector2(0f, 1f));

        // The chart copies this template for each segment, activates the copy and sets its own
        // thickness, so the 8 below is only a starting value.
        var segment = GameObject.CreateUITemplate("Segment");
        segment.AddComponent<Image>(i => { i.sprite = atlas.white; i.raycastTarget = false; });
        var srt = (RectTransform)segment.transform;
        srt.anchorMin = srt.anchorMax = Vector2.Zero;
        // With the pivot in the middle of the left edge, a segment turns about its start point and
        // grows away from it as the replay widens it. A centred pivot would make it spread both
        // ways and leave the line.
        srt.pivot = new Vector2(0f, 0.5f);
        srt.sizeDelta = new Vector2(0f, 8f);
        var (marker, markerDot) = PlayerMarker(origin, atlas);
        var playerSwatch = Legend(chartBack.transform, atlas);
        var chart = card.gameObject.AddComponent<UIChartControl>(c =>
        {
            c.ChartSize = ChartSize;
            c.chartLineSegment = segment;
            c.chartOrigin = origin;
            c.timeText = clock;
            c.playerMarker = marker;
            c.playerMarkerDot = markerDot;
            c.legendPlayerSwatch = playerSwatch;
        });

        var row = UiKit.Rect("Counters", card.transform).Place(new Vector2(0.5f, 0f), new Vector2(900, 260), new Vector2(0, 250), new Vector2(0.5f, 0f));
        var (bumpText, bumpBadge) = Counter(row, atlas, 0, "PUSHES", PrefKeys.BumpRecord.Key);
        var (killText, killBadge) = Counter(row, atlas, 1, "KNOCKOUTS", PrefKeys.KillRecord.Key);
        var (tileText, tileBadge) = Counter(row, atlas, 2, "TILES", PrefKeys.TileRecord.Key);
        // StatisticsManager subscribes to the chart in Awake and gives up if it has none, so the
        // chart must be assigned by then or the counters stay at zero.
        card.gameObject.AddComponent<StatisticsManager>(m =>
        {
            m.chart = chart;
            m.bumpText = bumpText; m.killText = killText; m.tileText = tileText;
            // Each badge must go with the text from the same Counter call, because the manager
            // compares that count with that badge's best.
            m.bumpStatManager = bumpBadge; m.killStatManager = killBadge; m.tileStatManager = tileBadge;
        });
        var manager = card.gameObject.GetComponent<StatisticsManager>()!;

        var back = UiKit.Button(card.transform, atlas, "BACK", UiKit.Ink.WithAlpha(0.6f), 52f, "BackButton");
        ((RectTransform)back.transform).Place(new Vector2(0.5f, 0f), new Vector2(300, 140), new Vector2(-250, 60), new Vector2(0.5f, 0f));
        back.onClick.AddListener(() => onBack());
        back.isCancel = true;
        var next = UiKit.Button(card.transform, atlas, "CONTINUE", UiKit.Accent, 56f, "ContinueButton");
        ((RectTransform)next.transform).Place(new Vector2(0.5f, 0f), new Vector2(460, 140), new Vector2(150, 60), new Vector2(0.5f, 0f));
        next.onClick.AddListener(manager.OnContinueButtonHit);
        next.isDefault = true;
        manager.continueButton = next;

        // The chart's Start launches the replay, so a panel left active would play it unseen.
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>A ringed dot with "YOU" over it, on the tip of the player's line.</summary>
    private static (RectTransform marker, Image dot) PlayerMarker(RectTransform origin, IconAtlas atlas)
    {
        var ring = UiKit.Icon(origin, atlas.circle, 44, "PlayerMarker");
        ring.color = Color.white;
        ring.raycastTarget = false;
        // The centred pivot puts the middle of the ring on the line's tip when the chart sets
        // anchoredPosition.
        var marker = ring.rectTransform.Place(Vector2.Zero, new Vector2(44, 44), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var dot = UiKit.Icon(marker, atlas.circle, 28, "Dot");
        dot.raycastTarget = false;
        dot.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(28, 28), Vector2.Zero);
        UiKit.Label(marker, "YOU", 34, Color.white, outline: 5f, name: "MarkerLabel")
            .rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(120, 44), new Vector2(0, 4), new Vector2(0.5f, 0f));
        // The chart shows the marker on the first replay step that moves it.
        marker.gameObject.SetActive(false);
        return (marker, dot);
    }

    /// <summary>The key above the chart: the player's thick line and the others' thin ones. Returns the player's swatch.</summary>
    private static Image Legend(Transform chartBack, IconAtlas atlas)
    {
        var legend = UiKit.Rect("Legend", chartBack).Place(new Vector2(0.5f, 1f), new Vector2(380, 60), new Vector2(-20, -18), new Vector2(0.5f, 1f));
        Image Swatch(string name, float x, float thickness, Color colour)
        {
            var swatch = UiKit.Icon(legend, atlas.white, 4, name);
            swatch.preserveAspect = false;
            swatch.raycastTarget = false;
            swatch.color = colour;
            swatch.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(56, thickness), new Vector2(x, 0), new Vector2(0f, 0.5f));
            return swatch;
        }
        // The thicknesses 18 and 7 and the rivals' alpha of 0.5 repeat UIChartControl's default
        // line settings; change both together or the key no longer matches the lines.
        var you = Swatch("YouSwatch", 0, 18, Color.white);
        UiKit.Label(legend, "YOU", 32, Color.white, TextAnchor.MiddleLeft, outline: 4f, name: "YouLabel")
            .rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(100, 50), new Vector2(66, 0), new Vector2(0f, 0.5f));
        Swatch("RivalsSwatch", 180, 7, Color.white.WithAlpha(0.5f));
        UiKit.Label(legend, "RIVALS", 32, Color.white.WithAlpha(0.75f), TextAnchor.MiddleLeft, name: "RivalsLabel")
            .rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(140, 50), new Vector2(246, 0), new Vector2(0f, 0.5f));
        // Only this swatch is handed out, since the chart repaints it in the player's line colour;
        // the rivals' swatch stays dimmed white.
        return you;
    }

    /// <summary>
    /// Column runs from 0 to 2 and serves as both anchor and pivot: 0 is flush left, 0.5 centred
    /// and 1 flush right. In the 900-wide row the 280-wide cells cover 0 to 280, 310 to 590 and 620
    /// to 900.
    /// </summary>
    private static (Text count, IndividualStatManager badge) Counter(Transform row, IconAtlas atlas, int column, string caption, string key)
    {
        var cell = UiKit.Panel(row, atlas, _chartBack, name: caption);
        cell.rectTransform.Place(new Vector2(column * 0.5f, 0.5f), new Vector2(280, 250), Vector2.Zero, new Vector2(column * 0.5f, 0.5f));
        UiKit.Label(cell.transform, caption, 34, Color.white.WithAlpha(0.75f), name: "Caption")
            .rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(270, 50), new Vector2(0, -14), new Vector2(0.5f, 1f));
        // The manager writes no text while a count equals its target, so this is what a counter
        // that stays at zero goes on showing.
        var count = UiKit.Label(cell.transform, "x 0", 72, Color.white, outline: 6f, name: "Count");
        count.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(270, 100), new Vector2(0, 10));
        var badgeBg = UiKit.Panel(cell.transform, atlas, UiKit.Ink, name: "Best");
        badgeBg.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(220, 64), new Vector2(0, 18), new Vector2(0.5f, 0f));
        // The flash clip finds this label by the name BestCaption; renaming it would silently lose
        // the change to "NEW!".
        UiKit.Label(badgeBg.transform, "BEST", 28, UiKit.Gold, TextAnchor.MiddleLeft, name: "BestCaption").rectTransform.Stretch(18, 4, 100, 4);
        var best = UiKit.Label(badgeBg.transform, "0", 40, Color.white, TextAnchor.MiddleRight, name: "BestValue");
        best.rectTransform.Stretch(100, 4, 18, 4);
        // The animator belongs on the badge's background, because the clip tints the Image of its
        // own object and scales that object with its children.
        var anim = badgeBg.gameObject.AddComponent<Animator>(a => a.controller = BadgeAnimator);
        var badge = badgeBg.gameObject.AddComponent<IndividualStatManager>(b => { b.anim = anim; b.displayText = best; b.bestValueKey = key; });
        return (count, badge);
    }

    /// <summary>
    /// Idle has no clip and no transition leads back to it, so a badge that starts flashing goes on
    /// doing so.
    /// </summary>
    private static AnimatorController BuildBadgeAnimator()
    {
        var c = new AnimatorController("BestBadge").AddParameter(IndividualStatManager.ActiveBool, AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", null);
        var flash = layer.AddState("NewBest", new AnimationClip("NewBest", 0.8f, loop: true, sample: (a, t) =>
        {
            if (a.GetComponent<Image>() is { } image) image.color = UiKit.Gold;
            // One full sine wave per clip: scale 1.08 at 0.2 s, 0.92 at 0.6 s and 1 again at 0.8
            // s, so the loop has no jump. The divisor must equal the clip's length.
            float s = 1f + 0.08f * MathF.Sin(t / 0.8f * MathF.Tau);
            a.transform.localScale = new Vector3(s, s, 1f);
            var caption = a.Bone("BestCaption")?.GetComponent<Text>();
            if (caption != null) { caption.text = "NEW!"; caption.color = UiKit.Ink; }
        }));
        idle.AddTransition(flash, conditions: AnimatorController.If(IndividualStatManager.ActiveBool));
        return c;
    }
}
