/*
 * Checks the start screen's three free items on the real UI: the timed special offer, the random
 * skin popup with its wheel, and the present. Each test builds a Scene at a chosen level, and the
 * saved preferences are both its input and its result: keys are seeded before the scene starts and
 * read back afterwards. A video is not played but reported as completed through Scene.Watch. Two
 * kinds of time are driven apart: the manual clock decides when an offer ends, while stepped
 * frames run the timers, animations and the removal of screens. A test about the offer's window
 * therefore moves the clock first and then runs frames so that the control notices.
 */
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Gifts;
using Voxalon.Game.Match;
using Voxalon.Game.Services.Ads;
using Voxalon.Game.Store;

namespace Voxalon.Game.Tests.Gifts;

/// <summary>The special offer, the random skin popup with its wheel, and the present, on the real UI.</summary>
public class FreeItemsTests
{
    /// <summary>
    /// Fixed so that window ends can be compared exactly; the literal start times in the tests
    /// below are chosen against this 09:30.
    /// </summary>
    private static readonly DateTime _now = new(2026, 3, 10, 9, 30, 0, DateTimeKind.Local);

    /// <summary>The skin manager, the roster, the game manager and the UI canvas with the HUD and the free-item screens.</summary>
    private sealed class Scene : IDisposable
    {
        public readonly TestGame Game;
        public ManualClock Clock => (ManualClock)Game.Host.Clock;
        public MemoryPreferenceStore Prefs => Game.Prefs;

        /// <summary>
        /// Preferences are filled before the game is built, because the screens decide what to
        /// offer from them as they start. The setUp callback runs after the level is written, so it
        /// has the last word on every key. Passing a store used by an earlier scene carries its
        /// unlocks and offers over, as a restart of the game would.
        /// </summary>
        public Scene(int level, MemoryPreferenceStore? prefs = null, Action<MemoryPreferenceStore>? setUp = null,
            List<SkinDetails>? skins = null, List<HatDetails>? hats = null, DateTime? now = null, bool loaded = true, int seed = 1)
        {
            prefs ??= new MemoryPreferenceStore();
            prefs.SetInt("GDPR", 1);
            prefs.SetInt("Level", level);
            setUp?.Invoke(prefs);
            Game = new TestGame(scene =>
            {
                ((ManualClock)GameHost.Current.Clock).LocalNow = now ?? _now;
                // The flag is static and so outlives a scene; each scene sets it again before
                // adding its objects.
                LoadScreenControl.GameLoaded = loaded;
                new GameObject("EventSystem").AddComponent<EventSystem>();
                var managers = new GameObject("Managers");
                managers.AddComponent<SkinManager>(s =>
                {
                    s.allSkins.AddRange(skins ?? ItemCatalogue.Skins.ToList());
                    s.allHats.AddRange(hats ?? ItemCatalogue.Hats.ToList());
                });
                managers.AddComponent<AllCharacterManager>();
                managers.AddComponent<GameManager>();
                var canvas = GameObject.CreateUI("Canvas", null);
                canvas.AddComponent<Canvas>();
                var atlas = IconAtlas.Get(GameHost.Current);
                HudUI.Build(canvas.transform, atlas);
                GiftScreens.Build(canvas.transform, atlas);
            }, seed: seed, prefs: prefs);
            // The start's decisions are made within these frames, so a test can assert on the
            // offer, popup or present as soon as the constructor returns.
            Game.Frames(3);
        }

