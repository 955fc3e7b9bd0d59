/*
 * Runs the store from two directions: SetMenuActivationStatus opens or closes it through a
 * coroutine, and tabs, toggles, arrows and the page strip change what it shows. SetMenu lays the
 * catalogue out in pages and records where each section starts; SetCurrentPage relies on those
 * numbers, so it has to run after SetMenu. Page changes come together in SetCurrentPage, whose
 * second argument says whether the strip must still be moved. Closing leaves the pages up for a
 * short delay, and a reopening within it cancels the pending clear. The object destroys itself
 * when the game state becomes GameStarting.
 */
using System.Collections;
using Voxalon.Engine;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Progression;

namespace Voxalon.Game.Store;

/// <summary>
/// The store overlay of the start screen: opens and closes it, builds the pages of unlock buttons
/// for the chosen menu, keeps the arrows, the section toggles and the dots in step with the page,
/// and dresses the player in the selected item. It exists only until the first match starts.
/// </summary>
public class StoreManager : Behaviour, IStopsStart
{
    public delegate void StoreStatusCallback(bool activationStatus);

    public const string ActiveBool = "Active";
    public const int ButtonsPerPage = 4;
    public const float ClearDelaySeconds = 0.25f;

    /// <summary>A menu of the store: its name (tabs refer to it), its catalogue and its titles.</summary>
    public record struct Menu(string tag, UnlockableButtonControl.UnlockType type, string displayName, string displayNameCN);

    [NotCopied] public bool Active;
    [NotCopied] public int pageOn;
    public GameObject? unlockButtonTemplate;
    public GameObject? rightArrow, leftArrow;
    public GameObject? bonusCoinPopup;
    public Animator? anim;
    public PageIndicatorControl? pageIndicator;
    public StoreMenuTabControl[] allTabs = Array.Empty<StoreMenuTabControl>();
    public List<Menu> menus = new();
    public StorePageManager? storePageManager;
    [NotCopied] public bool hasSpawnedLights;
    public GameObject? extraLights;
    [NotCopied] public Coroutine? delayedClearMenu;
    [NotCopied] public Menu currentMenu;
    [NotCopied] public List<UnlockableButtonControl> activeButtons = new();
    /// <summary>
    /// One-shot flag: TurnOn raises it before switching a toggle, and SectionSelected consumes it
    /// so that paging does not trigger a jump.
    /// </summary>
    [NotCopied] public bool ignoreTabChange;
    public Toggle? commonToggle, rareToggle, limitedToggle;
    /// <summary>
    /// Zero-based numbers of the first rare and first limited page, recomputed by each SetMenu.
    /// </summary>
    [NotCopied] public int rareSkinPage, limitedSkinPage;
    /// <summary>Paints the picture of an item that has none (handed to every button).</summary>
    [NotCopied] public Func<UnlockableObjectDetails, Sprite?>? pictureFor;

    public static StoreManager? Instance => Singleton.Get<StoreManager>();
    /// <summary>The instance for a caller that cannot work without it (see <see cref="Singleton.Require{T}"/>).</summary>
    public static StoreManager? Require(object caller) => Singleton.Require<StoreManager>(caller);

    public event StoreStatusCallback? StoreStatusChanged;

    private GameManager? _game;
    /// <summary>
    /// The strip that was subscribed to, kept apart from the public field so that Unsubscribe
    /// detaches from the same object.
    /// </summary>
    private StorePageManager? _strip;
    /// <summary>Whether the coin counter showed before the store opened, to give it back on closing.</summary>
    private bool _counterShownBefore = true;

    protected override void Awake()
    {
        if (!Singleton.TryRegister(this, Singleton.Duplicate.Error)) return;
        rightArrow?.SetActive(true);
        leftArrow?.SetActive(false);
    }

    protected override void Start()
    {
        _strip = storePageManager;
        if (_strip != null) _strip.PageChanged += StorePageManager_PageChanged;
        _game = GameManager.Require(this);
        if (_game != null) _game.GameStateChanaged += Instance_GameStateChanaged;
        foreach (var tab in allTabs) tab.TabPressed += Tab_TabPressed;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        foreach (var tab in allTabs) if (tab != null) tab.TabPressed -= Tab_TabPressed;
        Singleton.Release(this);
    }

