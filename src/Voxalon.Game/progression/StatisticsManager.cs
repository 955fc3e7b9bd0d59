using System.Globalization;
using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Progression;

/// <summary>
/// The statistics panel's three counters (pushes, eliminations, tiles), which count up with the
/// chart's replay of the player's line and flash their badge when they pass the stored best.
/// </summary>
public class StatisticsManager : Behaviour
{
    public const float CatchUpRate = 8f;
    public const float CreepPerSecond = 2f;

    [NotCopied] public int tileNum, killNum, bumpNum;
    [NotCopied] public float tileNumDisplay, killNumDisplay, bumpNumDisplay;
    public Text? tileText, killText, bumpText;
    public IndividualStatManager? tileStatManager, killStatManager, bumpStatManager;
    public UIChartControl? chart;
    /// <summary>The panel's continue button (bound to <see cref="OnContinueButtonHit"/>).</summary>
    public Button? continueButton;

    private UIChartControl? _subscribed;

    protected override void Awake()
    {
        _subscribed = chart;
        if (chart == null) return;
        chart.TileNumChange += v => tileNum = v;
        chart.BumpNumChange += v => bumpNum = v;
        chart.KillNumChange += v => killNum = v;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        Count(ref bumpNumDisplay, bumpNum, bumpText, bumpStatManager, dt);
        Count(ref killNumDisplay, killNum, killText, killStatManager, dt);
        Count(ref tileNumDisplay, tileNum, tileText, tileStatManager, dt);
    }

    private static void Count(ref float shown, int target, Text? text, IndividualStatManager? badge, float dt)
    {
        if (shown == target) return;
        shown += (target - shown) * MathF.Min(1f, CatchUpRate * dt);
        shown = Mathv.MoveTowards(shown, target, CreepPerSecond * dt);
        int whole = (int)MathF.Floor(shown);
        // Past the old best the count is the new record: a whole number above the old one.
        if (badge != null && shown > badge.currentDisplayNumber) badge.ShowNewBest(Math.Max(whole, badge.currentDisplayNumber + 1));
        if (text != null) text.text = "x " + whole.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Bound to the panel's continue button: the next match, through the end screen's own continue
    /// so that what the climb owed is paid and an earned unlock is revealed first.
    /// </summary>
    public void OnContinueButtonHit()
    {
        Host.Haptics.Selection();
        var end = EndScreenControl.Instance;
        if (end != null) end.OnStatisticsContinuePressed();
        else SceneLoadManager.Require(this)?.RestartLevel();
    }
}