        /// <summary>
        /// Searches inactive objects too, since the offer's object is switched off at level one and
        /// must still be found. The three searches below leave that out, and the tests read null
        /// from them as "not on screen".
        /// </summary>
        public SpecialOfferControl? Offer => Game.Host.Scenes.FindObjectOfType<SpecialOfferControl>(true);
        public RandomSkinRewardedVideoUnlockMenu? Popup => Game.Host.Scenes.FindObjectOfType<RandomSkinRewardedVideoUnlockMenu>();
        public UnlockablePresentControl? Present => Game.Host.Scenes.FindObjectOfType<UnlockablePresentControl>();
        public PresentUnlockUIControl? Panel => Game.Host.Scenes.FindObjectOfType<PresentUnlockUIControl>();
        public Animator HudAnim => InGameUIManager.Instance!.anim!;
        public GameManager.GameState State => GameManager.Instance!.CurrentGameState;
        /// <summary>
        /// The default tells a key that was never written from one holding an empty string, which
        /// the offer does store once it has been claimed or has run out.
        /// </summary>
        public string Str(string key) => Prefs.GetString(key, "<none>");
        /// <summary>
        /// With -1 as default, a missing key differs from a stored 0, so -1 in an assertion means
        /// that nothing was recorded.
        /// </summary>
        public int Int(string key) => Prefs.GetInt(key, -1);

        /// <summary>A rewarded button's video watched to the end.</summary>
        public static void Watch(RewardedADButton? b) => b!.RewardedVideoCompleted(true);

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Goes through the control's own writer, so seeded start times and expected ones share the
    /// stored form.
    /// </summary>
    private static string Stamp(DateTime t) => SpecialOfferControl.WriteTime(t);

    /// <summary>The offer "Unicorn" (the first of the list) given out, its window started <paramref name="ago"/> before now.</summary>
    private static Action<MemoryPreferenceStore> RunningOffer(TimeSpan ago, string tag = "Unicorn") => p =>
    {
        // All three keys are needed for an offer under way: which item it is, that it has been
        // given out, and when its window began. For example, an age of 2 hours leaves 10 of the
        // 12.
        p.SetString("LimitedOffer", tag);
        p.SetInt("LimitedOfferDisplayed_" + tag, 1);
        p.SetString("LimitedOfferTimeStart", Stamp(_now - ago));
    };

    // ---- special offer ----

    [Fact]
    public void Offer_AtLevelOne_IsNeverShown_AndGivesNothingOut()
    {
        // Both keys stay unwritten, so level one does not use up the first item of the list.
        using var s = new Scene(1);
        Assert.False(s.Offer!.gameObject.activeSelf);
        Assert.Equal("<none>", s.Str("LimitedOffer"));
        Assert.Equal(-1, s.Int("LimitedOfferDisplayed_Unicorn"));
    }

    [Fact]
    public void Offer_AtLevelTwo_ShowsTheFirstOfTheList_WithAFull12HourWindow()
    {
        using var s = new Scene(2);
        Assert.Equal("Unicorn", s.Offer!.Offer!.tag);
        Assert.Equal("Unicorn", s.Str("LimitedOffer"));
        Assert.Equal(1, s.Int("LimitedOfferDisplayed_Unicorn"));
        // The start is saved, not the end; the end is worked out as 12 hours later, here 21:30 the
        // same day.
        Assert.Equal(Stamp(_now), s.Str("LimitedOfferTimeStart"));
        Assert.Equal(_now.AddHours(12), s.Offer.OfferEnd);
        Assert.Equal("12hr 0m", s.Offer.timerText!.text);
        Assert.True(s.HudAnim.GetBool(InGameUIManager.LimitedOfferActiveBool));
        Assert.NotNull(s.Offer.displayImage!.sprite);
    }

