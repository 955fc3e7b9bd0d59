/*
 * Builds the interface trees for the start screen's gift and offer buttons, their popups and the
 * gift box, along with the animation controllers that move them. Build is the entry point: it puts
 * the buttons and the offer popup straight into the canvas, and leaves the skin popup, the gift
 * panel and the gift as templates on the HUD manager and the UI canvas component. Controllers are
 * static fields, made once and assigned to the animators here. Their clips find children by path,
 * so object names in the builders and path strings in the samplers must change together. Control
 * components set the parameters that move the states, and events at the end of exit clips call
 * back into them by method name.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Match;
using Voxalon.Game.Profile;
using Voxalon.Game.Services.Ads;
using Voxalon.Game.Store;
using Voxalon.Game.UI;

namespace Voxalon.Game.Gifts;

/// <summary>
/// The free-item screens: the presents and special offer buttons of the start screen, the offer's
/// popup, the random skin popup with its wheel, and the gift box with its panel, each with its
/// animator authored here.
/// </summary>
public static class GiftScreens
{
    /// <summary>
    /// Serves both as the button's object name and as a part of the path in AddOfferLayer, so the
    /// HUD layer finds the card by this same string.
    /// </summary>
    public const string OfferButtonName = "SpecialOffer";
    public const string PresentsButtonName = "Presents";
    public const string OfferPlacement = "SpecialOffer";
    /// <summary>
    /// Both the length of the popup clips and the divisor in PopIn and FadeOut, so a fade ends
    /// exactly when its clip does.
    /// </summary>
    public const float PopupFadeSeconds = 0.25f;
    /// <summary>
    /// Length of the gift's Gone clip and the time of its closing event. The two must agree, or the
    /// event would come before the gift has shrunk away or lie past the clip's end.
    /// </summary>
    public const float GoneSeconds = 0.45f;
    public const float PanelExitSeconds = 0.3f;

    /// <summary>The first items the random skin popup offers, in order.</summary>
    public static readonly string[] RandomPopupOrder = { "Kitty", "Wizard", "Tiger" };

    private static readonly Color _offerColor = Color.FromHex("#8E5BFF");
    private static readonly Color _giftRed = Color.FromHex("#FF4F6D");
    private static readonly Color _backdrop = Color.FromHex("#14163A");
    private static readonly Color _cardColor = Color.FromHex("#2C3170");

    /// <summary>
    /// Static initialisers run in textual order, and these builders use nothing but constants, so
    /// they don't depend on the colours above or the texture below.
    /// </summary>
    public static readonly AnimatorController PopupAnimator = BuildPopupAnimator();
    public static readonly AnimatorController RandomSkinAnimator = BuildRandomSkinAnimator();
    public static readonly AnimatorController PanelAnimator = BuildPanelAnimator();
    public static readonly AnimatorController GiftAnimator = BuildGiftAnimator();
    public static readonly AnimatorController BoxAnimator = BuildBoxAnimator();
    /// <summary>
    /// Painted on the first call of Rays rather than when the class loads, then shared by each fan
    /// of rays.
    /// </summary>
    private static readonly Lazy<Texture2D> _raysTexture = new(PaintRays);

    /// <summary>
    /// Without a Start object under the HUD the templates are still handed over, but the buttons
    /// and the offer popup are not built. A HUD that lacks its manager only skips the skin popup,
    /// and the offer button then gets a null manager.
    /// </summary>
    public static void Build(Transform canvas, IconAtlas atlas)
    {
        var hud = canvas.Find("HUD")?.GetComponent<InGameUIManager>();
        var start = canvas.Find("HUD/Start");
        // The gift box stands on the canvas, over the HUD.
        var anchor = UiKit.Rect("PresentAnchor", canvas).Stretch();
        // The UI canvas component receives both gift templates and the anchor. The anchor is a
        // full-size child of the canvas, so a gift placed in it is not subject to the HUD's own
        // groups and layers.
        var u = ProfilePanels.UICanvasOf(canvas);
        u.inGameUI = hud;
        u.presentUnlockUI = PresentPanelTemplate(atlas);
        u.presentPosition = anchor;
        u.presentParentObject = GiftTemplate(atlas);

        if (hud != null)
        {
            hud.randomSkinUnlockObject = RandomSkinTemplate(atlas);
            foreach (var tag in RandomPopupOrder)
            {
                // Skins are searched first and hats only when no skin has the tag, so a skin wins
                // if both share one. A tag found in neither is left out, which makes the resulting
                // list shorter than RandomPopupOrder but keeps its order.
                UnlockableObjectDetails? found = ItemCatalogue.Skins.FirstOrDefault(s => s.tag == tag);
                found ??= ItemCatalogue.Hats.FirstOrDefault(h => h.tag == tag);
                if (found != null) hud.randomPopupSkinOrder.Add(found);
            }
        }
        if (start == null) return;
        var startGroup = start.GetComponent<CanvasGroup>();
        // The popup has to exist before the button, because the control on the button fills the
        // popup's texts and claim button. The out values carry these parts from one builder to the
        // other.
        var popup = OfferPopup(canvas, atlas, out var popupTimer, out var popupName, out var claim, out var popupImage);
        OfferButton(start, startGroup, atlas, hud, popup, popupTimer, popupName, claim, popupImage);
        PresentsButton(start, startGroup, atlas);
    }

    // ---- start screen buttons ----

    /// <summary>A button root under the start screen that takes its fade from the start screen but can be pressed.</summary>
    private static RectTransform StartButtonRoot(Transform start, CanvasGroup? startGroup, string name, Vector2 anchor, Vector2 position)
    {
        // Ignoring parent groups cuts the root off from the start screen's alpha as well as from
        // its block on presses. The follower added next has the start screen's group as its
        // source, to bring back the fade alone.
        var root = UiKit.Rect(name, start).Place(anchor, new Vector2(220, 220), position);
        var group = root.gameObject.AddComponent<CanvasGroup>(g => g.ignoreParentGroups = true);
        root.gameObject.AddComponent<PregameGroupFollower>(f => f.source = startGroup);
        return root;
    }

    /// <summary>
    /// The root holds the controls and the card inside it holds the looks and the button.
    /// SpecialOfferControl is added last because it takes references to the picture, the timer and
    /// the popup's parts.
    /// </summary>
    private static void OfferButton(Transform start, CanvasGroup? startGroup, IconAtlas atlas, InGameUIManager? hud, OfferPopupControl popup,
        Text popupTimer, Text popupName, RewardedADButton claim, Image popupImage)
    {
        var root = StartButtonRoot(start, startGroup, OfferButtonName, new Vector2(1f, 0f), new Vector2(-50, 790));
        var card = UiKit.Panel(root, atlas, _offerColor, pressable: true, name: "Card", raycast: true);
        card.rectTransform.Stretch();
        // A second group, separate from the root's: the follower works on the root while the HUD's
        // offer layer writes this one. The two alphas multiply, so neither fade overwrites the
        // other.
        card.gameObject.AddComponent<CanvasGroup>();
        var button = card.gameObject.AddComponent<Button>();
        button.onClick.AddPersistentListener(popup, static p => p.Open());
        var ribbon = UiKit.Panel(card.transform, atlas, UiKit.Gold, name: "Ribbon");
        ribbon.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(180, 52), new Vector2(0, 18), new Vector2(0.5f, 1f));
        UiKit.Label(ribbon.transform, "OFFER", 36, Color.white, outline: 4f).rectTransform.Stretch(4, 4, 4, 2);
        var image = UiKit.Icon(card.transform, null, 130, "Picture");
        image.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(130, 130), new Vector2(0, 14));
        var pill = UiKit.Panel(card.transform, atlas, UiKit.Ink.WithAlpha(0.6f), name: "Timer");
        pill.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(190, 54), new Vector2(0, 14), new Vector2(0.5f, 0f));
        var timer = UiKit.Label(pill.transform, "", 36, Color.white, name: "TimerText");
        timer.rectTransform.Stretch(4, 4, 4, 2);
        root.gameObject.AddComponent<SpecialOfferControl>(s =>
        {
            s.displayImage = image;
            s.timerText = timer;
            s.popupTimerText = popupTimer;
            s.itemNameText = popupName;
            s.ADButton = claim;
            s.parentUIManager = hud;
            s.popup = popup;
            // Limited skins come before limited hats in the list, so an index into it depends on
            // the order of both catalogues.
            s.allLimitedOffers.AddRange(ItemCatalogue.Skins.Where(x => x.isLimitedOffer));
            s.allLimitedOffers.AddRange(ItemCatalogue.Hats.Where(x => x.isLimitedOffer));
        });
        // The popup shows the same picture.
        root.gameObject.AddComponent<MirrorImage>(m => { m.source = image; m.target = popupImage; });
    }

    /// <summary>
    /// The count and caption start empty and are handed to PresentsButtonControl. That control is
    /// made after the labels it needs, and only then can the button's click be tied to it.
    /// </summary>
    private static void PresentsButton(Transform start, CanvasGroup? startGroup, IconAtlas atlas)
    {
        var root = StartButtonRoot(start, startGroup, PresentsButtonName, new Vector2(0f, 0f), new Vector2(50, 790));
        var card = UiKit.Panel(root, atlas, _giftRed, pressable: true, name: "Card", raycast: true);
        card.rectTransform.Stretch();
        var button = card.gameObject.AddComponent<Button>();
        var gift = UiKit.Icon(card.transform, atlas.gift, 130, "Gift");
        gift.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(130, 130), new Vector2(0, 18));
        var badge = UiKit.Icon(card.transform, atlas.circle, 70, "Badge");
        badge.color = UiKit.Gold;
        badge.rectTransform.Place(new Vector2(1f, 1f), new Vector2(70, 70), new Vector2(10, 10), new Vector2(1f, 1f));
        var count = UiKit.Label(badge.transform, "", 42, Color.white, outline: 4f, name: "Count");
        var caption = UiKit.Label(card.transform, "", 30, Color.white, outline: 4f, name: "Caption");
        caption.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(210, 50), new Vector2(0, 14), new Vector2(0.5f, 0f));
        var control = root.gameObject.AddComponent<PresentsButtonControl>(p => { p.countText = count; p.captionText = caption; p.wiggle = gift.transform; });
        button.onClick.AddPersistentListener(control, static p => p.Pressed());
    }

    // ---- overlays ----

    private static RectTransform Overlay(Transform parent, IconAtlas atlas, string name)
    {
        // Starts transparent, not blocking and not interactable, so a closed popup lets presses
        // through to the screen under it. The animator raises all three values together through
        // Group with an empty path.
        var root = UiKit.Rect(name, parent).Stretch();
        root.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; g.interactable = false; });
        var backdrop = UiKit.Panel(root, atlas, _backdrop.WithAlpha(0.82f), name: "Backdrop", raycast: true);
        // The panel's own shape is swapped for the white sprite, drawn simply, so that the
        // backdrop fills the whole rectangle. Its raycast flag makes it catch presses beside the
        // card while the popup is open.
        backdrop.sprite = atlas.white;
        backdrop.type = Image.Type.Simple;
        backdrop.rectTransform.Stretch();
        return root;
    }

    /// <summary>
    /// The child must keep the name "Card": PopIn and FadeOut scale it by that name, and the skin
    /// popup's toggle layers reach their groups through it.
    /// </summary>
    private static Image Card(Transform root, IconAtlas atlas, Vector2 size, Vector2 position)
    {
        var card = UiKit.Panel(root, atlas, _cardColor, name: "Card");
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), size, position);
        // Room at the edges for the close button, which sticks out of the card's corner.
        card.gameObject.AddComponent<FitInParent>(f => f.margin = 60f);
        return card;
    }

    /// <summary>
    /// Anchor and pivot are both the top right corner and the offset is 30 each way, so 80 of the
    /// button's 110 units lie over the card and 30 stick out. FitInParent's margin of 60 in Card
    /// leaves room for that.
    /// </summary>
    private static Button CloseButton(Transform card, IconAtlas atlas)
    {
        var bg = UiKit.Panel(card, atlas, UiKit.Ink, pressable: true, name: "Close", raycast: true);
        bg.sprite = atlas.circle;
        bg.type = Image.Type.Simple;
        bg.rectTransform.Place(new Vector2(1f, 1f), new Vector2(110, 110), new Vector2(30, 30), new Vector2(1f, 1f));
        UiKit.Icon(bg.transform, atlas.cross, 62).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(62, 62), Vector2.Zero);
        return bg.gameObject.AddComponent<Button>(b => b.isCancel = true);
    }

    /// <summary>
    /// The texture is white, so the colour passed in tints it and its alpha sets the strength. At
    /// 25 degrees a second one turn takes 14.4 seconds. Callers that want it off the centre move it
    /// afterwards.
    /// </summary>
    private static Image Rays(Transform parent, float size, Color color)
    {
        var rays = UiKit.Icon(parent, Sprite.Whole(_raysTexture.Value), size, "Rays");
        rays.color = color;
        rays.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero);
        rays.gameObject.AddComponent<UiSpinner>(s => s.degreesPerSecond = -25f);
        return rays;
    }

    /// <summary>
    /// Unlike the other two popups this one is not a template: it lives in the canvas from the
    /// start and is opened and closed in place. Name and timer start empty and the picture starts
    /// without a sprite, since the parts on the start screen's button supply them.
    /// </summary>
    private static OfferPopupControl OfferPopup(Transform canvas, IconAtlas atlas, out Text timer, out Text name, out RewardedADButton claim, out Image image)
    {
        var root = Overlay(canvas, atlas, "SpecialOfferPopup");
        var card = Card(root, atlas, new Vector2(880, 1180), new Vector2(0, 40));
        var title = UiKit.Label(card.transform, "SPECIAL OFFER", 84, UiKit.Gold, outline: 8f, name: "Title");
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(860, 120), new Vector2(0, -60));
        // Moved to the centre of the picture, at height 110, and made before it so that the fan
        // lies behind.
        Rays(card.transform, 760, UiKit.Gold.WithAlpha(0.35f)).rectTransform.anchoredPosition = new Vector2(0, 110);
        image = UiKit.Icon(card.transform, null, 420, "Picture");
        image.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 420), new Vector2(0, 110));
        name = UiKit.Label(card.transform, "", 64, Color.white, outline: 6f, name: "Name");
        name.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(820, 90), new Vector2(0, -170));
        timer = UiKit.Label(card.transform, "", 46, Color.white.WithAlpha(0.85f), name: "Timer");
        timer.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(820, 70), new Vector2(0, -250));
        claim = RewardedButtonUI.Build(card.transform, atlas, "CLAIM FREE", UiKit.Accent, OfferPlacement, size: new Vector2(600, 170), fontSize: 62, name: "Claim");
        ((RectTransform)claim.transform).Place(new Vector2(0.5f, 0f), new Vector2(600, 170), new Vector2(0, 70), new Vector2(0.5f, 0f));
        var close = CloseButton(card.transform, atlas);
        // Unscaled time keeps the popup moving even while game time is stopped.
        var anim = root.gameObject.AddComponent<Animator>(a => { a.controller = PopupAnimator; a.updateMode = AnimatorUpdateMode.UnscaledTime; });
        var control = root.gameObject.AddComponent<OfferPopupControl>(p => p.anim = anim);
        close.onClick.AddPersistentListener(control, static p => p.Close());
        return control;
    }

    /// <summary>
    /// Makes the popup as an inactive-looking template: its group starts at alpha 0, and nothing
    /// shows until the menu sets its active parameter on a copy. The parts are built first and
    /// handed to the menu component at the end, together with the animator.
    /// </summary>
    private static GameObject RandomSkinTemplate(IconAtlas atlas)
    {
        var root = (RectTransform)GameObject.CreateUITemplate("RandomSkinPopup").transform;
        root.Stretch();
        root.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; g.interactable = false; });
        var backdrop = UiKit.Panel(root, atlas, _backdrop.WithAlpha(0.82f), name: "Backdrop", raycast: true);
        backdrop.sprite = atlas.white;
        backdrop.type = Image.Type.Simple;
        backdrop.rectTransform.Stretch();
        var card = Card(root, atlas, new Vector2(920, 1300), new Vector2(0, 40));
        var title = UiKit.Label(card.transform, "FREE SKIN!", 92, UiKit.Gold, outline: 8f, name: "Title");
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900, 130), new Vector2(0, -50));

        Rays(card.transform, 700, UiKit.Gold.WithAlpha(0.3f)).rectTransform.anchoredPosition = new Vector2(0, 200);
        var window = UiKit.Panel(card.transform, atlas, UiKit.Ink.WithAlpha(0.45f), name: "Window");
        window.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(860, 380), new Vector2(0, 200));
        window.gameObject.AddComponent<RectMask2D>();
        // A point without size in the middle of the window, so positions in the row count from the
        // centre. With a spacing of 300, the neighbours' centres at 300 lie inside the window's
        // half width of 430, and the next ones at 600 are cut off by the mask.
        var row = UiKit.Rect("Row", window.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var marker = UiKit.Icon(card.transform, atlas.arrowDown, 70, "Marker");
        marker.color = UiKit.Gold;
        // The window is 380 high around 200, so its top edge is at 390. A marker of 70 centred at
        // 425 reaches from 390 to 460 and thus stands exactly on that edge.
        marker.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(70, 70), new Vector2(0, 425));
        // Shares the centre of the window and of the still image at height 200, so a picture
        // brought to this anchor lands in the place of the image.
        var finalAnchor = UiKit.Rect("FinalAnchor", card.transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 200));
        var image = UiKit.Icon(card.transform, null, 300, "SkinImage");
        image.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 300), new Vector2(0, 200));
        var name = UiKit.Label(card.transform, "", 64, Color.white, outline: 6f, name: "Name");
        name.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(880, 90), new Vector2(0, -50));

        // The reward buttons are grouped so that one layer can fade them as a unit. The group is
        // left visible, so they come in with the card rather than with a fade of their own.
        var rv = UiKit.Rect("RVButtons", card.transform).Stretch();
        rv.gameObject.AddComponent<CanvasGroup>();
        var unlock = RewardedButtonUI.Build(rv, atlas, "UNLOCK IT", UiKit.Accent, RandomSkinRewardedVideoUnlockMenu.PlacementPrefix, size: new Vector2(620, 160), fontSize: 58, name: "Unlock");
        ((RectTransform)unlock.transform).Place(new Vector2(0.5f, 0f), new Vector2(620, 160), new Vector2(0, 250), new Vector2(0.5f, 0f));
        var spin = RewardedButtonUI.Build(rv, atlas, "SPIN", _offerColor, RandomSkinRewardedVideoUnlockMenu.RandomizePlacement, size: new Vector2(620, 160), fontSize: 58, name: "Spin");
        ((RectTransform)spin.transform).Place(new Vector2(0.5f, 0f), new Vector2(620, 160), new Vector2(0, 60), new Vector2(0.5f, 0f));
        // A child of the reward group, not of the card, so the close button fades and stops
        // reacting together with the unlock and spin buttons.
        var close = CloseButton(rv, atlas);

        // Fills the same space as the reward group but starts hidden and untouchable, so it can't
        // catch presses meant for the reward buttons until its own layer fades it in.
        var cont = UiKit.Rect("Continue", card.transform).Stretch();
        cont.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; g.interactable = false; });
        var contButton = UiKit.Button(cont, atlas, "CONTINUE", UiKit.Accent, 62, name: "ContinueButton");
        contButton.isDefault = true;
        contButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(560, 160), new Vector2(0, 120), new Vector2(0.5f, 0f));

        var anim = root.gameObject.AddComponent<Animator>(a => { a.controller = RandomSkinAnimator; a.updateMode = AnimatorUpdateMode.UnscaledTime; });
        var menu = root.gameObject.AddComponent<RandomSkinRewardedVideoUnlockMenu>(m =>
        {
            m.aDButton = unlock; m.aDButtonRandomize = spin; m.skinImage = image; m.itemNameText = name; m.anim = anim;
            m.slotRow = row; m.finalImageAnchor = finalAnchor; m.slotSpacing = 300f; m.closeButton = close; m.continueButton = contButton;
        });
        // Close and continue end the popup in the same way. The menu is passed as the listener's
        // target and the lambda is static, so it captures nothing from this builder.
        close.onClick.AddPersistentListener(menu, static m => m.Deactivate());
        contButton.onClick.AddPersistentListener(menu, static m => m.Deactivate());
        return root.gameObject;
    }

    /// <summary>
    /// Holds two groups that fill the panel, the offer and the continue button, each faded by its
    /// own animator layer. There is no backdrop here, because the gift template brings its own
    /// dimming.
    /// </summary>
    private static GameObject PresentPanelTemplate(IconAtlas atlas)
    {
        var root = (RectTransform)GameObject.CreateUITemplate("PresentPanel").transform;
        root.Stretch();
        root.gameObject.AddComponent<ReferenceFrame>();
        var offer = UiKit.Rect("Offer", root).Stretch();
        offer.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; g.interactable = false; });
        var title = UiKit.Label(offer, "A RARE GIFT!", 96, UiKit.Gold, outline: 9f, name: "Title");
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000, 140), new Vector2(0, -300));
        var open = RewardedButtonUI.Build(offer, atlas, "OPEN IT", UiKit.Accent, PresentUnlockUIControl.Placement, size: new Vector2(620, 170), fontSize: 64, name: "Open");
        ((RectTransform)open.transform).Place(new Vector2(0.5f, 0f), new Vector2(620, 170), new Vector2(0, 420), new Vector2(0.5f, 0f));
        var noThanks = UiKit.Label(offer, "No thanks", 50, Color.white.WithAlpha(0.8f), outline: 4f, name: "NoThanks");
        // The label itself is the button and has no panel behind it, so the text must take the
        // raycast or presses would pass through.
        noThanks.raycastTarget = true;
        noThanks.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(420, 110), new Vector2(0, 270), new Vector2(0.5f, 0f));
        var noThanksButton = noThanks.gameObject.AddComponent<Button>(b => b.isCancel = true);

        var cont = UiKit.Rect("Continue", root).Stretch();
        cont.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; g.interactable = false; });
        var contButton = UiKit.Button(cont, atlas, "CONTINUE", UiKit.Accent, 64, name: "ContinueButton");
        contButton.isDefault = true;
        contButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(560, 160), new Vector2(0, 380), new Vector2(0.5f, 0f));

        var anim = root.gameObject.AddComponent<Animator>(a => { a.controller = PanelAnimator; a.updateMode = AnimatorUpdateMode.UnscaledTime; });
        var panel = root.gameObject.AddComponent<PresentUnlockUIControl>(p => { p.anim = anim; p.ADButton = open; p.noThanksButton = noThanksButton; p.continueButton = contButton; });
        noThanksButton.onClick.AddPersistentListener(panel, static p => p.OnNoThanksPressed());
        contButton.onClick.AddPersistentListener(panel, static p => p.ContinuePressed());
        return root.gameObject;
    }

    /// <summary>
    /// The stage holds everything that moves and shrinks with the gift, while the dimming stays
    /// outside it and fades on its own. Item, rays, sparkles and name start at scale zero, so only
    /// the box is seen until the Opened clip scales them up.
    /// </summary>
    private static GameObject GiftTemplate(IconAtlas atlas)
    {
        var root = (RectTransform)GameObject.CreateUITemplate("Present").transform;
        root.Stretch();
        var dim = UiKit.Panel(root, atlas, _backdrop.WithAlpha(0.55f), name: "Dim");
        dim.sprite = atlas.white;
        dim.type = Image.Type.Simple;
        dim.rectTransform.Stretch();
        // A point 120 above the screen's centre. Positions in the gift's clips are relative to it,
        // and scaling it to zero makes the whole gift vanish into this point.
        var stage = UiKit.Rect("Stage", root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 120));
        var rays = Rays(stage, 1100, UiKit.Gold.WithAlpha(0.55f));
        rays.rectTransform.localScale = Vector3.Zero;
        var item = UiKit.Icon(stage, null, 360, "Item");
        item.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(360, 360), new Vector2(0, 0));
        item.rectTransform.localScale = Vector3.Zero;
        // The count of six and the numbered names must match the loop in SampleOpened. A sparkle
        // that loop didn't reach would stay at scale zero.
        for (int i = 0; i < 6; i++)
        {
            var sparkle = UiKit.Icon(stage, atlas.star, 70, "Sparkle" + i);
            sparkle.color = i % 2 == 0 ? UiKit.Gold : Color.white;
            sparkle.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(70, 70), Vector2.Zero);
            sparkle.rectTransform.localScale = Vector3.Zero;
        }

        // The height of -60 is also where the Appear clip lets the box land. If one changes
        // without the other, the box comes to rest somewhere else than it was built.
        var box = UiKit.Rect("Box", stage).Place(new Vector2(0.5f, 0.5f), new Vector2(420, 420), new Vector2(0, -60));
        var body = UiKit.Panel(box, atlas, _giftRed, pressable: true, name: "Body");
        body.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(360, 290), Vector2.Zero, new Vector2(0.5f, 0f));
        var band = UiKit.Panel(body.transform, atlas, UiKit.Gold, name: "Band");
        band.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(70, 290), Vector2.Zero);
        // The body is 290 high and the lid starts at 280, so they overlap by 10 and no gap shows.
        // The Open clip starts the lid from the same 280.
        var lid = UiKit.Rect("Lid", box).Place(new Vector2(0.5f, 0f), new Vector2(410, 110), new Vector2(0, 280), new Vector2(0.5f, 0f));
        var lidBody = UiKit.Panel(lid, atlas, Color.Lerp(_giftRed, Color.white, 0.12f), pressable: true, name: "LidBody");
        lidBody.rectTransform.Stretch();
        var lidBand = UiKit.Panel(lid, atlas, UiKit.Gold, name: "LidBand");
        lidBand.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(76, 110), Vector2.Zero);
        foreach (var side in new[] { -1f, 1f })
        {
            // Each loop is 120 wide and centred 62 from the middle, which leaves a gap of 4
            // between them. The knot, 60 wide, covers it.
            var loop = UiKit.Icon(lid, atlas.circle, 110, side < 0 ? "BowLeft" : "BowRight");
            loop.color = UiKit.Gold;
            loop.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(120, 90), new Vector2(side * 62, 60), new Vector2(0.5f, 1f));
        }
        var knot = UiKit.Icon(lid, atlas.circle, 60, "Knot");
        knot.color = Color.Lerp(UiKit.Gold, _giftRed, 0.25f);
        knot.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(60, 60), new Vector2(0, 40), new Vector2(0.5f, 1f));

        var name = UiKit.Label(stage, "", 72, Color.white, outline: 7f, name: "Name");
        name.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 110), new Vector2(0, -330));
        name.rectTransform.localScale = Vector3.Zero;

        // The box has an animator of its own for its body and lid, with paths that start at the
        // box. The root's animator moves the box as a whole, so both can play at once without
        // writing the same transforms.
        var boxAnim = box.gameObject.AddComponent<Animator>(a => { a.controller = BoxAnimator; a.updateMode = AnimatorUpdateMode.UnscaledTime; });
        var anim = root.gameObject.AddComponent<Animator>(a => { a.controller = GiftAnimator; a.updateMode = AnimatorUpdateMode.UnscaledTime; });
        root.gameObject.AddComponent<UnlockablePresentControl>(p => { p.presentBoxAnim = boxAnim; p.anim = anim; p.itemImage = item; p.itemNameText = name; });
        return root.gameObject;
    }

    // ---- animators ----

    private static void Group(Animator a, string path, float alpha)
    {
        // A path without a group is skipped, so a clip can play on a tree that lacks the part. The
        // path is relative to the animator's object, and an empty one means that object itself.
        var g = a.GroupAt(path);
        if (g == null) return;
        g.alpha = alpha;
        // Blocking starts at half alpha but pressing only near full. In a linear fade of 0.25
        // seconds presses are caught after 0.125 seconds, while the buttons react after about
        // 0.24, so a half-shown popup can't be pressed by accident.
        g.blocksRaycasts = alpha > 0.5f;
        g.interactable = alpha > 0.95f;
    }


    /// <summary>
    /// Scales width and height alike and leaves depth at 1. A missing object is skipped, as in
    /// Group.
    /// </summary>
    private static void Scale(Animator a, string path, float s)
    {
        var t = a.Bone(path);
        if (t != null) t.localScale = new Vector3(s, s, 1f);
    }

    /// <summary>The offer's layer of the HUD: the card on the start screen fades in and out with "LimitedOfferActive".</summary>
    public static void AddOfferLayer(AnimatorController c)
    {
        // Relative to the HUD object, which is where Start is looked up in Build. It points to the
        // card rather than the button's root, whose group follows the start screen.
        const string card = "Start/" + OfferButtonName + "/Card";
        var layer = c.AddLayer("LimitedOffer");
        var hidden = layer.AddState("Hidden", new AnimationClip("OfferHidden", 0.01f, sample: (a, _) => Group(a, card, 0f)));
        var shown = layer.AddState("Shown", new AnimationClip("OfferShown", 0.35f, sample: (a, t) =>
        {
            Group(a, card, t / 0.35f);
            Scale(a, card, Mathv.EaseOutBack(t / 0.35f, 2.2f));
        }));
        // The smaller of the current alpha and the falling ramp is used, so a card caught half
        // faded doesn't flash up. At alpha 0.5 it stays so until the ramp passes 0.5 at 0.15
        // seconds, then goes down with it. The scale works out as 1 - t and ends at 0.7.
        var exit = layer.AddState(SpecialOfferControl.ExitState, new AnimationClip("OfferExit", 0.3f, sample: (a, t) =>
        {
            Group(a, card, MathF.Min(a.GroupAlpha(card), 1f - t / 0.3f));
            Scale(a, card, 1f - 0.3f * t / 0.3f);
        }));
        // Hidden is only the starting state: nothing leads back to it. Later rounds go between
        // Shown and Exit, and the finished Exit clip keeps the card at alpha 0.
        hidden.AddTransition(shown, conditions: AnimatorController.If(InGameUIManager.LimitedOfferActiveBool));
        exit.AddTransition(shown, conditions: AnimatorController.If(InGameUIManager.LimitedOfferActiveBool));
        shown.AddTransition(exit, conditions: AnimatorController.IfNot(InGameUIManager.LimitedOfferActiveBool));
    }

    /// <summary>
    /// The time is clamped to 0 to 1, so sampling past the end holds the final pose. The card grows
    /// from 0.7 and overshoots full size before it settles there, while the alpha rises in a
    /// straight line.
    /// </summary>
    private static void PopIn(Animator a, float t)
    {
        float u = Mathv.Clamp01(t / PopupFadeSeconds);
        Group(a, "", u);
        Scale(a, "Card", 0.7f + 0.3f * Mathv.EaseOutBack(u, 2.4f));
    }

    /// <summary>
    /// Never raises the alpha, because it takes the smaller of the current one and the ramp. That
    /// lets the offer popup use it for its resting state as well: an overlay built at alpha 0 stays
    /// at 0. The card shrinks to 0.85 meanwhile.
    /// </summary>
    private static void FadeOut(Animator a, float t)
    {
        float u = Mathv.Clamp01(t / PopupFadeSeconds);
        Group(a, "", MathF.Min(a.GroupAlpha(""), 1f - u));
        Scale(a, "Card", 1f - 0.15f * u);
    }

    private static AnimatorController BuildPopupAnimator()
    {
        var c = new AnimatorController("OfferPopup").AddParameter(OfferPopupControl.ActiveBool, AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        var hidden = layer.AddState("Hidden", new AnimationClip("Hidden", PopupFadeSeconds, sample: FadeOut));
        var shown = layer.AddState("Shown", new AnimationClip("Shown", PopupFadeSeconds, sample: PopIn));
        hidden.AddTransition(shown, conditions: AnimatorController.If(OfferPopupControl.ActiveBool));
        shown.AddTransition(hidden, conditions: AnimatorController.IfNot(OfferPopupControl.ActiveBool));
        return c;
    }

    /// <summary>
    /// Adds a layer that shows and hides one group by a bool. Idle has no clip, so until the bool
    /// is first set the group keeps the alpha it was built with. A caller that needs an event at
    /// the end of the fade passes its own exit clip.
    /// </summary>
    private static AnimatorController Toggle(AnimatorController c, string layerName, string parameter, string path, AnimationClip? exitClip = null)
    {
        var layer = c.AddLayer(layerName);
        var idle = layer.AddState("Idle", null);
        // The larger of the current alpha and the ramp, so a group shown again while fading out
        // doesn't blink. Caught at 0.6, it holds there until the ramp reaches 0.6 at 0.15 seconds
        // and then rises. A group that is fully visible already stays as it is.
        var on = layer.AddState(layerName + "On", new AnimationClip(layerName + "On", 0.25f, sample: (a, t) => Group(a, path, MathF.Max(a.GroupAlpha(path), t / 0.25f))));
        var off = layer.AddState(layerName + "Off", exitClip ?? new AnimationClip(layerName + "Off", 0.2f, sample: (a, t) => Group(a, path, MathF.Min(a.GroupAlpha(path), 1f - t / 0.2f))));
        idle.AddTransition(on, conditions: AnimatorController.If(parameter));
        on.AddTransition(off, conditions: AnimatorController.IfNot(parameter));
        off.AddTransition(on, conditions: AnimatorController.If(parameter));
        return c;
    }

    /// <summary>
    /// Three layers run side by side: the popup as a whole, the reward buttons and the continue
    /// button. The menu can therefore swap the button groups while the popup stays open.
    /// </summary>
    private static AnimatorController BuildRandomSkinAnimator()
    {
        var c = new AnimatorController("RandomSkinPopup")
            .AddParameter(RandomSkinRewardedVideoUnlockMenu.ActiveBool, AnimatorParameterType.Bool)
            .AddParameter(RandomSkinRewardedVideoUnlockMenu.RVButtonsActiveBool, AnimatorParameterType.Bool)
            .AddParameter(RandomSkinRewardedVideoUnlockMenu.ContinueButtonActiveBool, AnimatorParameterType.Bool);
        var main = c.AddLayer("Main");
        // Without a clip here, no completion event can come before the popup has been shown.
        var idle = main.AddState("Idle", null);
        var shown = main.AddState("Shown", new AnimationClip("Shown", PopupFadeSeconds, sample: PopIn));
        // Nothing leads out of Exit, so one copy of the popup opens and closes once. The event
        // sits at the very end of the fade, and nameof keeps it bound to the method through a
        // rename.
        var exit = main.AddState("Exit", new AnimationClip("Exit", PopupFadeSeconds, sample: FadeOut)
            .AddEvent(PopupFadeSeconds, nameof(RandomSkinRewardedVideoUnlockMenu.OnAnimationCompleted)));
        idle.AddTransition(shown, conditions: AnimatorController.If(RandomSkinRewardedVideoUnlockMenu.ActiveBool));
        shown.AddTransition(exit, conditions: AnimatorController.IfNot(RandomSkinRewardedVideoUnlockMenu.ActiveBool));
        Toggle(c, "RV", RandomSkinRewardedVideoUnlockMenu.RVButtonsActiveBool, "Card/RVButtons");
        Toggle(c, "Continue", RandomSkinRewardedVideoUnlockMenu.ContinueButtonActiveBool, "Card/Continue");
        return c;
    }

    private static AnimatorController BuildPanelAnimator()
    {
        var c = new AnimatorController("PresentPanel")
            .AddParameter(PresentUnlockUIControl.ActiveBool, AnimatorParameterType.Bool)
            .AddParameter(PresentUnlockUIControl.ContinueButtonActiveBool, AnimatorParameterType.Bool);
        // Both layers raise this event, so the panel's handler is called at the end of either
        // exit. An exit is reached only through its On state, so a group that was never shown
        // raises nothing.
        const string exitEvent = nameof(PresentUnlockUIControl.OnExitAnimationCompleted);
        Toggle(c, "Offer", PresentUnlockUIControl.ActiveBool, "Offer",
            new AnimationClip("OfferOff", PanelExitSeconds, sample: (a, t) => Group(a, "Offer", MathF.Min(a.GroupAlpha("Offer"), 1f - t / PanelExitSeconds))).AddEvent(PanelExitSeconds, exitEvent));
        // The continue button's exit is an exit of the panel too: its end removes the panel.
        Toggle(c, "Continue", PresentUnlockUIControl.ContinueButtonActiveBool, "Continue",
            new AnimationClip("ContinueOff", PanelExitSeconds, sample: (a, t) => Group(a, "Continue", MathF.Min(a.GroupAlpha("Continue"), 1f - t / PanelExitSeconds))).AddEvent(PanelExitSeconds, exitEvent));
        return c;
    }

    private const string BoxPath = "Stage/Box";

    /// <summary>
    /// Appear leads to Idle, then Opened, then Gone. Opening comes from a trigger, which is used up
    /// by the transition, while leaving is a bool that stays set.
    /// </summary>
    private static AnimatorController BuildGiftAnimator()
    {
        var c = new AnimatorController("Present")
            .AddParameter(UnlockablePresentControl.OpenTrigger, AnimatorParameterType.Trigger)
            .AddParameter(UnlockablePresentControl.GoneBool, AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        // Drops in and lands with a squash.
        var appear = layer.AddState("Appear", new AnimationClip("Appear", 0.6f, sample: (a, t) =>
        {
            float u = t / 0.6f;
            var box = a.Bone(BoxPath) as RectTransform;
            // The fall starts at 840, which is 900 above the resting -60. The factor 1.6 finishes
            // it at u = 0.625, or 0.375 seconds, and leaves the rest of the clip for the landing.
            if (box != null) box.anchoredPosition = new Vector2(0, -60 + 900f * (1f - Mathv.EaseOutCubic(MathF.Min(u * 1.6f, 1f))));
            // The squash begins as the fall ends, peaks at u = 0.81 and is back to zero at u = 1.
            // At the peak the box is 1.18 wide and 0.82 high.
            float land = u < 0.62f ? 0f : MathF.Sin((u - 0.62f) / 0.38f * MathF.PI) * 0.18f;
            if (box != null) box.localScale = new Vector3(1f + land, 1f - land, 1f);
            // Doubling u brings the dimming to full strength after 0.3 seconds, before the box
            // lands. Alpha clamps the values above 1.
            Alpha(a, "Dim", u * 2f);
        }));
        // Waits, jiggling now and then as if something inside wants out.
        var idle = layer.AddState("Idle", new AnimationClip("Idle", 1.6f, loop: true, sample: (a, t) =>
        {
            var box = a.Bone(BoxPath);
            if (box == null) return;
            // Only the first 0.5 of the 1.6 seconds move; the box then rests for 1.1. The shake,
            // at most 6 degrees, is damped to zero by 0.5 seconds, so there is no jump where the
            // rest begins or the loop restarts.
            float shake = t < 0.5f ? MathF.Sin(t * 38f) * 6f * (1f - t / 0.5f) : 0f;
            float hop = t < 0.5f ? MathF.Abs(MathF.Sin(t / 0.5f * MathF.PI)) * 0.06f : 0f;
            box.localRotation = Mathv.Euler(0f, 0f, shake);
            // The hop peaks at 0.25 seconds, with the box 1.06 high and 0.97 wide. Rotation and
            // scale are written on every sample, so during the rest they are held at their neutral
            // values.
            box.localScale = new Vector3(1f - hop * 0.5f, 1f + hop, 1f);
        }));
        // The length of 1.2 seconds must cover the latest move in SampleOpened, which is the last
        // sparkle, ending at 1.1.
        var opened = layer.AddState("Opened", new AnimationClip("Opened", 1.2f, sample: SampleOpened));
        var gone = layer.AddState("Gone", new AnimationClip("Gone", GoneSeconds, sample: (a, t) =>
        {
            float u = t / GoneSeconds;
            var stage = a.Bone("Stage");
            // An ease-in makes the gift shrink slowly at first and then snap away; at the end the
            // scale is zero.
            if (stage != null) { float s = 1f - Mathv.EaseInCubic(u); stage.localScale = new Vector3(s, s, 1f); }
            Alpha(a, "Dim", MathF.Min(1f, 1f - u));
        }).AddEvent(GoneSeconds, nameof(UnlockablePresentControl.OnGoneAnimationCompleted)));
        // Idle takes over only once Appear has played in full. The open trigger needs no such wait
        // and can cut Appear short.
        appear.AddTransition(idle, hasExitTime: true, exitTime: 1f);
        idle.AddTransition(opened, conditions: AnimatorController.If(UnlockablePresentControl.OpenTrigger));
        appear.AddTransition(opened, conditions: AnimatorController.If(UnlockablePresentControl.OpenTrigger));
        // The gift can be dismissed from any of the other three states, opened or not. Gone has no
        // way out, and its closing event hands over to the control.
        foreach (var from in new[] { appear, idle, opened })
            from.AddTransition(gone, conditions: AnimatorController.If(UnlockablePresentControl.GoneBool));
        return c;
    }

    /// <summary>
    /// The value passed in is a share of the dimming's full strength, not the alpha itself: 1 gives
    /// 0.55 and 0.5 gives 0.275. That 0.55 matches the alpha the Dim panel is built with.
    /// </summary>
    private static void Alpha(Animator a, string path, float alpha)
    {
        var img = a.Bone(path)?.GetComponent<Image>();
        if (img != null) img.color = img.color.WithAlpha(0.55f * Mathv.Clamp01(alpha));
    }

    /// <summary>The item bursts out of the box on a fan of rays, sparkles fly off, its name pops under it.</summary>
    private static void SampleOpened(Animator a, float t)
    {
        var box = a.Bone(BoxPath);
        // Opening can interrupt the jiggle at any angle, so the box is set upright again.
        if (box != null) { box.localRotation = Quaternion.Identity; }
        // The item waits 0.12 seconds, the time the box's own Open clip takes to reach its deepest
        // squash, and is at full size by 0.62. The easing carries it a little past full size
        // before it settles.
        float rise = Mathv.EaseOutBack(Mathv.Clamp01((t - 0.12f) / 0.5f), 1.8f);
        if (a.Bone("Stage/Item") is RectTransform item)
        {
            // Rises from -40, within the box, to 220 above the stage's centre by 0.57 seconds.
            item.anchoredPosition = new Vector2(0, -40 + 260f * Mathv.EaseOutCubic(Mathv.Clamp01((t - 0.12f) / 0.45f)));
            item.localScale = new Vector3(rise, rise, 1f);
        }
        if (a.Bone("Stage/Rays") is { } rays) { float s = Mathv.EaseOutCubic(Mathv.Clamp01((t - 0.2f) / 0.5f)); rays.localScale = new Vector3(s, s, 1f); }
        for (int i = 0; i < 6; i++)
        {
            if (a.Bone("Stage/Sparkle" + i) is not RectTransform sp) continue;
            // Each sparkle starts 0.04 seconds after the one before and flies for 0.7. The first
            // runs from 0.2 to 0.9 seconds, the sixth from 0.4 to 1.1.
            float u = Mathv.Clamp01((t - 0.2f - i * 0.04f) / 0.7f);
            // Spreads the six over an upward fan from 27 to 153 degrees in steps of 25.2. The
            // divisor is 5 because six sparkles have five gaps.
            float angle = MathF.PI * (0.15f + 0.7f * i / 5f);
            float dist = 120f + 300f * Mathv.EaseOutCubic(u);
            // The fan is centred 200 above the stage's centre and flattened to 0.8 of its height.
            // The first sparkle, at 27 degrees and the full distance of 420, ends near (374, 353).
            sp.anchoredPosition = new Vector2(MathF.Cos(angle) * dist, 200f + MathF.Sin(angle) * dist * 0.8f);
            // Half a sine wave: the sparkle grows from nothing to 1.1 halfway through its flight
            // and is gone again at the end, so none are left on the screen.
            float s = u <= 0f ? 0f : MathF.Sin(u * MathF.PI) * 1.1f;
            sp.localScale = new Vector3(s, s, 1f);
        }
        // The name comes last, from 0.55 to 0.9 seconds, when the item has almost settled.
        float n = Mathv.EaseOutBack(Mathv.Clamp01((t - 0.55f) / 0.35f), 2.5f);
        Scale(a, "Stage/Name", n);
    }

    /// <summary>
    /// Closed has no clip and leaves the box as it was built. Open has no transition back, so a box
    /// opens once and holds its last pose.
    /// </summary>
    private static AnimatorController BuildBoxAnimator()
    {
        var c = new AnimatorController("GiftBox").AddParameter(UnlockablePresentControl.BoxActiveBool, AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        var closed = layer.AddState("Closed", null);
        var open = layer.AddState("Open", new AnimationClip("Open", 0.9f, sample: (a, t) =>
        {
            // A squash to gather, then the lid pops off spinning and the box sinks away.
            float squash = t < 0.12f ? MathF.Sin(t / 0.12f * MathF.PI * 0.5f) * 0.2f : MathF.Max(0f, 0.2f - (t - 0.12f) * 2f);
            // The squash grows to 0.2 at 0.12 seconds and is released to zero by 0.22. At its
            // deepest the body is 1.12 wide and 0.8 high, and as its pivot is at the bottom it
            // flattens towards the ground.
            if (a.Bone("Body") is { } body) body.localScale = new Vector3(1f + squash * 0.6f, 1f - squash, 1f);
            if (a.Bone("Lid") is RectTransform lid)
            {
                float u = Mathv.Clamp01((t - 0.1f) / 0.6f);
                // A thrown arc to the left: without squash the height goes from 280 to a peak of
                // 525 at u = 0.7 and falls to 480 at the end. The squash term first presses the
                // lid down along with the body, by 40 at the most.
                lid.anchoredPosition = new Vector2(-260f * u, 280f - 200f * squash + 700f * u - 500f * u * u);
                lid.localRotation = Mathv.Euler(0f, 0f, 200f * u);
                float s = 1f - 0.4f * u;
                lid.localScale = new Vector3(s, s, 1f);
                // The lid stays opaque for the first 60 percent of its flight and fades over the
                // rest, from 0.46 to 0.7 seconds. Its images are faded one by one, as there is no
                // group on the lid.
                foreach (var g in lid.GetComponentsInChildren<Image>(true)) g.color = g.color.WithAlpha(1f - Mathv.Clamp01((u - 0.6f) / 0.4f));
            }
            if (a.Bone("Body") is RectTransform bodyRt)
            {
                // Sinking starts at 0.5 seconds, while the lid is still in flight, and ends with
                // the clip at 0.9. The body drops by 120 and keeps an alpha of 0.15.
                float sink = Mathv.Clamp01((t - 0.5f) / 0.4f);
                bodyRt.anchoredPosition = new Vector2(0, -120f * Mathv.EaseInCubic(sink));
                foreach (var g in bodyRt.GetComponentsInChildren<Image>(true)) g.color = g.color.WithAlpha(1f - sink * 0.85f);
            }
        }));
        closed.AddTransition(open, conditions: AnimatorController.If(UnlockablePresentControl.BoxActiveBool));
        return c;
    }

    /// <summary>
    /// Paints twelve white wedges on a square of 256. They fade from the centre to nothing at a
    /// radius of 128, so the rim shows no hard edge.
    /// </summary>
    private static Texture2D PaintRays()
    {
        const int size = 256;
        var t = new Texture2D("Offer Rays", size, size);
        var p = new Painter(t);
        var c = new Vector2(size / 2f, size / 2f);
        const int rays = 12;
        for (int i = 0; i < rays; i++)
        {
            // Wedges start 30 degrees apart and fill 45 percent of that, or 13.5 degrees. The
            // second one, for example, runs from 30 to 43.5 degrees.
            float a0 = i * MathF.Tau / rays, a1 = a0 + MathF.Tau / rays * 0.45f;
            // Each wedge is a plain triangle from the centre to two points on the circle. Its
            // outer side is straight, but the gradient is almost transparent there.
            p.FillPolygon(Paint.Radial(c, size / 2f, Color.white, Color.white.WithAlpha(0f)), c,
                c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * size * 0.5f, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * size * 0.5f);
        }
        t.Apply();
        return t;
    }
}

/// <summary>Keeps a second image showing what the first shows.</summary>
public sealed class MirrorImage : Behaviour
{
    public Image? source;
    public Image? target;

    /// <summary>
    /// Runs after the frame's Update calls, so a picture changed in one of them is copied in the
    /// same frame. The comparison avoids setting an unchanged sprite again. An empty source empties
    /// the target as well, while colour and size are left alone.
    /// </summary>
    protected override void LateUpdate()
    {
        if (source != null && target != null && target.sprite != source.sprite) target.sprite = source.sprite;
    }
}