    /// <summary>
    /// Clearing the fields makes a second call harmless: it runs at match start and again from
    /// OnDestroy.
    /// </summary>
    private void Unsubscribe()
    {
        if (_game != null) _game.GameStateChanaged -= Instance_GameStateChanaged;
        if (_strip != null) _strip.PageChanged -= StorePageManager_PageChanged;
        _game = null;
        _strip = null;
    }

    private void Instance_GameStateChanaged(GameManager.GameState state)
    {
        if (state != GameManager.GameState.GameStarting) return;
        Unsubscribe();
        GameObject.Destroy(gameObject);
    }

    /// <summary>
    /// The strip has already moved when it reports a page, so false keeps the page from being sent
    /// back to it.
    /// </summary>
    private void StorePageManager_PageChanged(int page, bool b) => SetCurrentPage(page, false);

    /// <summary>
    /// Reads the animator's flag rather than Active; without an animator the store does not hold up
    /// the start.
    /// </summary>
    public bool IsItemStoppingStart() => anim != null && anim.GetBool(ActiveBool);

    // ---- Menus and pages

    /// <summary>Builds the pages of buttons of <paramref name="menu"/>: common, rare, then limited, each from a fresh page.</summary>
    public void SetMenu(Menu menu)
    {
        currentMenu = menu;
        activeButtons.Clear();
        storePageManager?.ClearAllPages();

        var skins = SkinManager.Require(this);
        // With no skin manager the menu is built empty; a type other than Hats shows the skins.
        IEnumerable<UnlockableObjectDetails> catalogue = skins == null ? Array.Empty<UnlockableObjectDetails>()
            : menu.type == UnlockableButtonControl.UnlockType.Hats ? skins.allHats : skins.allSkins;
        var rare = new List<UnlockableObjectDetails>();
        var limited = new List<UnlockableObjectDetails>();
        var common = new List<UnlockableObjectDetails>();
        // Rare is tested first, so an item that is both rare and limited goes in the rare section.
        foreach (var item in catalogue)
        {
            if (item.isRare) rare.Add(item);
            else if (item.isLimitedOffer) limited.Add(item);
            else common.Add(item);
        }
        limitedToggle?.gameObject.SetActive(limited.Count > 0);
        rareToggle?.gameObject.SetActive(rare.Count > 0);

        // Sections never share a page. With 5 common, 4 rare and 1 limited item, common fills
        // pages 0 and 1, rare starts at 2, limited at 3, and highest ends at 3, giving 4 dots. An
        // empty section still uses up a number, so rareSkinPage is at least 1 and limitedSkinPage
        // at least 2.
        int pageNumber = 0, highest = -1;
        PlaceSection(menu, common, ref pageNumber, ref highest);
        rareSkinPage = pageNumber + 1;
        pageNumber = rareSkinPage;
        PlaceSection(menu, rare, ref pageNumber, ref highest);
        limitedSkinPage = pageNumber + 1;
        pageNumber = limitedSkinPage;
        PlaceSection(menu, limited, ref pageNumber, ref highest);
        // Only placed items raise highest, so an empty catalogue leaves it at -1 and still gets
        // one dot.
        pageIndicator?.SetPageCount(highest + 1 > 0 ? highest + 1 : 1);
    }

    private void PlaceSection(Menu menu, List<UnlockableObjectDetails> items, ref int pageNumber, ref int highest)
    {
        int onPage = 0;
        foreach (var item in items)
        {
            // The page turns when a further item arrives, not when the page fills: 4 items stay on
            // one page and the fifth opens the next. The caller gets back the last page used.
            if (onPage == ButtonsPerPage) { pageNumber++; onPage = 0; }
            onPage++;
            CreateButton(menu, item, pageNumber);
            highest = Math.Max(highest, pageNumber);
        }
    }