    /// <summary>
    /// With hours left the seconds are dropped, so 11:05:30 shows as "11hr 5m"; in the last minute
    /// they round up, so 41.2 shows as "42s". The pace is how often the text is refreshed: once a
    /// minute, or once a second near the end.
    /// </summary>
    [Theory]
    [InlineData(11 * 3600 + 5 * 60 + 30.0, "11hr 5m", 60.0, "11hr 4m")]
    [InlineData(41.2, "42s", 1.0, "41s")]
    public void Timer_ShowsHoursAndMinutesOrSeconds_AndRefreshesAtItsPace(double secondsLeft, string shown, double pace, string next)
    {
        using var s = new Scene(2, setUp: RunningOffer(TimeSpan.FromHours(12) - TimeSpan.FromSeconds(secondsLeft)));
        var timer = s.Offer!.timerText!;
        Assert.Equal(shown, timer.text);
        // The clock jumps a full pace at once, yet the text must wait for its refresh: it is
        // unchanged after 0.8 of a pace in frames and new after 1.1. Frames do not move this
        // clock, or the first row would end at "11hr 3m" instead of "11hr 4m".
        s.Clock.Advance(TimeSpan.FromSeconds(pace));
        s.Game.Seconds((float)pace * 0.8f);
        Assert.Equal(shown, timer.text);
        s.Game.Seconds((float)pace * 0.3f);
        Assert.Equal(next, timer.text);
    }

    [Fact]
    public void Offer_ThatExpiredWhileClosed_IsReplacedByTheNext_WithAWindowFromNow()
    {
        // A start 13 hours ago means the window closed an hour ago. The next offer counts from
        // now, not from that end, which would leave it only 11 hours.
        using var s = new Scene(4, setUp: RunningOffer(TimeSpan.FromHours(13)));
        Assert.Equal("Devil", s.Offer!.Offer!.tag);
        Assert.Equal("Devil", s.Str("LimitedOffer"));
        Assert.Equal(1, s.Int("LimitedOfferDisplayed_Devil"));
        Assert.Equal(Stamp(_now), s.Str("LimitedOfferTimeStart"));
        Assert.Equal(_now.AddHours(12), s.Offer.OfferEnd);
        // Running out gives the item to nobody.
        Assert.Equal(-1, s.Int("Skin_Unicorn"));
    }

    [Fact]
    public void Offer_RunningOutOnScreen_GivesOutTheNextAtOnce()
    {
        using var s = new Scene(2, setUp: RunningOffer(TimeSpan.FromHours(12) - TimeSpan.FromSeconds(2)));
        // Passes the end by one second. The 1.1 seconds of frames then cover one refresh at the
        // last minute's pace of a second, and that refresh is where the change is noticed.
        s.Clock.Advance(TimeSpan.FromSeconds(3));
        s.Game.Seconds(1.1f);
        Assert.Equal("Devil", s.Offer!.Offer!.tag);
        Assert.Equal(Stamp(_now.AddSeconds(3)), s.Str("LimitedOfferTimeStart"));
        Assert.Equal("12hr 0m", s.Offer.timerText!.text);
    }

    [Fact]
    public void Claim_UnlocksAndWearsTheOffer_HidesThePanel_AndTheNextStartShowsTheNextOffer()
    {
        var prefs = new MemoryPreferenceStore();
        // This block disposes the first scene before the second one starts on the same store.
        using (var s = new Scene(2, prefs))
        {
            Scene.Watch(s.Offer!.ADButton);
            Assert.Equal(1, s.Int("Skin_Unicorn"));
            Assert.Equal("Unicorn", s.Str("ActiveSkin"));
            // Claiming empties the start but keeps the tag. With no window left to inherit, the
            // next start gives Devil a full 12 hours from 09:35.
            Assert.Equal("", s.Str("LimitedOfferTimeStart"));
            Assert.Equal("Unicorn", s.Str("LimitedOffer"));
            Assert.False(s.Offer.active);
            Assert.False(s.HudAnim.GetBool(InGameUIManager.LimitedOfferActiveBool));
        }
        using var next = new Scene(3, prefs, now: _now.AddMinutes(5));
        Assert.Equal("Devil", next.Offer!.Offer!.tag);
        Assert.Equal(_now.AddMinutes(5).AddHours(12), next.Offer.OfferEnd);
    }

