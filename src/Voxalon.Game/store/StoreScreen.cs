/*
 * Builds the store's whole UI in code and returns the StoreManager that runs it. Build makes the
 * overlay first and then the start screen's button, because that button opens the manager the
 * overlay returns. Inside the overlay the controls and templates come first, then the manager that
 * holds references to them, then the listeners that call back into the manager. The three animator
 * controllers are static and shared: their clips are sampling functions that write alpha,
 * position, colour and scale straight to the object whose Animator is passed in. Object names
 * matter here, since the sampling functions look up "Safe/Panel" and "Card" by path.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Match;
using Voxalon.Game.Progression;
using Voxalon.Game.Services.Ads;
using Voxalon.Game.UI;

namespace Voxalon.Game.Store;

/// <summary>
/// The store as built into the UI scene: the store button on the start screen, and the full-screen
/// store overlay with the skins and hats tabs, the section toggles, the swipeable strip of pages
/// of item buttons with its arrows and dots, the close button, the bonus coin popup it offers when
/// the player is short of coins, and the light rig that frames the character in the store.
/// </summary>
public static class StoreScreen
{
    public const string RootName = "Store";
    public const string OpenButtonName = "StoreButton";
    public const string SkinsMenu = "Skins";
    public const string HatsMenu = "Hats";
    public const string BonusCoinsLocation = "StoreBonusCoins";
    public const int BonusCoins = 100;

    /// <summary>
    /// A page and its spacing add up to 1000 units, which is the step StorePageManager works out
    /// between two resting pages.
    /// </summary>
    public const float PageWidth = 920f, PageHeight = 320f, PageSpacing = 80f;
    /// <summary>
    /// An arrow's centre lies 920 / 2 + 6 + 64 / 2 = 498 units from the middle. Its inner edge at
    /// 466 clears the page edge at 460, and its outer edge at 530 just meets the side of the 1060
    /// wide panel, so a larger value here pushes the arrows out.
    /// </summary>
    private const float ArrowSize = 64f, ArrowGap = 6f;
    public static readonly Vector2 ButtonSize = new(215, 300);
    private const float FadeSeconds = 0.25f;
    private const string PanelPath = "Panel";

    private static readonly Color _cardColor = Color.FromHex("#2C3170");
    private static readonly Color _tabIdle = Color.FromHex("#4A5199");
    private static readonly Color _sectionIdle = Color.FromHex("#3A4085");
    private static readonly Color _rare = Color.FromHex("#B388FF");
    private static readonly Color _limited = Color.FromHex("#FF5D8F");

    /// <summary>
    /// Built once with the type and shared by each Animator that uses them, so the clips must keep
    /// no state of their own and read what they need from the Animator they are given.
    /// </summary>
    public static readonly AnimatorController StoreAnimator = BuildStoreAnimator();
    public static readonly AnimatorController TabAnimator = BuildTabAnimator();
    public static readonly AnimatorController PopupAnimator = BuildPopupAnimator();

    /// <summary>Builds the store button under the start screen and the store overlay under <paramref name="canvas"/>.</summary>
    public static StoreManager Build(Transform canvas, IconAtlas atlas)
    {
        // If "HUD/Start" is not found the overlay is still built and returned, just without a
        // button to open it.
        var store = BuildOverlay(canvas, atlas);
        var start = canvas.Find("HUD/Start");
        if (start != null) BuildOpenButton(start, atlas, store);
        return store;
    }

    private static void BuildOpenButton(Transform start, IconAtlas atlas, StoreManager store)
    {
        var bg = UiKit.Panel(start, atlas, Color.FromHex("#FF9F1C"), pressable: true, name: OpenButtonName, raycast: true);
        bg.rectTransform.Place(Vector2.Zero, new Vector2(220, 220), new Vector2(50, 540));
        // The start screen lets the pointer through to the field; this button takes it.
        bg.gameObject.AddComponent<CanvasGroup>(g => g.ignoreParentGroups = true);
        // Ignoring parent groups also cuts the button off from the start screen's own fade and
        // interactable state, so the follower is given that group as its source.
        bg.gameObject.AddComponent<PregameGroupFollower>(f => f.source = start.GetComponent<CanvasGroup>());
        // Shows the hat tagged "TopHat", or the first hat if none has that tag; the catalogue must
        // therefore hold at least one hat.
        var icon = UiKit.Icon(bg.transform, ItemThumbnails.PictureFor(ItemCatalogue.Hats.FirstOrDefault(h => h.tag == "TopHat") ?? ItemCatalogue.Hats[0]), 150, "Icon");
        icon.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(150, 150), new Vector2(0, -8), new Vector2(0.5f, 1f));
        var label = UiKit.Label(bg.transform, "STORE", 46, Color.white, outline: 5f);
        label.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(210, 70), new Vector2(0, 16), new Vector2(0.5f, 0f));
        bg.gameObject.AddComponent<Button>().onClick.AddPersistentListener(store, static s => s.SetMenuActivationStatus(true));
    }

    /// <summary>
    /// Creation order is also drawing order among siblings: the blocker comes first and lies
    /// behind, and the panel comes after the close button.
    /// </summary>
    private static StoreManager BuildOverlay(Transform canvas, IconAtlas atlas)
    {
        var root = UiKit.Rect(RootName, canvas).Stretch();
        // Starts clear and deaf to input, the same state the Hidden clip ends in, so the store
        // neither shows nor takes taps before it is opened.
        root.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; g.interactable = false; });
        // Takes every tap the store's controls do not, so none reaches the field behind.
        var blocker = UiKit.Panel(root, atlas, UiKit.Ink.WithAlpha(0.01f), name: "Blocker", raycast: true);
        // Swaps the panel's look for a plain sprite drawn whole, which makes the blocker a flat
        // rectangle over the entire root.
        blocker.sprite = atlas.white;
        blocker.type = Image.Type.Simple;
        blocker.rectTransform.Stretch();
        // The blocker stays outside this rect so that it also covers the screen edges the safe
        // area leaves out. SampleStore finds the panel through the name "Safe", so the two must
        // change together.
        var safe = UiKit.Rect("Safe", root).Stretch();
        safe.gameObject.AddComponent<SafeAreaFitter>();
        safe.gameObject.AddComponent<ReferenceFrame>();

        var close = UiKit.Panel(safe, atlas, Color.FromHex("#FF4F6D"), pressable: true, name: "Close", raycast: true);
        close.rectTransform.Place(new Vector2(1f, 1f), new Vector2(120, 120), new Vector2(-36, -36));
        UiKit.Icon(close.transform, atlas.cross, 76).color = Color.white;
        // Its listener is added at the end of the method, once the manager it calls exists.
        var closeButton = close.gameObject.AddComponent<Button>(b => b.isCancel = true);

        var panel = UiKit.Panel(safe, atlas, _cardColor.WithAlpha(0.96f), name: PanelPath, raycast: true);
        panel.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1060, 860), new Vector2(0, 24), new Vector2(0.5f, 0f));
        var p = panel.transform;

        // Menu tabs.
        var tabs = new List<StoreMenuTabControl>();
        // Each tab carries the same tag constant as its entry in the manager's menu list below; a
        // tab with a tag missing there would have no menu to name.
        tabs.Add(Tab(p, atlas, "SKINS", SkinsMenu, -170f));
        tabs.Add(Tab(p, atlas, "HATS", HatsMenu, 170f));

        // Section toggles.
        var sections = UiKit.Rect("Sections", p).Place(new Vector2(0.5f, 1f), new Vector2(1000, 84), new Vector2(0, -170), new Vector2(0.5f, 1f));
        sections.gameObject.AddComponent<HorizontalLayoutGroup>(l => { l.spacing = 24f; l.childAlignment = TextAnchor.MiddleCenter; });
        // Shared by the three toggles so that switching one on switches the others off; COMMON is
        // the one that starts on.
        var group = sections.gameObject.AddComponent<ToggleGroup>();
        var common = Section(sections, atlas, group, "COMMON", UiKit.Accent, on: true);
        var rare = Section(sections, atlas, group, "RARE", _rare, on: false);
        var limited = Section(sections, atlas, group, "LIMITED", _limited, on: false);

        // The page strip in its window.
        var viewport = UiKit.Rect("Pages", p).Place(new Vector2(0.5f, 1f), new Vector2(PageWidth, PageHeight + 20), new Vector2(0, -286), new Vector2(0.5f, 1f));
        // Clips the strip to one page width. Neighbouring pages start 80 units beyond the edge, so
        // at rest a single page shows and the others appear while the strip moves.
        viewport.gameObject.AddComponent<RectMask2D>();
        var stripRt = UiKit.Rect("Strip", viewport).Place(new Vector2(0.5f, 0.5f), new Vector2(PageWidth, PageHeight), Vector2.Zero);
        var stripLayout = stripRt.gameObject.AddComponent<HorizontalLayoutGroup>(l => { l.spacing = PageSpacing; l.childAlignment = TextAnchor.MiddleLeft; });
        var pageTemplate = PageTemplate();
        // StorePageManager.Start adds the template's width to the layout's spacing to get its
        // step: 920 + 80 = 1000, so page 2 rests at a strip position of -2000. Both references
        // must be set, as a missing one counts as zero.
        var strip = stripRt.gameObject.AddComponent<StorePageManager>(s => { s.layoutGroup = stripLayout; s.storePageTemplate = pageTemplate; });

        // The arrows are children of the panel and not of the masked window, which would clip them
        // away.
        var left = Arrow(p, atlas, atlas.arrowLeft, "LeftArrow", -1);
        var right = Arrow(p, atlas, atlas.arrowRight, "RightArrow", 1);

        // Dots: a fixed centre, and the sliding row under it.
        var dotsCentre = UiKit.Rect("Dots", p).Place(new Vector2(0.5f, 1f), new Vector2(0, 40), new Vector2(0, -660), new Vector2(0.5f, 0.5f));
        var row = UiKit.Rect("Row", dotsCentre).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), Vector2.Zero);
        var rowLayout = row.gameObject.AddComponent<HorizontalLayoutGroup>(l => { l.spacing = 14f; l.childAlignment = TextAnchor.MiddleCenter; });
        // The row starts with zero width and is sized to its dots; being centred on its parent, it
        // grows evenly to both sides.
        row.gameObject.AddComponent<ContentSizeFitter>(f => f.horizontalFit = ContentSizeFitter.FitMode.PreferredSize);
        var dot = GameObject.CreateUITemplate("Dot");
        // Dots are for show, so they let the pointer through.
        dot.AddComponent<Image>(i => { i.sprite = atlas.circle; i.color = Color.white; i.raycastTarget = false; });
        ((RectTransform)dot.transform).sizeDelta = new Vector2(36, 36);
        var indicator = row.gameObject.AddComponent<PageIndicatorControl>(d => { d.layoutGroup = rowLayout; d.pageIndicatorTemplate = dot; });

        var hint = UiKit.Label(p, "Tap to buy and wear", 34, Color.white.WithAlpha(0.6f), name: "Hint");
        hint.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(900, 60), new Vector2(0, 60), new Vector2(0.5f, 0f));

        var anim = root.gameObject.AddComponent<Animator>(a => a.controller = StoreAnimator);
        // None of these three is parented to the overlay here. The button and the popup are
        // templates, and the manager is handed each as a reference.
        var button = ButtonTemplate(atlas);
        var popup = BonusCoinPopup(atlas);
        var lights = LightRig();
        // Comes after everything it refers to, and before the listeners, which need it as their
        // target.
        var manager = root.gameObject.AddComponent<StoreManager>(m =>
        {
            m.unlockButtonTemplate = button;
            m.rightArrow = right.gameObject;
            m.leftArrow = left.gameObject;
            m.bonusCoinPopup = popup;
            m.anim = anim;
            m.pageIndicator = indicator;
            m.allTabs = tabs.ToArray();
            m.menus = new List<StoreManager.Menu>
            {
                new(SkinsMenu, UnlockableButtonControl.UnlockType.Skins, "Skins", "皮肤"),
                new(HatsMenu, UnlockableButtonControl.UnlockType.Hats, "Hats", "帽子"),
            };
            m.storePageManager = strip;
            m.extraLights = lights;
            m.commonToggle = common;
            m.rareToggle = rare;
            m.limitedToggle = limited;
            // UnlockableButtonControl marks its own pictureFor as NotCopied and ButtonTemplate
            // leaves it unset, so the manager is the one that gets the painting function.
            m.pictureFor = ItemThumbnails.PictureFor;
        });
        closeButton.onClick.AddPersistentListener(manager, static s => s.SetMenuActivationStatus(false));
        left.onClick.AddPersistentListener(manager, static s => s.OnLeftArrowClicked());
        right.onClick.AddPersistentListener(manager, static s => s.OnRightArrowClicked());
        // A toggle reports being switched off as well as on, so the new value is passed along and
        // the manager can tell the section left from the section entered.
        common.onValueChanged.AddPersistentListener(manager, static (s, v) => s.CommonTabSelected(v));
        rare.onValueChanged.AddPersistentListener(manager, static (s, v) => s.RareTabSelected(v));
        limited.onValueChanged.AddPersistentListener(manager, static (s, v) => s.LimitedTabSelected(v));
        return manager;
    }

    /// <summary>
    /// The offset x is measured from the panel's top centre. Tabs 320 wide at -170 and 170 end at
    /// -10 and 10, which leaves a gap of 20 between them.
    /// </summary>
    private static StoreMenuTabControl Tab(Transform parent, IconAtlas atlas, string label, string menuTag, float x)
    {
        var bg = UiKit.Panel(parent, atlas, _tabIdle, pressable: true, name: "Tab" + menuTag, raycast: true);
        bg.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(320, 116), new Vector2(x, -30), new Vector2(0.5f, 1f));
        UiKit.Label(bg.transform, label, 54, Color.white, outline: 5f).rectTransform.Stretch(10, 16, 10, 6);
        // The colour given to the panel above is just a start: SampleTab overwrites it, and the
        // scale, from this Animator.
        var anim = bg.gameObject.AddComponent<Animator>(a => a.controller = TabAnimator);
        var tab = bg.gameObject.AddComponent<StoreMenuTabControl>(t => { t.anim = anim; t.menuTag = menuTag; });
        bg.gameObject.AddComponent<Button>().onClick.AddPersistentListener(tab, static t => t.OnTabPressed());
        return tab;
    }

    private static Toggle Section(Transform parent, IconAtlas atlas, ToggleGroup group, string label, Color color, bool on)
    {
        var bg = UiKit.Panel(parent, atlas, _sectionIdle, name: label, raycast: true);
        bg.rectTransform.sizeDelta = new Vector2(290, 84);
        // The mark covers the whole background and serves as the toggle's graphic, so the
        // section's colour replaces the idle one while it is on. The label is added after it and
        // so stays on top.
        var mark = UiKit.Panel(bg.transform, atlas, color, name: "On");
        mark.rectTransform.Stretch();
        UiKit.Label(bg.transform, label, 40, Color.white, outline: 4f).rectTransform.Stretch(8, 6, 8, 4);
        var toggle = bg.gameObject.AddComponent<Toggle>(t => { t.graphic = mark; t.group = group; });
        // Sets the starting state without raising onValueChanged, so building the store does not
        // count as choosing a section.
        if (on) toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }

    /// <summary>
    /// Pass -1 for the left side and 1 for the right; it flips the sign of the offset. The caller
    /// adds the listener, because the manager does not exist yet.
    /// </summary>
    private static Button Arrow(Transform parent, IconAtlas atlas, Sprite sprite, string name, int side)
    {
        var bg = UiKit.Panel(parent, atlas, Color.white.WithAlpha(0.16f), name: name, raycast: true);
        bg.sprite = atlas.circle;
        bg.type = Image.Type.Simple;
        // Beside the pages, not over their outer buttons, and inside the panel.
        bg.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(ArrowSize, ArrowSize), new Vector2(side * (PageWidth / 2f + ArrowGap + ArrowSize / 2f), -446), new Vector2(0.5f, 0.5f));
        UiKit.Icon(bg.transform, sprite, ArrowSize * 0.72f).color = Color.white;
        return bg.gameObject.AddComponent<Button>();
    }

    /// <summary>
    /// The fixed size matters beyond looks, as StorePageManager reads the template's width to space
    /// the pages.
    /// </summary>
    private static GameObject PageTemplate()
    {
        var page = GameObject.CreateUITemplate("Page");
        ((RectTransform)page.transform).sizeDelta = new Vector2(PageWidth, PageHeight);
        var row = UiKit.Rect("Row", page.transform).Stretch();
        // Four cards of 215 take 860 of the 920 units, and the remaining 60 give three gaps of 20.
        // Left alignment makes a page with fewer cards fill from the left at the same spacing. A
        // different number of cards per page needs both the 4 and the 3 changed.
        row.gameObject.AddComponent<HorizontalLayoutGroup>(l => { l.spacing = (PageWidth - 4 * ButtonSize.X) / 3f; l.childAlignment = TextAnchor.MiddleLeft; });
        return page;
    }

    /// <summary>One item's button: picture, limited badge, price plate with coin price, video price or padlock, and the wear switch.</summary>
    private static GameObject ButtonTemplate(IconAtlas atlas)
    {
        // Holds the parts in a neutral state without an item; UnlockableButtonControl.Initialize
        // fills in picture, price and ownership for each copy.
        var go = GameObject.CreateUITemplate("UnlockButton");
        ((RectTransform)go.transform).sizeDelta = ButtonSize;
        var bg = go.AddComponent<Image>(i => { i.sprite = ItemThumbnails.CardNormal.Value; i.type = Image.Type.Sliced; });
        var t = go.transform;

        // Has no sprite yet; SetUnlockedStatus assigns the item's picture.
        var picture = UiKit.Icon(t, null, 176, "Picture");
        picture.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(176, 176), new Vector2(0, -12), new Vector2(0.5f, 1f));
        // UnlockableButtonControl enables this just for a limited offer that is still locked.
        var badge = UiKit.Icon(t, atlas.star, 64, "LimitedBadge");
        badge.color = _limited;
        badge.rectTransform.Place(new Vector2(1f, 1f), new Vector2(64, 64), new Vector2(-6, -6));

        var plate = UiKit.Icon(t, ItemThumbnails.PlateAffordable.Value, 0, "Plate");
        // Sliced and free of its aspect ratio, so the plate fills the 191 by 86 rect set below
        // instead of the size 0 passed above.
        plate.type = Image.Type.Sliced;
        plate.preserveAspect = false;
        plate.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(191, 86), new Vector2(0, 16), new Vector2(0.5f, 0f));
        var pt = plate.transform;

        // Purchase, Rewarded and Locked all stretch over the same plate. UnlockableButtonControl
        // shows at most one of them at a time, and none once the item is owned.
        var purchase = UiKit.Rect("Purchase", pt).Stretch();
        var coin = UiKit.Icon(purchase, atlas.coin, 50, "Coin");
        coin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(50, 50), new Vector2(16, 4), new Vector2(0f, 0.5f));
        var cost = UiKit.Label(purchase, "0", 46, Color.white, TextAnchor.MiddleCenter, outline: 4f, name: "Cost");
        cost.rectTransform.Stretch(58, 12, 8, 4);

        var rewarded = UiKit.Rect("Rewarded", pt).Stretch();
        var video = UiKit.Icon(rewarded, atlas.video, 56, "Video");
        video.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(56, 56), new Vector2(14, 4), new Vector2(0f, 0.5f));
        var loading = UiKit.Icon(rewarded, RewardedButtonUI.SpinnerSprite(GameHost.Current), 50, "Loading");
        // The spinner and the video icon share a centre, 17 + 50 / 2 = 42 and 14 + 56 / 2 = 42, so
        // swapping one for the other does not shift the picture.
        loading.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(50, 50), new Vector2(17, 4), new Vector2(0f, 0.5f));
        loading.gameObject.AddComponent<UiSpinner>();
        UiKit.Label(rewarded, "FREE", 42, Color.white, TextAnchor.MiddleCenter, outline: 4f).rectTransform.Stretch(66, 12, 8, 4);
        // Its ad location depends on the item, so it is left for Initialize to set.
        var ad = rewarded.gameObject.AddComponent<RewardedADButton>();
        rewarded.gameObject.AddComponent<SimpleRewardedADButtonStateManager>(m => { m.rewardedADButton = ad; m.loadingObject = loading.gameObject; m.videoObject = video.gameObject; });

        var locked = UiKit.Rect("Locked", pt).Stretch();
        UiKit.Icon(locked, atlas.padlock, 60, "Padlock").color = Color.white;
        // Only a locked limited offer shows the padlock.
        locked.gameObject.SetActive(false);

        // The wear switch: shown once owned, on while worn. It only shows the state; the card takes the tap.
        var equip = UiKit.Panel(t, atlas, UiKit.Ink.WithAlpha(0.75f), name: "Equip");
        // Same size and place as the price plate and added after it, so the switch covers the
        // plate when it is shown; the plate itself is not hidden.
        equip.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(191, 86), new Vector2(0, 16), new Vector2(0.5f, 0f));
        var worn = UiKit.Panel(equip.transform, atlas, UiKit.Accent, name: "Worn");
        worn.rectTransform.Stretch();
        var equipLabel = UiKit.Label(equip.transform, "WEAR", 42, Color.white, outline: 4f);
        equipLabel.rectTransform.Stretch(8, 12, 8, 4);
        var toggle = equip.gameObject.AddComponent<Toggle>(x => { x.graphic = worn; x.interactable = false; });
        equip.gameObject.AddComponent<EquipToggleLook>(l => { l.toggle = toggle; l.label = equipLabel; });

        var control = go.AddComponent<UnlockableButtonControl>(b =>
        {
            b.unlockedItemImage = picture;
            b.limitedOfferImage = badge;
            b.backgroundImage = bg;
            b.bottomPayImage = plate;
            b.purchaseButton = purchase.gameObject;
            b.rewardedButton = rewarded.gameObject;
            b.lockedButton = locked.gameObject;
            b.equipButtonToggle = toggle;
            b.rewardedADButton = ad;
            b.costText = cost;
            // The names mislead here: the "locked" card is also the look of an owned item that is
            // not worn, and the "unlocked" card is the highlight SetFlashStatus shows.
            b.lockedButtonSprite = ItemThumbnails.CardNormal.Value;
            b.unlockedButtonSprite = ItemThumbnails.CardFlash.Value;
            b.selectedButtonSprite = ItemThumbnails.CardSelected.Value;
            // The plate sprites are chosen by whether the player can afford the item, not by
            // whether it is owned.
            b.lockedBottomButtonSprite = ItemThumbnails.PlateUnaffordable.Value;
            b.unlockedBottomButtonSprite = ItemThumbnails.PlateAffordable.Value;
        });
        // The whole card is one button, so TrySelect decides between wearing, playing the video,
        // buying and offering coins.
        go.AddComponent<Button>().onClick.AddPersistentListener(control, static c => c.TrySelect());
        return go;
    }

    /// <summary>The popup offered when the player cannot pay: a video for <see cref="BonusCoins"/> coins, or no thanks.</summary>
    private static GameObject BonusCoinPopup(IconAtlas atlas)
    {
        var go = GameObject.CreateUITemplate("BonusCoinPopup");
        var root = ((RectTransform)go.transform).Stretch();
        // Matches the first sample of the Enter clip, so the popup does not flash at full strength
        // before it fades in.
        go.AddComponent<CanvasGroup>(g => g.alpha = 0f);
        // Takes the taps around the card, so the store's controls behind the popup do not react
        // while it is up.
        var backdrop = UiKit.Panel(root, atlas, UiKit.Ink.WithAlpha(0.7f), name: "Backdrop", raycast: true);
        backdrop.sprite = atlas.white;
        backdrop.type = Image.Type.Simple;
        backdrop.rectTransform.Stretch();
        var card = UiKit.Panel(root, atlas, UiKit.Card, name: "Card", raycast: true);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(860, 700), new Vector2(0, 80));
        var title = UiKit.Label(card.transform, "Not enough coins!", 64, UiKit.Ink, name: "Title");
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(800, 100), new Vector2(0, -50), new Vector2(0.5f, 1f));
        // Left empty here; CollectBonusCoins receives this label together with the payout.
        var amount = UiKit.Label(card.transform, "", 110, UiKit.Gold, outline: 8f, name: "Amount");
        amount.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(800, 160), new Vector2(0, -170), new Vector2(0.5f, 1f));
        var watch = RewardedButtonUI.Build(card.transform, atlas, "GET COINS", UiKit.Accent, BonusCoinsLocation, size: new Vector2(600, 160), fontSize: 58f, name: "Watch");
        ((RectTransform)watch.transform).Place(new Vector2(0.5f, 0f), new Vector2(600, 160), new Vector2(0, 150), new Vector2(0.5f, 0f));
        var no = UiKit.Label(card.transform, "No thanks", 44, UiKit.Ink.WithAlpha(0.55f), name: "NoThanks");
        // The text is the button's one graphic, so it has to take raycasts for "No thanks" to be
        // tappable.
        no.raycastTarget = true;
        no.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(400, 90), new Vector2(0, 40), new Vector2(0.5f, 0f));
        var anim = go.AddComponent<Animator>(a => a.controller = PopupAnimator);
        var popup = go.AddComponent<CollectBonusCoins>(c => { c.payout = BonusCoins; c.text = amount; c.anim = anim; c.rewardedADButton = watch; });
        no.gameObject.AddComponent<Button>(b => b.isCancel = true).onClick.AddPersistentListener(popup, static c => c.OnNoThanksHit());
        return go;
    }

    /// <summary>Two warm lights and a soft glow behind the character, faded in by the store.</summary>
    private static GameObject LightRig()
    {
        var rig = GameObject.CreateTemplate("StoreLights");
        var key = new GameObject("Key", rig.transform);
        key.transform.localPosition = new Vector3(-1.6f, 2.4f, -1.8f);
        // Both lights start at zero intensity and the glow at zero alpha, so the rig adds nothing
        // to the scene until it is faded in.
        var keyLight = key.AddComponent<Light>(l => { l.type = LightType.Point; l.color = Color.FromHex("#FFE6C8"); l.intensity = 0f; l.range = 6f; });
        var rim = new GameObject("Rim", rig.transform);
        rim.transform.localPosition = new Vector3(1.8f, 2.0f, 1.4f);
        // A bluish light from the opposite side to the warm key light.
        var rimLight = rim.AddComponent<Light>(l => { l.type = LightType.Point; l.color = Color.FromHex("#B8C8FF"); l.intensity = 0f; l.range = 6f; });
        var glow = new GameObject("Glow", rig.transform);
        glow.transform.localPosition = new Vector3(0f, 1.0f, 1.6f);
        var bg = glow.AddComponent<SpriteRenderer>(s => { s.sprite = _glowSprite.Value; s.color = Color.FromHex("#FFF3D6").WithAlpha(0f); s.size = new Vector2(5.5f, 5.5f); });
        // A light added to the rig has to be listed in allLights too, since it is this control
        // that is given the lights to fade.
        rig.AddComponent<StoreLightsControl>(c => { c.allLights = new[] { keyLight, rimLight }; c.background = bg; });
        return rig;
    }

    /// <summary>
    /// Painted on first use and then shared. The circle's radius of 62 stays inside the texture's
    /// half size of 64, so the fade reaches clear before the border, and the white lets the
    /// renderer's colour set the tint.
    /// </summary>
    private static readonly Lazy<Sprite> _glowSprite = new(() =>
    {
        var t = new Texture2D("Store Glow", 128, 128);
        new Painter(t).FillCircle(new Vector2(64, 64), 62f, Paint.Radial(new Vector2(64, 64), 62f, Color.white, Color.white.WithAlpha(0f)));
        t.Apply();
        return Sprite.Whole(t);
    });

    /// <summary>
    /// Without a path it looks on the Animator's own object. A missing bone or group gives null,
    /// which callers must handle.
    /// </summary>
    private static CanvasGroup? Group(Animator a, string? path = null) => (path == null ? a.transform : a.Bone(path))?.GetComponent<CanvasGroup>();

    /// <summary>
    /// Two states follow one bool. Both clips start from the alpha on screen, so reversing halfway
    /// does not jump.
    /// </summary>
    private static AnimatorController BuildStoreAnimator()
    {
        var c = new AnimatorController("Store").AddParameter(StoreManager.ActiveBool, AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        // SampleStore caps this by the current alpha, so closing can lower it but not raise it.
        // Closed at alpha 0.4, the store holds 0.4 until t reaches 0.15, where 1 - 0.15 / 0.25 =
        // 0.4, and fades from there.
        var hidden = layer.AddState("Hidden", new AnimationClip("StoreHidden", FadeSeconds, sample: (a, t) => SampleStore(a, 1f - t / FadeSeconds, false)));
        // Takes the larger of the clip's progress and the current alpha, so reopening at 0.6 holds
        // 0.6 until t reaches 0.15 and then rises.
        var shown = layer.AddState("Shown", new AnimationClip("StoreShown", FadeSeconds, sample: (a, t) => SampleStore(a, MathF.Max(t / FadeSeconds, Group(a)?.alpha ?? 0f), true)));
        hidden.AddTransition(shown, conditions: AnimatorController.If(StoreManager.ActiveBool));
        shown.AddTransition(hidden, conditions: AnimatorController.IfNot(StoreManager.ActiveBool));
        return c;
    }

    private static void SampleStore(Animator a, float k, bool open)
    {
        var g = Group(a);
        if (g == null) return;
        g.alpha = MathF.Min(Mathv.Clamp01(k), open ? 1f : g.alpha);
        // Input follows the state and not the fade: it is on from the first sample of opening and
        // off from the first sample of closing.
        g.blocksRaycasts = open;
        g.interactable = open;
        var panel = a.Bone("Safe/" + PanelPath) as RectTransform;
        // Driven by the alpha just written, so slide and fade stay in step. The panel rises from
        // 24 - 260 = -236 when clear to 24 when opaque, the height BuildOverlay places it at;
        // change both together.
        if (panel != null) panel.anchoredPosition = new Vector2(0, 24 - 260f * (1f - Mathv.EaseOutCubic(g.alpha)));
    }

    private static AnimatorController BuildTabAnimator()
    {
        var c = new AnimatorController("StoreTab").AddParameter(StoreMenuTabControl.ActiveBool, AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        // The length given to the clip and the divisor in its sample must stay equal, or the
        // change ends early or is cut short. The same holds for the 0.2 below.
        var idle = layer.AddState(StoreMenuTabControl.IdleState, new AnimationClip("TabIdle", 0.15f, sample: (a, t) => SampleTab(a, 1f - t / 0.15f)));
        var active = layer.AddState(StoreMenuTabControl.ActiveState, new AnimationClip("TabActive", 0.2f, sample: (a, t) => SampleTab(a, t / 0.2f)));
        idle.AddTransition(active, conditions: AnimatorController.If(StoreMenuTabControl.ActiveBool));
        active.AddTransition(idle, conditions: AnimatorController.IfNot(StoreMenuTabControl.ActiveBool));
        return c;
    }

    private static void SampleTab(Animator a, float k)
    {
        // Keeps times outside the clip's length from pushing the colour and the easing beyond
        // their ends.
        k = Mathv.Clamp01(k);
        if (a.GetComponent<Image>() is { } img) img.color = Color.Lerp(_tabIdle, UiKit.Gold, k);
        // Runs from 0.92 when idle to 1.02 when active, going briefly past 1.02 on the way because
        // of the easing.
        float s = 0.92f + 0.1f * Mathv.EaseOutBack(k, 2f);
        a.transform.localScale = new Vector3(s, s, 1f);
    }

    private static AnimatorController BuildPopupAnimator()
    {
        // The bool starts as true, so a new popup plays Enter and stays. Starting it false would
        // send it straight to Exit.
        var c = new AnimatorController("BonusCoinPopup").AddParameter(CollectBonusCoins.ActiveBool, AnimatorParameterType.Bool, 1f);
        var layer = c.AddLayer("Base");
        var enter = layer.AddState("Enter", new AnimationClip("PopupEnter", FadeSeconds, sample: (a, t) => SamplePopup(a, t / FadeSeconds)));
        // The event at the clip's end calls CollectBonusCoins by method name once the fade is
        // over. No transition leads back to Enter, so a popup that has left cannot be shown again
        // through this controller.
        var exit = layer.AddState("Exit", new AnimationClip("PopupExit", FadeSeconds, sample: (a, t) => SamplePopup(a, 1f - t / FadeSeconds))
            .AddEvent(FadeSeconds, nameof(CollectBonusCoins.OnAnimationExitCompleted)));
        enter.AddTransition(exit, conditions: AnimatorController.IfNot(CollectBonusCoins.ActiveBool));
        return c;
    }

    private static void SamplePopup(Animator a, float k)
    {
        k = Mathv.Clamp01(k);
        if (Group(a) is { } g) g.alpha = k;
        // Scales the card from 0.85 to 1 and leaves the root alone; scaling the root would pull
        // the backdrop in from the screen edges.
        if (a.Bone("Card") is { } card) { float s = 0.85f + 0.15f * Mathv.EaseOutBack(k, 2f); card.localScale = new Vector3(s, s, 1f); }
    }
}

/// <summary>The wear switch's caption: "WORN" while on, "WEAR" while off.</summary>
public sealed class EquipToggleLook : Behaviour
{
    public Toggle? toggle;
    public Text? label;

    /// <summary>
    /// Checks the toggle each frame because UnlockableButtonControl sets it with
    /// SetIsOnWithoutNotify, which raises no event to listen for.
    /// </summary>
    protected override void LateUpdate()
    {
        if (toggle == null || label == null) return;
        var text = toggle.isOn ? "WORN" : "WEAR";
        // Assigns on a change alone, so an unchanged caption is not set again each frame.
        if (label.text != text) label.text = text;
    }
}