    private void CreateButton(Menu menu, UnlockableObjectDetails item, int pageNumber)
    {
        if (storePageManager == null || unlockButtonTemplate == null) return;
        var page = storePageManager.ReturnPageForPageNumber(pageNumber);
        var row = page.GetComponentInChildren<HorizontalLayoutGroup>();
        // The button goes under the page's layout group if there is one, otherwise straight under
        // the page.
        var go = GameObject.Instantiate(unlockButtonTemplate, row != null ? row.transform : page.transform);
        go.SetActive(true);
        var button = go.GetComponent<UnlockableButtonControl>()!;
        // Assigned before Initialize, so the painter is in place when the button receives its
        // item.
        button.pictureFor = pictureFor;
        activeButtons.Add(button);
        button.Initialize(menu.type, item, pageNumber);
        button.ButtonSelected += ButtonSelected;
    }

    public void SetCurrentPage(int page, bool updatePageManager)
    {
        int pages = storePageManager?.allStorePages.Count ?? 0;
        // The inner Max keeps the upper bound at 0 when there are no pages; Math.Clamp throws if
        // the maximum is below the minimum.
        pageOn = Math.Clamp(page, 0, Math.Max(0, pages - 1));

        if (pageOn < rareSkinPage) TurnOn(commonToggle);
        else
        {
            // On a limited page the rare toggle is switched first and the limited one last, so the
            // limited one has the final say.
            TurnOn(rareToggle);
            if (pageOn >= limitedSkinPage) TurnOn(limitedToggle);
        }

        // With 3 pages the right arrow shows on pages 0 and 1 and the left one on 1 and 2.
        rightArrow?.SetActive(pageOn < pages - 1 && pages > 1);
        leftArrow?.SetActive(pageOn != 0);
        pageIndicator?.SetPageTarget(pageOn);
        if (updatePageManager) storePageManager?.SetPage(pageOn, true);
    }

    /// <summary>Turns a section toggle on from paging: its handler must not jump to the section's first page.</summary>
    private void TurnOn(Toggle? toggle)
    {
        // A hidden section's toggle stays out of its group: turning it on would leave two on.
        if (toggle == null || !toggle.gameObject.activeInHierarchy) return;
        // Raised only when the toggle is about to change. If it were raised for a toggle already
        // on, no handler might run to clear it, and the player's next press would be swallowed.
        if (!toggle.isOn) ignoreTabChange = true;
        toggle.isOn = true;
    }

    public void OnRightArrowClicked()
    {
        // Stepping past either end is harmless, since SetCurrentPage clamps the number.
        SetCurrentPage(pageOn + 1, true);
        Host.Haptics.Selection();
    }

    public void OnLeftArrowClicked()
    {
        SetCurrentPage(pageOn - 1, true);
        Host.Haptics.Selection();
    }

    public void CommonTabSelected(bool status) => SectionSelected(status, 0);
    public void RareTabSelected(bool status) => SectionSelected(status, rareSkinPage);

    public void LimitedTabSelected(bool status)
    {
        if (!status) return;
        Host.Haptics.Selection();
        SectionSelected(status, limitedSkinPage);
    }

    private void SectionSelected(bool status, int firstPage)
    {
        // A toggle going off is dropped before the flag is touched, so the flag survives for the
        // toggle that goes on.
        if (!status) return;
        if (!ignoreTabChange)
        {
            SetCurrentPage(firstPage, true);
            Host.Haptics.Selection();
        }
        ignoreTabChange = false;
    }

    private void Tab_TabPressed(StoreMenuTabControl pressed)
    {
        // Pressing the tab already shown does nothing, so the player keeps the current page.
        if (pressed.isActive) return;
        Host.Haptics.Selection();
        foreach (var tab in allTabs)
        {
            if (tab != pressed) { tab.SetTabActivationStatus(false, false); continue; }
            foreach (var menu in menus)
            {
                // Tab and menu are matched by tag and the first match wins; with no match the tab
                // still activates but the old buttons remain.
                if (menu.tag != tab.menuTag) continue;
                SetMenu(menu);
                break;
            }
            tab.SetTabActivationStatus(true, false);
        }
        // Comes after the loop because it needs the section starts and page count that SetMenu has
        // just produced.
        SetCurrentPage(0, true);
    }

    /// <summary>Selects <paramref name="button"/>, deselects the others and dresses the player in its item.</summary>
    private void ButtonSelected(UnlockableButtonControl button)
    {
        foreach (var b in activeButtons) b.SetSelectionStatus(b == button, false);
        // This dresses the character without storing the item as the active choice; SetSkin and
        // SetHat do that.
        if (button.thisObject != null) SkinManager.Require(this)?.SetActiveSkin(button.thisObject);
    }