    [Fact]
    public void Offer_StoredButUnlockedSinceByOtherMeans_IsReplaced_AndTheNextInheritsTheWindow()
    {
        // The start time is still stored here, unlike after a claim, so the replacement takes over
        // the running window: begun 2 hours ago, it has 10 hours left.
        using var s = new Scene(3, setUp: p => { RunningOffer(TimeSpan.FromHours(2))(p); p.SetInt("Skin_Unicorn", 1); });
        Assert.Equal("Devil", s.Offer!.Offer!.tag);
        Assert.Equal(_now.AddHours(10), s.Offer.OfferEnd);
    }

    [Fact]
    public void Offers_AllGivenOut_AndTheLastEnded_ShowNoOfferAgain()
    {
        // Every item is marked as given out though none is owned, and Crown's window closed 8
        // hours ago. The list does not begin again at Unicorn.
        using var s = new Scene(9, setUp: p =>
        {
            foreach (var tag in new[] { "Unicorn", "Devil", "Crown" }) p.SetInt("LimitedOfferDisplayed_" + tag, 1);
            RunningOffer(TimeSpan.FromHours(20), "Crown")(p);
        });
        Assert.Null(s.Offer!.Offer);
        Assert.False(s.Offer.active);
        Assert.False(s.HudAnim.GetBool(InGameUIManager.LimitedOfferActiveBool));
        Assert.Equal(SpecialOfferControl.ExitState, s.HudAnim.GetCurrentAnimatorStateInfo(SpecialOfferControl.OfferLayer).name);
        // Ending the last offer writes an empty tag over the stored one; the key is not removed.
        Assert.Equal("", s.Str("LimitedOffer"));
    }

    [Theory]
    [InlineData(new[] { "Skin_Unicorn" }, "Devil")]
    [InlineData(new[] { "Skin_Unicorn", "Skin_Devil" }, "Crown")]
    [InlineData(new[] { "Skin_Unicorn", "Skin_Devil", "Hat_Crown" }, null)]
    public void Offer_GivesOutOnlyItemsStillToGain_AndNoneWhenAllAreOwned(string[] owned, string? expected)
    {
        using var s = new Scene(2, setUp: p => { foreach (var key in owned) p.SetInt(key, 1); });
        Assert.Equal(expected, s.Offer!.Offer?.tag);
        // With everything owned the key is never written, so the default comes back rather than an
        // empty string.
        Assert.Equal(expected ?? "<none>", s.Str("LimitedOffer"));
        Assert.Equal(expected != null, s.HudAnim.GetBool(InGameUIManager.LimitedOfferActiveBool));
        // An owned item is passed over, not used up: nothing of it is recorded.
        Assert.Equal(-1, s.Int("LimitedOfferDisplayed_Unicorn"));
        if (expected == null) Assert.Equal(SpecialOfferControl.ExitState, s.HudAnim.GetCurrentAnimatorStateInfo(SpecialOfferControl.OfferLayer).name);
    }

    /// <summary>
    /// Works only for UI components, as the transform is cast to a RectTransform.
    /// </summary>
    private static System.Numerics.Vector2 CentreOf(Component c) => ((RectTransform)c.transform).GetScreenRect().center;

    /// <summary>
    /// Level 4 brings neither a present nor a skin popup, so only the offer's popup can hold the
    /// start back. Taps in the pregame state start a match unless something claims them, which is
    /// why the same kind of tap is tried with the popup open and again after the video has closed
    /// it.
    /// </summary>
    [Fact]
    public void OfferButton_TappedOnTheStartScreen_OpensThePopup_WhichHoldsTheMatchBack_UntilClosed()
    {
        using var s = new Scene(4);
        var popup = s.Offer!.popup!;
        s.Game.Seconds(0.5f);
        s.Game.Tap(CentreOf(s.Offer.displayImage!));
        Assert.True(popup.IsOpen);
        s.Game.Seconds(0.5f);
        // A tap on the backdrop belongs to the popup, not to the start of a match.
        s.Game.Tap(new System.Numerics.Vector2(10, 10));
        Assert.Equal(GameManager.GameState.Pregame, s.State);
        Scene.Watch(s.Offer.ADButton);
        Assert.False(popup.IsOpen);
        s.Game.Seconds(0.5f);
        s.Game.Tap(new System.Numerics.Vector2(270, 400));
        Assert.Equal(GameManager.GameState.GameStarting, s.State);
    }

