/*
 * Follows the coins and trophies from the stored keys to the number on screen. The rule behind
 * most tests is that a payout is saved in full at once, while the counter on screen still shows
 * the old total and rises only as coins land. Recorder notes the manager's announcements, and
 * Counter wraps a small game with the coin counter and compares saved, shown and announced
 * amounts. The second class builds a bonus popup over the same manager and counter and checks that
 * it pays once or not at all.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Core;
using Voxalon.Game.Progression;
using Voxalon.Game.Services;
using Voxalon.Game.Tests.Core;
using Voxalon.Game.UI;

namespace Voxalon.Game.Tests.Progression;

public class CurrencyTests
{
    /// <summary>
    /// The manager is added before the Recorder because the Recorder looks up the manager's
    /// instance in its Awake; in the other order there would be nothing to subscribe to.
    /// </summary>
    private static TestGame Currency(MemoryPreferenceStore prefs, List<string> journal)
        => new(scene =>
        {
            var go = new GameObject("Managers");
            go.AddComponent<CurrencyManager>();
            go.AddComponent<Recorder>(r => r.journal = journal);
        }, prefs: prefs);

    /// <summary>
    /// Writes both counters into one list, with T or C before the new total, so a test can compare
    /// the order of announcements as well as their values. It listens from Awake on, so an
    /// announcement made later during start-up would also appear.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> journal = new();
        protected internal override void Awake()
        {
            var cm = CurrencyManager.Instance!;
            cm.TrophyValueChanged += v => journal.Add("T" + v);
            cm.ConstantCurrencyChanged += v => journal.Add("C" + v);
        }
    }

    [Fact]
    public void StartUp_LoadsBothCounters_WithoutRewritingTheKeys()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Trophy", 42);
        prefs.SetInt("ConstantCurrency", 7);
        var journal = new List<string>();
        using var g = Currency(prefs, journal);
        g.Frames(1);
        Assert.Equal(42, CurrencyManager.Instance!.Trophys);
        Assert.Equal(7, CurrencyManager.Instance.ConstantCurrency);
        // The second run starts on an empty store: loading has to treat a missing key as its
        // default without creating it.
        var fresh = new MemoryPreferenceStore();
        using (var h = Currency(fresh, new List<string>())) h.Frames(1);
        Assert.False(fresh.HasKey("Trophy"));
        Assert.False(fresh.HasKey("ConstantCurrency"));
    }

    [Fact]
    public void Increments_WriteTheKey_AndAnnounceEveryCall_EvenWithoutChange()
    {
        var prefs = new MemoryPreferenceStore();
        var journal = new List<string>();
        using var g = Currency(prefs, journal);
        g.Frames(1);
        var cm = CurrencyManager.Instance!;
        // An increment of zero changes nothing, yet it has to create the key and announce C0.
        cm.IncrementConstantCurrency(0);
        Assert.True(prefs.HasKey("ConstantCurrency"));
        cm.IncrementConstantCurrency();
        cm.IncrementConstantCurrency(30);
        cm.IncrementConstantCurrency(-11);
        cm.IncrementTrophy();
        cm.IncrementTrophy(20, "Trophies:Match", 20f);
        // The coins run 0, 1, 31, 20 and the trophies 1, 21. A call without an amount adds 1, and
        // each entry is the total after the call, not the difference.
        Assert.Equal(new[] { "C0", "C1", "C31", "C20", "T1", "T21" }, journal);
        Assert.Equal(20, prefs.GetInt("ConstantCurrency", -1));
        Assert.Equal(21, prefs.GetInt("Trophy", -1));
        Assert.Contains(AnalyticsEventManager.Sent, e => e.Kind == "design" && e.Name == "Trophies:Match" && e.Value == 20f);
    }

    [Theory]
    [InlineData(1, 1, 1, 0)]
    [InlineData(3, 2, 1, 1)]
    [InlineData(25, 13, 1, 12)]
    [InlineData(40, 20, 2, 0)]
    [InlineData(65, 20, 3, 5)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(-5, -2, 0, 0)]
    public void Split_GivesAtMostTwentyCoins_CarryingExactlyThePayout(int payout, int count, int each, int remainder)
    {
        // The rows fit a count of half the payout rounded up, at most 20, with the rest left over
        // from whole coins: 25 gives 13 coins of 1 and 12 over, 65 gives 20 coins of 3 and 5 over.
        Coin.CalculateCoinSpawnInformation(payout, out int n, out int e, out int r);
        Assert.Equal((count, each, remainder), (n, e, r));
        // The sum is checked only when there are coins, since the row for -5 yields a negative
        // count that stands for no coins at all.
        if (n > 0) Assert.Equal(payout, n * e + r);
    }

    /// <summary>The currency manager and the game's coin counter on a canvas.</summary>
    private sealed class Counter : IDisposable
    {
        public readonly TestGame Game;
        public readonly List<int> Credits = new();
        /// <summary>
        /// The total at the last announcement. The manager announces totals, and Credits needs the
        /// differences between them.
        /// </summary>
        private int _last;
        public ConstantUIControl UI => ConstantUIControl.Instance!;
        /// <summary>
        /// Inactive coins are not found by this search, so a coin that hides on arrival instead of
        /// being destroyed also stops counting as flying.
        /// </summary>
        public int Flying => Game.Host.Scenes.FindObjectsOfType<Coin>().Count();

        public Counter(int coins = 0, bool deactivate = false)
        {
            var prefs = new MemoryPreferenceStore();
            prefs.SetInt("ConstantCurrency", coins);
            _last = coins;
            Game = new TestGame(scene =>
            {
                new GameObject("Managers").AddComponent<CurrencyManager>();
                var canvas = GameObject.CreateUI("Canvas", null);
                canvas.AddComponent<Canvas>();
                var ui = CurrencyUI.Build(canvas.transform, IconAtlas.Get(GameHost.Current));
                // The option is set on the template, so the coins spawned from it take it over.
                ui.coinTemplate!.GetComponent<Coin>()!.deactivateOnDestroy = deactivate;
            }, prefs: prefs);
            Game.Frames(1);
            // Subscribed after the first frame, so loading the seeded total is not taken for a
            // credit.
            CurrencyManager.Instance!.ConstantCurrencyChanged += v => { Credits.Add(v - _last); _last = v; };
        }

        public int Stored => Game.Prefs.GetInt("ConstantCurrency", 0);
        public int Shown => int.Parse(UI.constantCurrencyControl!.text, System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>From now on, each change of the number the counter shows.</summary>
        public List<int> Watch()
        {
            // Each entry is the step from the number shown before, beginning with the one on
            // screen at the time of this call. Call it before the coins land, or their steps are
            // missed.
            var rises = new List<int>();
            long shown = Shown;
            UI.ShownChanged += v => { rises.Add((int)(v - shown)); shown = v; };
            return rises;
        }

        /// <summary>Plays until no coin flies, returning each change of the number the counter shows.</summary>
        public List<int> Rises(float maxSeconds = 10f)
        {
            var rises = Watch();
            // At least one coin has to be in flight already; otherwise the condition holds at once
            // and the list comes back empty.
            Assert.True(Game.Host.AdvanceUntil(() => Flying == 0, maxSeconds));
            return rises;
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Counter_ShowsTheCoins_AndFollowsEveryChange()
    {
        using var c = new Counter(coins: 1234);
        Assert.Equal("1234", c.UI.constantCurrencyControl!.text);
        CurrencyManager.Instance!.IncrementConstantCurrency(-34);
        Assert.Equal("1200", c.UI.constantCurrencyControl.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PayoutOf25_IsSavedAtOnce_ThenFlies13Coins_AndTheCounterRisesTwelveTimesByOneAndOnceByThirteen(bool deactivateOnArrival)
    {
        using var c = new Counter(coins: 100, deactivate: deactivateOnArrival);
        var start = new Vector3(540f, 300f, 0f);
        // No frame runs between this call and the checks below, so they see the state a kill right
        // after the payout would leave.
        c.UI.SpawnCoins(25, start);
        // Saved in one write before a coin has moved; the counter still shows the old total.
        Assert.Equal(new[] { 25 }, c.Credits);
        Assert.Equal(125, c.Stored);
        Assert.Equal(100, c.Shown);
        c.Game.Frames(1);
        Assert.Equal(13, c.Flying);
        // Sorted because the landing order does not matter. The 12 left over from the split travel
        // on one coin, so twelve coins add 1 and one adds 1 + 12 = 13, in total 25.
        Assert.Equal(Enumerable.Repeat(1, 12).Append(13), c.Rises().OrderBy(v => v));
        Assert.Equal(125, CurrencyManager.Instance!.ConstantCurrency);
        Assert.Equal("125", c.UI.constantCurrencyControl!.text);
        // Arrived coins that are torn down later (hidden ones included) count nothing more.
        c.Game.Seconds(0.5f);
        // Copied to a list first, since the loop destroys the objects the search returns.
        foreach (var coin in c.Game.Host.Scenes.FindObjectsOfType<Coin>(true).ToList()) GameObject.Destroy(coin.gameObject);
        c.Game.Frames(1);
        Assert.Equal(125, c.Shown);
        Assert.Equal(new[] { 25 }, c.Credits);
        Assert.Equal(125, c.Stored);
    }

    [Fact]
    public void Coins_BurstOutwards_ThenHomeOnTheCounter_ShrinkingAsTheyLand()
    {
        using var c = new Counter();
        var start = new Vector3(540f, 300f, 0f);
        // Watching begins before the coins exist, so the first landing is included.
        var rises = c.Watch();
        c.UI.SpawnCoins(40, start);
        c.Game.Frames(1);
        var coins = c.Game.Host.Scenes.FindObjectsOfType<Coin>().ToList();
        c.Game.Frames(6);
        var spread = coins.Select(k => ((RectTransform)k.transform).screenPosition).ToList();
        Assert.True(spread.Max(p => Vector2.Distance(p, new Vector2(start.X, start.Y))) > 40f);
        var target = c.UI.constantCurrencyControl!.rectTransform.screenPosition;
        var far = coins[0];
        float scaleFar = far.transform.localScale.X;
        // The coin may land and be destroyed before a frame catches it within 60 of the target, so
        // its disappearance also ends the wait, and the size is compared only if it is still
        // there.
        Assert.True(c.Game.Host.AdvanceUntil(() => !far || Vector2.Distance(((RectTransform)far.transform).screenPosition, target) < 60f, 10f));
        if (far) Assert.True(far.transform.localScale.X < scaleFar);
        Assert.True(c.Game.Host.AdvanceUntil(() => c.Flying == 0, 10f));
        // 40 splits into 20 coins of 2 with nothing over, so all steps are equal.
        Assert.Equal(Enumerable.Repeat(2, 20), rises);
        Assert.Equal(40, c.Shown);
    }

    [Fact]
    public void PayoutOfZero_FliesNothing_AndCreditsNothing()
    {
        using var c = new Counter(coins: 5);
        c.UI.SpawnCoins(0, Vector3.Zero);
        c.Game.Seconds(1f);
        Assert.Equal(0, c.Flying);
        Assert.Empty(c.Credits);
        Assert.Equal(5, CurrencyManager.Instance!.ConstantCurrency);
    }

    [Theory]
    [InlineData(0)]    // reloaded while every coin is still bursting
    [InlineData(-1)]   // reloaded after some coins have landed
    public void SceneReload_WhileCoinsFly_CreditsThePayoutExactlyOnce(int framesBeforeReload)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("ConstantCurrency", 10);
        using var g = new BootedGame(consent: true, prefs: prefs);
        g.Until(() => LoadScreenControl.GameLoaded && ConstantUIControl.Instance != null, 4f, "the game loads");
        var counter = ConstantUIControl.Instance!.constantCurrencyControl!;
        // Reads the label of the scene before the reload; after it, the new counter has to be
        // looked up again.
        int Shown() => int.Parse(counter.text, System.Globalization.CultureInfo.InvariantCulture);
        ConstantUIControl.Instance!.SpawnCoins(25, new Vector3(500f, 200f, 0f));
        Assert.Equal(35, prefs.StoredCopy().GetInt("ConstantCurrency", 0));
        // The counter starts at 10, so 13 is reached by three coins of 1, or at once by the coin
        // of 13.
        if (framesBeforeReload < 0) g.Until(() => Shown() >= 13, 5f, "a few coins land");
        else g.Frames(1);
        // Makes sure that coins are still in flight when the reload comes; with all landed, the
        // test would prove nothing.
        Assert.True(Shown() < 35);
        var first = CurrencyManager.Instance;
        SceneLoadManager.Instance!.RestartLevel();
        // During the reload the instance can be null or still the old manager, so the wait asks
        // for a different one.
        g.Until(() => CurrencyManager.Instance != null && CurrencyManager.Instance != first && ConstantUIControl.Instance != null, 4f, "the game reloads");
        g.Frames(2);
        Assert.Equal(35, prefs.GetInt("ConstantCurrency", 0));
        Assert.Equal(35, CurrencyManager.Instance!.ConstantCurrency);
        Assert.Equal("35", ConstantUIControl.Instance!.constantCurrencyControl!.text);
    }
}

public class CollectBonusCoinsTests
{
    /// <summary>
    /// The flag starts at 1, so the tests that expect it to be false see a real change made by the
    /// popup.
    /// </summary>
    private static readonly AnimatorController _popupAnimator = new AnimatorController("Popup")
        .AddParameter(CollectBonusCoins.ActiveBool, AnimatorParameterType.Bool, 1f);

    /// <summary>
    /// Builds the manager, the counter and a popup worth 30, then runs one frame so that they have
    /// started. The caller owns the returned game and has to dispose it.
    /// </summary>
    private static (TestGame game, CollectBonusCoins popup) Popup()
    {
        CollectBonusCoins? popup = null;
        var g = new TestGame(scene =>
        {
            new GameObject("Managers").AddComponent<CurrencyManager>();
            var canvas = GameObject.CreateUI("Canvas", null);
            canvas.AddComponent<Canvas>();
            CurrencyUI.Build(canvas.transform, IconAtlas.Get(GameHost.Current));
            var p = UiKit.Rect("Popup", canvas.transform);
            var label = UiKit.Label(p, "", 40, Color.white);
            var anim = p.gameObject.AddComponent<Animator>(a => a.controller = _popupAnimator);
            popup = p.gameObject.AddComponent<CollectBonusCoins>(c => { c.payout = 30; c.text = label; c.anim = anim; });
        });
        g.Frames(1);
        return (g, popup!);
    }

    [Fact]
    public void Popup_ShowsThePayoutWithTheCoinIcon()
    {
        var (g, popup) = Popup();
        using var _ = g;
        Assert.Equal("+30 <sprite=0>", popup.text!.text);
    }

    [Fact]
    public void Declining_PaysNothing_AndClosesThePopup()
    {
        var (g, popup) = Popup();
        using var _ = g;
        popup.OnNoThanksHit();
        // The wait gives a late or delayed payment the time to show up before the total is
        // checked.
        g.Seconds(3f);
        Assert.False(popup.anim!.GetBool(CollectBonusCoins.ActiveBool));
        Assert.Equal(0, CurrencyManager.Instance!.ConstantCurrency);
        // Declining only lowers the flag; the object is removed when the exit animation reports
        // its end, which the test does by hand here.
        popup.OnAnimationExitCompleted();
        g.Frames(1);
        Assert.False(popup);
    }

    [Fact]
    public void WatchingTheVideo_PaysThePayoutOnce_AsFlyingCoins()
    {
        var (g, popup) = Popup();
        using var _ = g;
        popup.CollectCoins();
        g.Frames(1);
        // 30 splits into 15 coins of 2.
        Assert.Equal(15, g.Host.Scenes.FindObjectsOfType<Coin>().Count());
        Assert.False(popup.anim!.GetBool(CollectBonusCoins.ActiveBool));
        Assert.True(g.Host.AdvanceUntil(() => !g.Host.Scenes.FindObjectsOfType<Coin>().Any(), 10f));
        Assert.Equal(30, CurrencyManager.Instance!.ConstantCurrency);
    }
}
