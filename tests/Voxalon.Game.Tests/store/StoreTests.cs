/*
 * Drives the store menu through a StoreScene, which each test builds with generated skins or hats,
 * a coin balance and saved preferences. A test opens the store, acts by taps, drags or direct
 * calls on the store and its page strip, lets frames or seconds pass, then reads the result from
 * the buttons, the preferences, the player or the camera. The store and the strip each hold a
 * current page, and many tests check that the two agree. Buttons are looked up by tag after
 * opening, and moving things are read only once time has passed.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Progression;
using Voxalon.Game.Services.Ads;
using Voxalon.Game.Store;

namespace Voxalon.Game.Tests.Store;

public class StoreTests
{
    /// <summary>
    /// Counts by each button's own page value for every page the strip holds, so a page without
    /// buttons appears as 0 rather than being left out.
    /// </summary>
    private static int[] ButtonsPerPage(StoreScene s)
        => Enumerable.Range(0, s.Strip.allStorePages.Count).Select(p => s.Store.activeButtons.Count(b => b.page == p)).ToArray();

    /// <summary>
    /// In the first row 9 commons fill pages 0 to 2 as 4, 4, 1, so the 2 rares start on page 3. The
    /// limited section would start on page 4, but being empty it gets no page, only a hidden
    /// toggle. In the second row 8 commons fill exactly two pages and no blank one follows them.
    /// </summary>
    [Theory]
    // common, rare, limited (the default skin is the first common one)
    [InlineData(9, 2, 0, new[] { 4, 4, 1, 2 }, 3, 4, false)]
    [InlineData(8, 3, 1, new[] { 4, 4, 3, 1 }, 2, 3, true)]
    [InlineData(4, 0, 2, new[] { 4, 0, 2 }, 1, 2, true)]   // an empty rare section still moves the limited one on
    public void Menu_LaysSectionsOutFourToAPage_EachFromAFreshPage(int common, int rare, int limited, int[] perPage, int rarePage, int limitedPage, bool limitedShown)
    {
        using var s = new StoreScene(StoreScene.Skins(common, rare, limited));
        s.Open();
        Assert.Equal(perPage, ButtonsPerPage(s));
        Assert.Equal(rarePage, s.Store.rareSkinPage);
        Assert.Equal(limitedPage, s.Store.limitedSkinPage);
        Assert.Equal(limitedShown, s.Store.limitedToggle!.gameObject.activeSelf);
        Assert.Equal(rare > 0, s.Store.rareToggle!.gameObject.activeSelf);
        s.Frames(1);
        // The dots are counted after a frame, and only those that convert to true, so a removed
        // one still in the list would not count.
        Assert.Equal(perPage.Length, s.Indicator.allDots.Count(d => d));
    }

    [Fact]
    public void EmptyCommonSection_LeavesPageZeroEmpty_AndRareStartsOnPageOne()
    {
        // There is no common skin to be the default here, so the scene is asked for a rare one.
        // The empty common section still takes page 0, which pushes the rare skins to page 1.
        using var s = new StoreScene(StoreScene.Skins(0, 3, 0, rareDefault: true));
        s.Open();
        Assert.Equal(new[] { 0, 3 }, ButtonsPerPage(s));
        Assert.Equal(1, s.Store.rareSkinPage);
    }

    [Fact]
    public void Buying_TakesTheCoins_UnlocksAndDressesThePlayer_AndTurnsDearerPlatesUnaffordable()
    {
        // The prices sit around the balance of 300: C1 takes all of it, Dear at 150 is affordable
        // only before the purchase, and Free at 0 stays affordable with no coins left.
        var skins = StoreScene.Skins(2, 0, 0);
        skins[1].cost = 300;
        skins.Add(new SkinDetails { tag = "Dear", cost = 150, playerMat = new Material("Dear") });
        skins.Add(new SkinDetails { tag = "Free", cost = 0, playerMat = new Material("Free") });
        using var s = new StoreScene(skins, coins: 300);
        s.Open();
        var buy = s.Button("C1");
        // The unlocked plate means affordable, not owned: C1 costs exactly the 300 coins held, so
        // equality is enough.
        Assert.Same(buy.unlockedBottomButtonSprite, buy.bottomPayImage!.sprite);

        s.Tap(buy);

        Assert.Equal(0, s.Coins);
        Assert.True(buy.isUnlocked);
        Assert.True(buy.IsSelected);
        // Ownership is stored per item under the prefix and the tag, while the worn item is stored
        // by its tag alone under ActiveSkin.
        Assert.Equal(1, s.IntPref("Skin_C1"));
        Assert.Equal("C1", s.Pref("ActiveSkin"));
        Assert.Equal("C1", s.Player.skinManager!.thisSkin!.tag);
        Assert.False(buy.purchaseButton!.activeSelf);
        Assert.True(buy.equipButtonToggle!.gameObject.activeSelf && buy.equipButtonToggle.isOn);
        Assert.False(s.Button("Basic").IsSelected);
        // Dear was never tapped; its plate changes because the balance fell to 0, so a purchase
        // has to refresh the other buttons as well.
        var dear = s.Button("Dear");
        Assert.Same(dear.lockedBottomButtonSprite, dear.bottomPayImage!.sprite);
        var free = s.Button("Free");
        Assert.Same(free.unlockedBottomButtonSprite, free.bottomPayImage!.sprite);
    }

    [Fact]
    public void TooFewCoins_OffersTheBonusCoinPopup_AndChangesNothing()
    {
        using var s = new StoreScene(StoreScene.Skins(3, 0, 0), coins: 199);
        s.Open();
        var item = s.Button("C2");

        s.Tap(item);

        Assert.Equal(199, s.Coins);
        Assert.False(item.isUnlocked);
        Assert.Equal(0, s.IntPref("Skin_C2"));
        Assert.Equal("Basic", s.Pref("ActiveSkin"));
        // The popup must offer the same amount the store screen defines, and there must be just
        // one of them.
        var popup = Assert.Single(s.Host.Scenes.FindObjectsOfType<CollectBonusCoins>());
        Assert.Equal(StoreScreen.BonusCoins, popup.payout);
        // Declining is followed by a second of game time before the popup is expected to be gone.
        popup.OnNoThanksHit();
        s.Seconds(1f);
        Assert.Empty(s.Host.Scenes.FindObjectsOfType<CollectBonusCoins>());
    }

    [Fact]
    public void LockedLimitedOffer_IsAPadlockedSilhouette_ThatATapCannotBuy()
    {
        // With 5000 coins at hand, a refusal cannot be put down to the price.
        using var s = new StoreScene(StoreScene.Skins(2, 0, 1), coins: 5000);
        s.Open();
        var item = s.Button("L0");
        Assert.Equal(Color.black, item.unlockedItemImage!.color);
        Assert.True(item.limitedOfferImage!.enabled);
        Assert.True(item.lockedButton!.activeSelf);
        Assert.False(item.purchaseButton!.activeSelf || item.rewardedButton!.activeSelf);

        // Called on the item directly, so the refusal has to come from the item itself and not
        // from something that catches the pointer first.
        item.TrySelect();

        Assert.Equal(5000, s.Coins);
        Assert.False(item.isUnlocked);
        // A locked offer is not treated as a lack of money, so no bonus coins are offered.
        Assert.Empty(s.Host.Scenes.FindObjectsOfType<CollectBonusCoins>());
    }

    [Fact]
    public void RewardedItem_UnlocksWhenItsVideoIsWatched_OnceAndForFree()
    {
        var skins = StoreScene.Skins(2, 0, 0);
        skins.Add(new SkinDetails { tag = "Robot", isRewarded = true, playerMat = new Material("Robot") });
        using var s = new StoreScene(skins, coins: 40);
        // The video is made available before the store opens, so the rewarded button is already
        // there when the item is first checked.
        var ad = s.Ads.StartWithVideo();
        s.Open();
        var item = s.Button("Robot");
        Assert.Equal("Store_Robot", item.rewardedADButton!.ADLocation);
        Assert.True(item.rewardedButton!.activeSelf);

        s.Tap(item);
        // The video is shown only after the button's activation delay, so the wait goes 0.1
        // seconds past it.
        s.Seconds(RewardedADButton.ActivationDelaySeconds + 0.1f);
        Assert.Equal(1, ad.ShowCalls);
        Assert.False(item.isUnlocked); // not before the video is watched
        ad.RaiseWatched();
        s.Frames(2);

        Assert.True(item.isUnlocked);
        Assert.Equal("Robot", s.Pref("ActiveSkin"));
        Assert.Equal("Robot", s.Player.skinManager!.thisSkin!.tag);
        Assert.Equal(40, s.Coins);

        // Owned now: a tap selects it without another video.
        s.Tap(s.Button("Basic"));
        s.Tap(item);
        s.Seconds(1f);
        // Adds up the show calls of all the ads the SDK holds, so a second showing through a newly
        // loaded ad would be noticed too.
        Assert.Equal(1, s.Sdk().Ads.Sum(a => a.ShowCalls));
        Assert.True(item.IsSelected);
    }

    [Fact]
    public void Selection_IsPersisted_AndTheRebuiltStoreShowsIt()
    {
        // Both items are marked as owned beforehand, so the taps below select them instead of
        // trying to buy.
        using var s = new StoreScene(StoreScene.Skins(3, 0, 0), hats: StoreScene.Hats(3, 0, 0),
            prefs: new Dictionary<string, string> { ["Skin_C2"] = "1", ["Hat_H1"] = "1" });
        s.Open();
        s.Tap(s.Button("C2"));
        Assert.Equal("C2", s.Pref("ActiveSkin"));
        s.Tap(s.Store.allTabs[1]);
        s.Frames(1); // the new buttons are laid out
        s.Tap(s.Button("H1"));
        Assert.Equal("H1", s.Pref("ActiveHat"));
        Assert.NotNull(s.Player.skinManager!.currentHat);

        s.Close();
        s.Open();

        // Comparing the whole list of selected tags proves two things at once: C2 is selected
        // again, and no other button, such as the default one, is selected beside it.
        Assert.Equal(new[] { "C2" }, s.Store.activeButtons.Where(b => b.IsSelected).Select(b => b.unlockTag));
        s.Tap(s.Store.allTabs[1]);
        Assert.Equal(new[] { "H1" }, s.Store.activeButtons.Where(b => b.IsSelected).Select(b => b.unlockTag));
    }

    [Fact]
    public void TappingTheWornItem_KeepsItsSelection_ButDressesThePlayerAgain()
    {
        using var s = new StoreScene(StoreScene.Skins(3, 0, 0));
        s.Open();
        var basic = s.Button("Basic");
        // Clearing the worn skin makes the dressing visible: the final check can pass only if the
        // tap puts Basic on again.
        s.Player.skinManager!.thisSkin = null;
        int ticks = s.Ticks;

        s.Tap(basic);

        Assert.True(basic.IsSelected);
        // The item was already selected, so the tap must not count as a change and makes no tick.
        Assert.Equal(ticks, s.Ticks);
        Assert.Equal("Basic", s.Player.skinManager.thisSkin!.tag);
    }

    /// <summary>
    /// The limit is 25 and is compared by size, not direction: 24 still counts as a tap, while 25
    /// and -25 are swipes.
    /// </summary>
    [Theory]
    [InlineData(24f, true)]
    [InlineData(25f, false)]
    [InlineData(-25f, false)]
    public void TapEndingADrag_SelectsOnlyBelowTheSwipeDistance(float scaledMove, bool selects)
    {
        using var s = new StoreScene(StoreScene.Skins(3, 0, 0), prefs: new Dictionary<string, string> { ["Skin_C1"] = "1" });
        s.Open();
        // The drag state is written straight into the strip, since this is what the button
        // consults when it decides whether a release was a tap.
        s.Strip.didStartMoving = true;
        s.Strip.totalMove = scaledMove;
        s.Button("C1").TrySelect();
        Assert.Equal(selects, s.Button("C1").IsSelected);
    }

    [Fact]
    public void SwipeReleasedOverAButton_MovesThePage_AndDoesNotSelect()
    {
        // Twelve skins give three pages, and C3 is the fourth item, so it is on page 0 where the
        // drag begins. It is owned, so a tap let through by mistake would select it.
        using var s = new StoreScene(StoreScene.Skins(12, 0, 0), prefs: new Dictionary<string, string> { ["Skin_C3"] = "1" });
        s.Open();
        var c3 = s.Button("C3");
        var at = ((RectTransform)c3.transform).GetScreenRect().center;
        // The strip moves by the pointer's travel times its multiplier, so dividing a page's width
        // by the multiplier gives the pointer travel for one page. Seven tenths of that, to the
        // left, is nearest to page 1.
        float pixelsForAPage = s.Strip.xDelta / s.Strip.movementMultip;

        s.Drag(at, -0.7f * pixelsForAPage);
        s.Seconds(1f);

        Assert.False(c3.IsSelected);
        Assert.Equal(1, s.Store.pageOn);
        Assert.Equal(-s.Strip.xDelta, s.Strip.StripX, 1f);
    }

    /// <summary>
    /// The rows fit (-x - 2 * speed) / xDelta, rounded with halves going to the even page and then
    /// clamped. With x -150 and speed -200 that is 550 / 1000 = 0.55, so page 1, although the
    /// position alone is nearest to page 0.
    /// </summary>
    [Theory]
    [InlineData(1000f, -1500f, 0f, 2)]   // a half goes to the even page
    [InlineData(1000f, -2500f, 0f, 2)]
    [InlineData(1000f, -100f, -200f, 0)] // (100 + 400) / 1000 = 0.5
    [InlineData(1000f, -150f, -200f, 1)] // a flick carries past the nearest page
    [InlineData(1000f, -9000f, 0f, 4)]   // clamped to the last page
    public void Release_TargetsThePageThePositionAndTheFlickPointAt(float xDelta, float x, float speed, int page)
    {
        // Twenty skins make five pages, so 4 is the last index. Page width, position and speed are
        // set after opening, which keeps the sums independent of the real layout.
        using var s = new StoreScene(StoreScene.Skins(20, 0, 0));
        s.Open();
        s.Strip.xDelta = xDelta;
        s.Strip.StripX = x;
        s.Strip.moveSpeed = speed;
        s.Strip.Release();
        Assert.Equal(page, s.Strip.currentPage);
        Assert.Equal(page, s.Store.pageOn);
        Assert.Equal(0f, s.Strip.totalMove);
    }

    [Fact]
    public void ArrowPress_JumpsAPage_AndTheStripIgnoresDragsForAMoment()
    {
        using var s = new StoreScene(StoreScene.Skins(12, 0, 0));
        s.Open();
        s.Store.OnRightArrowClicked();
        Assert.Equal(1, s.Strip.currentPage);
        Assert.True(s.Store.leftArrow!.activeSelf);
        Assert.True(s.Store.rightArrow!.activeSelf);

        var input = s.Ads.Game.Input;
        // The drag starts straight after the arrow press, while the strip still ignores input. It
        // goes 600 pixels to the right, towards page 0, so a strip that followed it would not be
        // sure to end on page 1.
        input.PointerDown(new Vector2(300, 300)); input.EndFrame(); s.Frames(1);
        input.MoveTo(new Vector2(900, 300)); input.EndFrame(); s.Frames(1);
        Assert.Equal(0f, s.Strip.totalMove);
        input.PointerUp(new Vector2(900, 300)); input.EndFrame();
        s.Seconds(1f);

        Assert.Equal(1, s.Strip.currentPage);
        Assert.Equal(-s.Strip.xDelta, s.Strip.StripX, 1f);
        s.Store.OnRightArrowClicked();
        Assert.False(s.Store.rightArrow.activeSelf); // the last page
    }

    [Fact]
    public void Indicator_StartsWithTheFirstDotFull_ThenScalesDotsByTheirDistanceFromTheMiddle()
    {
        using var s = new StoreScene(StoreScene.Skins(12, 0, 0));
        s.Open();
        s.Indicator.SetPageCount(3);
        // Read before any frame runs, so these are the starting sizes: full for the current page,
        // half for the others.
        Assert.Equal(new[] { 1f, 0.5f, 0.5f }, s.Indicator.allDots.Select(d => d.transform.localScale.X));

        s.Store.SetCurrentPage(1, true);
        s.Seconds(2f);

        var scales = s.Indicator.allDots.Select(d => d.transform.localScale.X).ToArray();
        Assert.Equal(1f, scales[1], 0.02f);
        Assert.Equal(0.5f, scales[0], 0.02f);
        Assert.Equal(0.5f, scales[2], 0.02f);
    }

    [Fact]
    public void SwipingIntoASection_TurnsItsToggleOn_WithoutJumping_AndOnlyTheLimitedOneTicks()
    {
        // Common pages 0-1, rare 2-3, limited 4-5.
        using var s = new StoreScene(StoreScene.Skins(8, 5, 5));
        s.Open();
        int ticks = s.Ticks;

        // Page 3 is the second rare page. If turning the toggle on acted like a tap on it, the
        // store would jump back to page 2, the section's first.
        s.Strip.SetPage(3, false);
        Assert.True(s.Store.rareToggle!.isOn);
        Assert.Equal(3, s.Store.pageOn);
        Assert.Equal(ticks, s.Ticks);

        s.Strip.SetPage(5, false);
        Assert.True(s.Store.limitedToggle!.isOn);
        Assert.False(s.Store.rareToggle.isOn);
        Assert.Equal(5, s.Store.pageOn);
        // One tick more than at the start: entering the rare section added none, entering the
        // limited one added one.
        Assert.Equal(ticks + 1, s.Ticks);

        s.Strip.SetPage(0, false);
        Assert.True(s.Store.commonToggle!.isOn);
        Assert.Equal(ticks + 1, s.Ticks);
    }

    [Fact]
    public void WithoutARareSection_PagingThroughTheLimitedOne_LeavesExactlyOneToggleOn()
    {
        // Pages are 0 for common, 1 for the empty rare section and 2 for limited, so paging from 2
        // to 0 passes a section whose toggle is hidden.
        using var s = new StoreScene(StoreScene.Skins(4, 0, 2));
        s.Open();
        s.Strip.SetPage(2, false);
        s.Strip.SetPage(0, false);
        s.Store.allTabs[1].OnTabPressed(); // hats with a rare section show its toggle again
        s.Store.allTabs[0].OnTabPressed();
        // Looks at the state of all three toggles whether shown or not, so one left on while
        // hidden would be caught.
        var on = new[] { s.Store.commonToggle!, s.Store.rareToggle!, s.Store.limitedToggle! }.Where(t => t.isOn).ToArray();
        Assert.Same(s.Store.commonToggle, Assert.Single(on));
    }

    [Theory]
    [InlineData("rare", 2)]
    [InlineData("limited", 4)]
    [InlineData("common", 0)]
    public void TappingASectionToggle_ShowsTheSectionsFirstPage(string section, int firstPage)
    {
        using var s = new StoreScene(StoreScene.Skins(8, 5, 5));
        s.Open();
        // Starts outside the section under test, in the limited one for common and in the common
        // one otherwise, so that the tap has a page to change.
        s.Store.SetCurrentPage(section == "common" ? 5 : 1, true);
        var toggle = section switch { "rare" => s.Store.rareToggle, "limited" => s.Store.limitedToggle, _ => s.Store.commonToggle };

        s.Tap(toggle!);
        s.Seconds(1f);

        Assert.Equal(firstPage, s.Store.pageOn);
        Assert.Equal(firstPage, s.Strip.currentPage);
        Assert.True(toggle!.isOn);
    }

    [Fact]
    public void Tabs_SwitchTheMenu_AndTheActiveTabDoesNothing()
    {
        using var s = new StoreScene(StoreScene.Skins(8, 0, 0), hats: StoreScene.Hats(3, 1, 0));
        s.Open();
        // Moves to page 1 first: if pressing the active tab rebuilt the menu, the page would fall
        // back to 0 and show it.
        s.Store.OnRightArrowClicked();
        int ticks = s.Ticks;

        s.Store.allTabs[0].OnTabPressed();
        Assert.Equal(ticks, s.Ticks);
        Assert.Equal(1, s.Store.pageOn);

        s.Store.allTabs[1].OnTabPressed();
        // Skins and hats both have an item tagged Basic, so the type is checked as well as the
        // tags.
        Assert.True(s.Store.activeButtons.All(b => b.type == UnlockableButtonControl.UnlockType.Hats));
        Assert.Equal(new[] { "Basic", "H1", "H2", "HR0" }, s.Store.activeButtons.Select(b => b.unlockTag));
        Assert.Equal(0, s.Store.pageOn);
        Assert.True(s.Store.allTabs[1].isActive);
        Assert.False(s.Store.allTabs[0].isActive);
        Assert.False(s.Store.limitedToggle!.gameObject.activeSelf);
    }

    [Fact]
    public void OpenStore_VetoesTapToStart_FramesThePlayer_AndClosingGivesTheStartScreenBack()
    {
        using var s = new StoreScene();
        s.Open();
        Assert.True(s.Store.IsItemStoppingStart());
        Assert.True(s.Player.faceCamera);
        Assert.Equal(CameraControl.CameraState.Store, s.Camera.currentState);

        // A real tap sent through the game's input, so the state staying Pregame shows that the
        // veto is obeyed and not merely reported.
        s.Ads.Game.Tap(new Vector2(s.Host.Screen.width * 0.5f, s.Host.Screen.height * 0.42f));
        Assert.Equal(GameManager.GameState.Pregame, GameManager.Instance!.CurrentGameState);

        s.Close();
        Assert.False(s.Store.IsItemStoppingStart());
        Assert.False(s.Player.faceCamera);
        Assert.Equal(CameraControl.CameraState.Pregame, s.Camera.currentState);
        // The list may still hold entries, but none may convert to true, which means no page is
        // left alive.
        Assert.DoesNotContain(s.Strip.allStorePages, p => p);
        Assert.True(ConstantUIControl.Instance!.anim!.GetBool(ConstantUIControl.BaseCurrencyActiveBool));
    }

    [Theory]
    [InlineData(3f)]   // the start screen left alone after closing
    [InlineData(0.1f)] // the match started right after closing
    public void ClosingTheStore_GivesTheStartScreenViewBack_AndTheMatchIsNotSeenFromTheStoresAngle(float waitBeforeStart)
    {
        using var s = new StoreScene();
        // The camera gets two seconds to come to rest before its pose is taken as the home pose.
        s.Seconds(2f);
        var rig = s.Camera.transform;
        var (homePosition, homeRotation) = (rig.position, rig.rotation);

        s.Open();
        s.Seconds(2f);
        // The dot product of two unit rotations is the cosine of half the angle between them, so
        // below 0.99 means a turn of more than about 16 degrees. Without this check the later
        // comparisons could pass with a camera that never moved.
        Assert.True(Quaternion.Dot(homeRotation, rig.rotation) < 0.99f, "the store tilts the view");

        s.Close();
        s.Seconds(waitBeforeStart);
        // After only 0.1 seconds the camera may still be on its way back, so the home pose is
        // checked only in the longer case.
        if (waitBeforeStart >= 1f)
        {
            Assert.Equal(homeRotation, rig.rotation);
            Assert.True(Vector3.Distance(homePosition, rig.position) < 1e-3f);
        }
        GameManager.Instance!.SetGameState(GameManager.GameState.GameStarting);
        s.Seconds(3f);
        Assert.Equal(CameraControl.CameraState.FollowPlayer, s.Camera.currentState);
        // Only the rotation is compared here, because the camera now follows the player and its
        // position may differ.
        Assert.Equal(homeRotation, rig.rotation);
    }

    [Fact]
    public void ReopeningWithinTheClearDelay_CancelsTheClear_AndBuildsThePagesOnce()
    {
        using var s = new StoreScene(StoreScene.Skins(9, 0, 0));
        s.Open();
        s.Store.SetMenuActivationStatus(false);
        // Three frames are shorter than the clear delay, so the clearing is still pending when the
        // store is turned on again. The second that follows would let it run if it had not been
        // cancelled.
        s.Frames(3);
        s.Store.SetMenuActivationStatus(true);
        s.Seconds(1f);

        Assert.True(s.Store.Active);
        Assert.Null(s.Store.delayedClearMenu);
        Assert.Equal(3, s.Strip.allStorePages.Count);
        Assert.Equal(9, s.Store.activeButtons.Count);
        // Searches the whole scene instead of the store's own list, so buttons left over from the
        // first opening would be found. Nine skins give three pages and nine buttons; building
        // twice would give more.
        Assert.Equal(9, s.Host.Scenes.FindObjectsOfType<UnlockableButtonControl>().Count(b => b));
    }

    [Fact]
    public void MatchStart_RemovesTheStore_AndTheLightsFadeOutAndGo()
    {
        using var s = new StoreScene();
        s.Open();
        // The lights need time to brighten before their intensity is checked.
        s.Seconds(2f);
        var lights = Assert.Single(s.Host.Scenes.FindObjectsOfType<StoreLightsControl>());
        Assert.True(lights.allLights[0].intensity > 0.5f);
        Assert.Equal(s.Player.transform.position, lights.transform.position);
        s.Close();

        GameManager.Instance!.SetGameState(GameManager.GameState.GameStarting);
        s.Frames(1);
        Assert.Null(StoreManager.Instance);
        // The lights outlive the store, which is gone after one frame. They convert to false once
        // removed, and that may take up to 30 seconds of game time.
        Assert.True(s.Host.AdvanceUntil(() => !lights, 30f));
    }
}