    [Theory]
    [InlineData("not a date", 12.0)]
    [InlineData("", 12.0)]
    [InlineData("2026-03-10T07:30:00.0000000", 10.0)]   // the stored form
    [InlineData("03/10/2026 08:30:00", 11.0)]            // the device culture's general form
    public void Window_EndsTwelveHoursAfterTheStoredStart_OrFromNowWhenUnreadable(string stored, double hoursLeft)
    {
        // The tag and its mark are seeded as well, so the only thing that differs between the rows
        // is the start text. Against 09:30, a start at 07:30 leaves 10 hours and one at 08:30
        // leaves 11; text that gives no date counts as a start right now.
        using var s = new Scene(2, setUp: p => { p.SetString("LimitedOffer", "Unicorn"); p.SetInt("LimitedOfferDisplayed_Unicorn", 1); p.SetString("LimitedOfferTimeStart", stored); });
        Assert.Equal(_now.AddHours(hoursLeft), s.Offer!.OfferEnd);
    }

    // ---- random skin popup ----

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(3, false, false)]
    [InlineData(5, true, false)]
    [InlineData(6, false, true)]
    [InlineData(15, true, false)]   // a multiple of both: the present wins
    public void StartScreen_OffersAPresentEveryFifthMatch_AndASkinAtTwoAndEveryThirdFromSix(int level, bool present, bool popup)
    {
        // Level 15 is due for both, as a multiple of five and as 6 plus three times 3, yet only
        // the present appears. A present also changes the game state, whereas the skin popup
        // leaves it at Pregame and blocks the start in its own way.
        using var s = new Scene(level);
        Assert.Equal(present, s.Present != null);
        Assert.Equal(present ? GameManager.GameState.Present : GameManager.GameState.Pregame, s.State);
        Assert.Equal(popup, s.Popup != null);
    }

    [Theory]
    [InlineData(0, "Kitty", 1)]
    [InlineData(2, "Tiger", 3)]
    public void Popup_OffersTheFixedOrderFirst_AndCountsIt(int lastChecked, string offered, int stored)
    {
        // The stored number is the position in the fixed order and moves on as soon as an item is
        // offered, watched or not: 0 offers Kitty and becomes 1, 2 offers Tiger and becomes 3.
        using var s = new Scene(2, setUp: p => p.SetInt("LastCheckedRandomSkin", lastChecked));
        Assert.Equal(offered, s.Popup!.Item!.tag);
        Assert.Equal(stored, s.Int("LastCheckedRandomSkin"));
        Assert.Equal("FreeSkinPopup_" + offered, s.Popup.aDButton!.ADLocation);
    }

    [Fact]
    public void Popup_PastTheFixedOrder_OffersALockedItemOf200OrMoreOrRewarded()
    {
        // Position 3 is past the last fixed item. The draw is random from here on, so the test
        // checks the rule an item must meet instead of its tag, and the counter stands still.
        using var s = new Scene(6, setUp: p => p.SetInt("LastCheckedRandomSkin", 3));
        var item = s.Popup!.Item!;
        Assert.True(item.cost >= 200 || item.isRewarded);
        Assert.True(SpecialOfferControl.IsStillLocked(item));
        Assert.Equal(3, s.Int("LastCheckedRandomSkin"));
    }