    public void SpawnBonusCoinPopup()
    {
        if (bonusCoinPopup == null) return;
        // Placed beside the store, not under it, so destroying the store at match start does not
        // take the popup along.
        var popup = GameObject.Instantiate(bonusCoinPopup, transform.parent);
        popup.SetActive(true);
    }

    // ---- Opening and closing

    public void SetMenuActivationStatus(bool status) => StartCoroutine(Activation(status));

    /// <summary>
    /// Applies the new status after two frame ends, so callers see no change on return. The status
    /// event goes out before Active and the animator flag change, so a listener reading those still
    /// finds the old values.
    /// </summary>
    private IEnumerator Activation(bool status)
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        // The lights are created once, on the first run; SpawnLights waits for a frame end first,
        // so the rig appears after the event below.
        if (!hasSpawnedLights)
        {
            hasSpawnedLights = true;
            StartCoroutine(SpawnLights());
        }
        StoreStatusChanged?.Invoke(status);

        var counter = ConstantUIControl.Require(this);
        if (counter != null)
        {
            // The start screen shows the counter already; give it back as it was when closing.
            if (status) _counterShownBefore = counter.anim == null || counter.anim.GetBool(ConstantUIControl.BaseCurrencyActiveBool);
            // Opening always shows the counter; closing shows it only if it was showing when the
            // store opened.
            counter.SetConstantCurrencyUIStatus(status || _counterShownBefore);
        }

        // The start screen's title and buttons would stand over the character in view.
        InGameUIManager.Require(this)?.SetPregameStatus(!status);

        // Only a player still in play turns to face the store.
        if (AllCharacterManager.Instance?.PlayerCharacter is { isAlive: true } player) player.faceCamera = status;

        if (storePageManager != null) storePageManager.ignoreUserInputTimer = StorePageManager.JumpIgnoreSeconds;

        Active = status;
        anim?.SetBool(ActiveBool, status);

        if (status)
        {
            // A clear is still pending when the store reopens within 0.25 seconds of closing. Left
            // running, it would wipe the pages of the open store, so it is stopped and its cleanup
            // is done here before the first menu is built.
            if (delayedClearMenu != null)
            {
                StopCoroutine(delayedClearMenu);
                delayedClearMenu = null;
                rightArrow?.SetActive(true);
                leftArrow?.SetActive(false);
                storePageManager?.ClearAllPages();
            }
            ShowFirstMenu();
        }
        else delayedClearMenu = StartCoroutine(ClearMenu());

        Host.Haptics.Selection();
        Host.Haptics.Selection();
    }

    /// <summary>
    /// Pairs by position, not by tag: the first tab has to belong to the first menu. Arrows are
    /// left to the callers.
    /// </summary>
    private void ShowFirstMenu()
    {
        if (menus.Count > 0) SetMenu(menus[0]);
        for (int i = 0; i < allTabs.Length; i++) allTabs[i].SetTabActivationStatus(i == 0, true);
    }

    private IEnumerator ClearMenu()
    {
        yield return Wait.Seconds(ClearDelaySeconds);
        ShowFirstMenu();
        // The strip is sent to page 0 while the rebuilt pages still exist, and only then are they
        // cleared.
        storePageManager?.SetPage(0, true);
        storePageManager?.ClearAllPages();
        // Null means that no clear is pending, which is what Activation tests on the next opening.
        delayedClearMenu = null;
        rightArrow?.SetActive(true);
        leftArrow?.SetActive(false);
    }

    private IEnumerator SpawnLights()
    {
        // Tries again at each frame end until a player character exists, however long that takes.
        while (true)
        {
            yield return Wait.EndOfFrame;
            var player = AllCharacterManager.Instance?.ReturnPlayerCharacter();
            if (player == null) continue;
            if (extraLights != null)
            {
                var rig = GameObject.Instantiate(extraLights);
                // The position is copied once and the rig has no parent, so it neither follows the
                // player nor is destroyed with the store.
                rig.transform.position = player.transform.position;
                rig.SetActive(true);
            }
            yield break;
        }
    }
}