    [Fact]
    public void Popup_WithNothingLeftToOffer_IsNotCreated()
    {
        // Neither skin qualifies: Basic is unlocked already, and Cheap costs 100, below the 200
        // needed, and is not a rewarded item.
        var skins = new List<SkinDetails> { new() { tag = "Basic", unlocked = true }, new() { tag = "Cheap", cost = 100 } };
        var hats = new List<HatDetails> { new() { tag = "Basic", unlocked = true } };
        using var s = new Scene(6, setUp: p => p.SetInt("LastCheckedRandomSkin", 3), skins: skins, hats: hats);
        Assert.Null(s.Popup);
        Assert.Equal(GameManager.GameState.Pregame, s.State);
    }

    [Fact]
    public void Popup_BlocksTheStart_AndItsVideoUnlocksAndWearsTheItem_ThenItGoes()
    {
        using var s = new Scene(2);
        var popup = s.Popup!;
        Assert.True(popup.IsItemStoppingStart());
        Scene.Watch(popup.aDButton);
        Assert.Equal(1, s.Int("Skin_Kitty"));
        Assert.Equal("Kitty", s.Str("ActiveSkin"));
        // The popup stops blocking as soon as the item is won, but its object remains until the
        // exit has played, hence the second of frames before it is gone.
        Assert.False(popup.IsItemStoppingStart());
        s.Game.Seconds(1f);
        Assert.Null(s.Popup);
    }

    [Fact]
    public void Popup_Closed_UnlocksNothing()
    {
        using var s = new Scene(2);
        s.Popup!.Deactivate();
        s.Game.Seconds(1f);
        Assert.Null(s.Popup);
        // The tag is looked up as a skin and as a hat, so an unlock under either kind would be
        // caught.
        Assert.Equal(-1, s.Int("Skin_Kitty"));
        Assert.Equal(-1, s.Int("Hat_Kitty"));
    }

    /// <summary>
    /// Builds a catalogue in which only the "Dear" skins can be drawn: they cost 300 and up, while
    /// Basic is unlocked and Cheap at 50 is under the limit. Any other tag on the wheel is then a
    /// sign of a wrong draw.
    /// </summary>
    private static (List<SkinDetails>, List<HatDetails>) FewLocked(int locked)
    {
        var skins = new List<SkinDetails> { new() { tag = "Basic", unlocked = true } };
        for (int i = 0; i < locked; i++) skins.Add(new SkinDetails { tag = "Dear" + i, cost = 300 + i });
        skins.Add(new SkinDetails { tag = "Cheap", cost = 50 });
        return (skins, new List<HatDetails> { new() { tag = "Basic", unlocked = true } });
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(3, 7)]
    [InlineData(20, 2)]
    public void Wheel_Fills15Slots_StopsCentredOnThe14thCopy_AndUnlocksIt(int locked, int seed)
    {
        var (skins, hats) = FewLocked(locked);
        // A position of 99 is far past the fixed order, so the popup's own offer is drawn at
        // random too.
        using var s = new Scene(6, setUp: p => p.SetInt("LastCheckedRandomSkin", 99), skins: skins, hats: hats, seed: seed);
        var popup = s.Popup!;
        var offered = popup.Item!;
        Scene.Watch(popup.aDButtonRandomize);
        Assert.False(s.Popup!.anim!.GetBool(RandomSkinRewardedVideoUnlockMenu.RVButtonsActiveBool));
        Assert.Equal(15, popup.SlotItems.Count);
        Assert.All(popup.SlotItems, i => Assert.StartsWith("Dear", i.tag));
        // Three items have to repeat to fill 15 places, and each must still turn up at least once.
        if (locked == 3) Assert.Equal(3, popup.SlotItems.Distinct().Count());
        // The winner is settled before the wheel turns: the popup's item is already the one at
        // index 13. Slots holds one entry more than SlotItems, which shifts the indexes by one, so
        // item 13 sits in slot 14.
        Assert.Same(popup.SlotItems[13], popup.Item);
        Assert.Same(popup.Slots[14], popup.WinningSlotTransform);
        Assert.Equal(16, popup.Slots.Count);

        // The continue flag marks the end of the spin, and the unlock is read only after it.
        Assert.True(s.Game.Host.AdvanceUntil(() => popup.anim!.GetBool(RandomSkinRewardedVideoUnlockMenu.ContinueButtonActiveBool), 20f));
        Assert.False(popup.IsSpinning);
        var winner = popup.SlotItems[13];
        Assert.Equal(1, s.Int("Skin_" + winner.tag));
        Assert.Equal(winner.tag, s.Str("ActiveSkin"));
        // The item first offered must stay locked, but with few items it can also be the winner,
        // so the check is made only when the two differ.
        if (offered.tag != winner.tag) Assert.Equal(-1, s.Int("Skin_" + offered.tag));
        var centre = ((RectTransform)popup.transform).screenPosition.X;
        Assert.Equal(centre, ((RectTransform)popup.WinningSlotTransform!).screenPosition.X, 1);
        // It wobbles, then comes to rest at its own size.
        s.Game.Seconds(3f);
        Assert.Equal(1f, popup.WinningSlotTransform!.localScale.X, 3);
        // After a spin the popup goes on blocking the start until it is closed, unlike the plain
        // offer, which lets go once its video is done.
        Assert.True(popup.IsItemStoppingStart());
        popup.Deactivate();
        s.Game.Seconds(1f);
        Assert.Null(s.Popup);
    }

    /// <summary>Spins the wheel in frames of <paramref name="frame"/> seconds: the winner and the seconds until it stops.</summary>
    private static (string winner, float seconds) SpinAt(float frame)
    {
        // Catalogue and seed are the same for every call, so two runs can differ only through the
        // frame length. The 30-second limit keeps a wheel that never stops from hanging the test.
        var (skins, hats) = FewLocked(20);
        using var s = new Scene(6, setUp: p => p.SetInt("LastCheckedRandomSkin", 99), skins: skins, hats: hats, seed: 3);
        var popup = s.Popup!;
        Scene.Watch(popup.aDButtonRandomize);
        float t = 0f;
        while (!popup.anim!.GetBool(RandomSkinRewardedVideoUnlockMenu.ContinueButtonActiveBool) && t < 30f)
        {
            s.Game.Host.Step(frame);
            t += frame;
        }
        Assert.False(popup.IsSpinning);
        return (popup.Item!.tag, t);
    }

    [Fact]
    public void Wheel_TakesTheSameTime_AndStopsOnTheSameItem_InASlowWindow()
    {
        // A wheel moved by a fixed step per frame would need three times as long at 20 frames a
        // second as at 60, and one that drew random numbers per frame could pick another winner.
        var fast = SpinAt(1f / 60f);
        var slow = SpinAt(1f / 20f);
        Assert.Equal(fast.winner, slow.winner);
        // Within a couple of slow frames of each other (stage ends fall on frame boundaries).
        Assert.InRange(slow.seconds, fast.seconds - 0.12f, fast.seconds + 0.12f);
        Assert.InRange(fast.seconds, 1f, 10f);
    }

    [Fact]
    public void Wheel_WithNoItemToFillIt_IsNotOffered_ButThePlainOfferStays()
    {
        var skins = new List<SkinDetails> { new() { tag = "Basic", unlocked = true }, new() { tag = "Kitty", cost = 450 } };
        var hats = new List<HatDetails> { new() { tag = "Basic", unlocked = true } };
        // The fixed order offers Kitty even though it is already owned; nothing else is left to draw.
        using var s = new Scene(2, setUp: p => p.SetInt("Skin_Kitty", 1), skins: skins, hats: hats);
        var popup = s.Popup!;
        Assert.Equal("Kitty", popup.Item!.tag);
        Assert.False(popup.aDButtonRandomize!.gameObject.activeSelf);
        Assert.True(popup.aDButton!.gameObject.activeInHierarchy);
        // Called directly, past the hidden button, to show that the wheel stays empty when there
        // is nothing to draw from.
        popup.ActivateRandomWheel();
        Assert.Empty(popup.SlotItems);
    }

    // ---- present ----

    [Fact]
    public void Present_OpenedByVideo_UnlocksAndWearsARareItem_ThenContinueReturnsToTheStartScreen()
    {
        using var s = new Scene(5);
        var present = s.Present!;
        var item = present.Item!;
        Assert.True(item.isRare);
        Assert.False(InGameUIManager.Instance!.anim!.GetBool(InGameUIManager.ShownBool));
        var panel = s.Panel!;
        Scene.Watch(panel.ADButton);
        // Skins and hats are saved under different prefixes, and the present may hold either, so
        // the key follows the item's type.
        string kind = item is HatDetails ? "Hat_" : "Skin_";
        Assert.Equal(1, s.Int(kind + item.tag));
        Assert.True(present.presentBoxAnim!.GetBool(UnlockablePresentControl.BoxActiveBool));
        Assert.True(panel.anim!.GetBool(PresentUnlockUIControl.ContinueButtonActiveBool));
        // Winning turns off the offer part and turns on the continue button. The state stays at
        // Present until that button is pressed, and only then do the panel and the box go and the
        // HUD return.
        Assert.False(panel.anim.GetBool(PresentUnlockUIControl.ActiveBool));
        // The offer's exit does not remove the panel: the continue button is on it.
        s.Game.Seconds(1f);
        Assert.NotNull(s.Panel);
        Assert.Equal(GameManager.GameState.Present, s.State);
        panel.ContinuePressed();
        s.Game.Seconds(1f);
        Assert.Null(s.Panel);
        Assert.Null(s.Present);
        Assert.Equal(GameManager.GameState.Pregame, s.State);
        Assert.True(InGameUIManager.Instance!.anim!.GetBool(InGameUIManager.ShownBool));
    }

    [Fact]
    public void Present_Declined_GoesWithoutUnlocking_AndTheStartScreenComesBack()
    {
        using var s = new Scene(5);
        var item = s.Present!.Item!;
        // Declining needs no continue step: the panel, the box and the Present state all end by
        // themselves within the second.
        s.Panel!.OnNoThanksPressed();
        s.Game.Seconds(1f);
        Assert.Null(s.Panel);
        Assert.Null(s.Present);
        Assert.Equal(-1, s.Int((item is HatDetails ? "Hat_" : "Skin_") + item.tag));
        Assert.Equal(GameManager.GameState.Pregame, s.State);
    }

    [Fact]
    public void Present_WithEveryRareItemOwned_IsNotShown()
    {
        // Level 10 is due for a present, but no rare item is left to put in it. The state must
        // then be Pregame, since without a panel nothing on screen could end the Present state.
        using var s = new Scene(10, setUp: p =>
        {
            foreach (var x in ItemCatalogue.Skins.Where(x => x.isRare)) p.SetInt("Skin_" + x.tag, 1);
            foreach (var x in ItemCatalogue.Hats.Where(x => x.isRare)) p.SetInt("Hat_" + x.tag, 1);
        });
        Assert.Null(s.Present);
        Assert.Null(s.Panel);
        Assert.Equal(GameManager.GameState.Pregame, s.State);
    }

    /// <summary>
    /// The count is 5 minus the remainder of level divided by 5. Level 4 gives 1, while level 5,
    /// itself a present level, gives 5 and not 0, because it counts to the one after.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(4, 1)]
    [InlineData(5, 5)]
    [InlineData(6, 4)]
    public void PresentsButton_CountsTheMatchesToTheNextPresent(int level, int expected)
        => Assert.Equal(expected, PresentsButtonControl.MatchesToNextPresent(level));
}
