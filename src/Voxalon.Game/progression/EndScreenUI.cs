/*
 * Builds the end-of-match screen in code: a static builder creates the UI tree once, hands its
 * parts to one EndScreenControl and wires the buttons to it. Visibility runs through animator
 * parameters: the controller has one layer for each part that comes and goes, and the layers'
 * clips fade that part's CanvasGroup and scale it by path. Those paths are the object names given
 * while building, so names and paths must change together. The unlock rays have a small controller
 * of their own. The control is created last, since it takes references to everything built before
 * it.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Audio;
using Voxalon.Game.Services.Ads;
using Voxalon.Game.UI;

namespace Voxalon.Game.Progression;

/// <summary>
/// The end screen as built into the UI scene's canvas: the result, the payout, the rank card with
/// its badge and the ladder window, the collect buttons, the continue button, the league-up banner
/// and the rank-up panel, all driven by one animator.
/// </summary>
public static class EndScreenUI
{
    /// <summary>
    /// These names serve twice, as object names in Build and as path segments in the animator's
    /// clips. The lookups quietly do nothing when a path finds no object, so a mismatch shows up as
    /// a part that never appears or never hides, not as an error.
    /// </summary>
    public const string RootName = "EndScreen";
    private const string CardPath = "Card";
    private const string CollectPath = "Collect";
    private const string ContinuePath = "Continue";
    private const string LeagueUpPath = "LeagueUp";
    private const string RankUpPath = "RankUp";
    private const string BackdropPath = "Backdrop";

    public const float EntryWidth = 900f, EntryHeight = 138f, LadderSpacing = 18f;
    public static readonly Vector2 PlayerEntrySize = new(980f, 168f);
    /// <summary>
    /// The card's offset follows from these: -290 - 120 - 20 = -430 from the top of the safe area.
    /// Moving or resizing the payout pill therefore moves the card with it.
    /// </summary>
    private const float PayoutTop = -290f, PayoutHeight = 120f, CardGap = 20f, CardHeight = 1050f;
    /// <summary>
    /// Length of the banner's clip in seconds. The banner is at full alpha from 0.25 s until 0.45 s
    /// before the end, here 2.15 s, so LeagueUpSwapSeconds has to stay between those two for the
    /// ladder swap to happen under it.
    /// </summary>
    public const float LeagueUpSeconds = 2.6f;
    /// <summary>When the league-up banner covers the ladder and the new one is swapped in.</summary>
    public const float LeagueUpSwapSeconds = 1.1f;
    private const int ConfettiPieces = 28;

    private static readonly Color _backdrop = Color.FromHex("#14163A");
    private static readonly Color _cardColor = Color.FromHex("#2C3170");
    private static readonly Color _entryColor = ResultsColors.LadderEntry;
    private static readonly Color _playerColor = ResultsColors.LadderPlayer;
    private static readonly Color _ribbon = Color.FromHex("#FF5D8F");
    private const string RevealPath = "Reveal";
    /// <summary>
    /// Together they make one reel step: 250 + 50 = 300 units from one badge's centre to the next.
    /// </summary>
    public const float ReelBadgeSize = 250f, ReelSpacing = 50f;
    /// <summary>
    /// One controller serves every screen that is built. Its clips keep no state of their own; they
    /// read and write only the Animator passed to them.
    /// </summary>
    public static readonly AnimatorController RaysAnimator = BuildRaysAnimator();
    /// <summary>
    /// Painted at the first Build instead of when the class is initialised, then reused by later
    /// builds.
    /// </summary>
    private static readonly Lazy<Texture2D> _raysTexture = new(PaintRays);

    private static readonly Color[] _confettiColors =
        { Color.FromHex("#FF5D8F"), Color.FromHex("#FFC83D"), Color.FromHex("#3DDC84"), Color.FromHex("#5BC0FF"), Color.FromHex("#B388FF") };

    public static readonly AnimatorController Animator = BuildAnimator();

    /// <summary>Builds the end screen under <paramref name="canvas"/>; it stays hidden until a match ends.</summary>
    /// <summary>The placement the triple-reward button reports to analytics.</summary>
    public const string TripleRewardLocation = "EndScreenTriple";

    /// <summary>
    /// Creates the tree in drawing order, later siblings on top, then the control, then the
    /// listeners that need the control. Call it once for each canvas that needs an end screen; the
    /// returned control is the handle for everything afterwards.
    /// </summary>
    public static EndScreenControl Build(Transform canvas, IconAtlas atlas)
    {
        var root = UiKit.Rect(RootName, canvas).Stretch();
        // The group starts in the same state the Hidden clip ends in, so nothing shows or takes a
        // click before the animator has posed the screen for the first time.
        root.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; g.interactable = false; });

        // Sits outside "Safe", so it reaches the screen's edges even where the safe area does not.
        // It takes raycasts, which keeps presses from passing through the end screen once the root
        // group is on.
        var backdrop = UiKit.Panel(root, atlas, _backdrop.WithAlpha(0.82f), name: BackdropPath, raycast: true);
        backdrop.sprite = atlas.white;
        backdrop.type = Image.Type.Simple;
        backdrop.rectTransform.Stretch();

        // The animator's paths all start with this name, so it is as fixed as the path constants
        // above.
        var safe = UiKit.Rect("Safe", root).Stretch();
        safe.gameObject.AddComponent<SafeAreaFitter>();
        // The result, the ladder card and the buttons fill the designed height; a shorter area shrinks them together.
        safe.gameObject.AddComponent<ReferenceFrame>();

        var result = UiKit.Label(safe, "", 108, Color.white, outline: 9f, name: "Result");
        result.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000, 130), new Vector2(0, -160));

        // The payout: trophies and coins side by side in a pill.
        var payout = UiKit.Panel(safe, atlas, UiKit.Ink.WithAlpha(0.7f), name: "Payout");
        payout.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(620, PayoutHeight), new Vector2(0, PayoutTop));
        var trophyIcon = UiKit.Icon(payout.transform, atlas.trophy, 84, "TrophyIcon");
        trophyIcon.color = UiKit.Gold;
        trophyIcon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(84, 84), new Vector2(40, 0), new Vector2(0f, 0.5f));
        var trophies = UiKit.Label(payout.transform, "0", 70, Color.white, TextAnchor.MiddleLeft, outline: 5f, name: "Trophies");
        // The insets split the 620-wide pill in two. Trophies run from 136, just right of the icon
        // ending at 124, to 620 - 330 = 290; the coin icon starts at 310 + 40 = 350 and the coin
        // number at 446.
        trophies.rectTransform.Stretch(136, 8, 330, 8);
        var coinIcon = UiKit.Icon(payout.transform, atlas.coin, 84, "CoinIcon");
        coinIcon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(84, 84), new Vector2(40, 0), new Vector2(0f, 0.5f));
        var coins = UiKit.Label(payout.transform, "0", 70, Color.white, TextAnchor.MiddleLeft, outline: 5f, name: "Coins");
        coins.rectTransform.Stretch(446, 8, 20, 8);
        // A point without size at three quarters of the pill, 465 units from its left, so it lies
        // on the coin half.
        var rewardAnchor = UiKit.Rect("RewardAnchor", payout.transform).Place(new Vector2(0.75f, 0.5f), Vector2.Zero, Vector2.Zero);

        // The rank card: badge, name, promotion reward, and the ladder window under them.
        var card = UiKit.Panel(safe, atlas, _cardColor, name: CardPath);
        // Below the payout pill, not over it.
        card.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000, CardHeight), new Vector2(0, PayoutTop - PayoutHeight - CardGap));
        // Needed by the CardBehindReveal layer, which fades the card through this group; without
        // it Fade would return early and the card would stay visible behind the reveal.
        card.gameObject.AddComponent<CanvasGroup>();
        var badge = UiKit.Icon(card.transform, null, 190, "Badge");
        badge.rectTransform.Place(new Vector2(0f, 1f), new Vector2(190, 190), new Vector2(40, -24), new Vector2(0f, 1f));
        var rankName = UiKit.Label(card.transform, "", 78, Color.white, TextAnchor.MiddleLeft, outline: 6f, name: "RankName");
        rankName.rectTransform.Place(new Vector2(0f, 1f), new Vector2(700, 100), new Vector2(250, -40), new Vector2(0f, 1f));
        var reward = UiKit.Label(card.transform, "", 50, UiKit.Gold, TextAnchor.MiddleLeft, outline: 5f, name: "RankReward");
        reward.rectTransform.Place(new Vector2(0f, 1f), new Vector2(700, 70), new Vector2(250, -140), new Vector2(0f, 1f));
        var rewardCaption = UiKit.Label(card.transform, "LEAGUE UP REWARD", 30, Color.white.WithAlpha(0.7f), TextAnchor.MiddleLeft, name: "RewardCaption");
        rewardCaption.rectTransform.Place(new Vector2(0f, 1f), new Vector2(700, 40), new Vector2(250, -200), new Vector2(0f, 1f));

        // One row takes 138 + 18 = 156 units, so the window's height is a whole number of rows and
        // cuts none of them in half when the ladder rests on a row boundary.
        float viewportHeight = EndScreenControl.VisibleEntries * (EntryHeight + LadderSpacing);
        var viewport = UiKit.Rect("Ladder", card.transform).Place(new Vector2(0.5f, 0f), new Vector2(1000, viewportHeight), new Vector2(0, 36), new Vector2(0.5f, 0f));
        viewport.gameObject.AddComponent<RectMask2D>();
        // The ladder's parent sits at the window's bottom: at height 0 the lowest entries show.
        var maskParent = UiKit.Rect("Entries", viewport).Place(new Vector2(0.5f, 0f), new Vector2(1000, 0), Vector2.Zero, new Vector2(0.5f, 0f));
        // Bottom anchor, bottom pivot and the content fitter make the column grow upwards from the
        // window's bottom edge as rows are added, so the first position shown is the lowest part
        // of the ladder.
        var layoutRt = UiKit.Rect("Slots", maskParent).Place(new Vector2(0.5f, 0f), new Vector2(1000, 0), Vector2.Zero, new Vector2(0.5f, 0f));
        var layout = layoutRt.gameObject.AddComponent<VerticalLayoutGroup>(l =>
        {
            l.spacing = LadderSpacing;
            // Half a gap at each end makes n rows take exactly n × 156 units: for 5 rows, 5 × 138
            // + 4 × 18 + 2 × 9 = 780. The column thus keeps the same measure as the window's
            // height.
            l.padding = new RectOffset(0, 0, LadderSpacing / 2f, LadderSpacing / 2f);
            l.childAlignment = TextAnchor.LowerCenter;
        });
        layoutRt.gameObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        // A child of the window and not of Entries, so it marks the window's middle however far
        // the ladder is scrolled.
        var centre = UiKit.Rect("Centre", viewport).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        // Built before the button rows, so the rows are drawn over the reveal's full-size dim and
        // not under it.
        var reveal = BuildReveal(safe, atlas);

        // The collect buttons: a big one for the video, a plain one under it.
        var collect = UiKit.Rect(CollectPath, safe).Place(new Vector2(0.5f, 0f), new Vector2(1000, 360), new Vector2(0, 60), new Vector2(0.5f, 0f));
        // Starts hidden like the other toggled parts. The Collect layer turns alpha, interaction
        // and raycasts on together, and off again.
        collect.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.interactable = false; g.blocksRaycasts = false; });
        var triple = RewardedButtonUI.Build(collect, atlas, "3X REWARD", UiKit.Accent, TripleRewardLocation, size: new Vector2(660, 170), fontSize: 62f, name: "TripleButton");
        ((RectTransform)triple.transform).Place(new Vector2(0.5f, 1f), new Vector2(660, 170), new Vector2(0, -10), new Vector2(0.5f, 1f));
        var plain = UiKit.Button(collect, atlas, "COLLECT", UiKit.Ink.WithAlpha(0.55f), 52f, "CollectButton");
        plain.isDefault = true;
        plain.transform.Cast().Place(new Vector2(0.5f, 0f), new Vector2(460, 120), new Vector2(0, 20), new Vector2(0.5f, 0f));

        var cont = UiKit.Rect(ContinuePath, safe).Place(new Vector2(0.5f, 0f), new Vector2(1000, 200), new Vector2(0, 150), new Vector2(0.5f, 0f));
        cont.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.interactable = false; g.blocksRaycasts = false; });
        var continueButton = UiKit.Button(cont, atlas, "CONTINUE", UiKit.Accent, 64f, "ContinueButton");
        continueButton.isDefault = true;
        continueButton.transform.Cast().Place(new Vector2(0.5f, 0.5f), new Vector2(560, 170), new Vector2(110, 0));
        var statsButton = UiKit.Button(cont, atlas, "STATS", Color.FromHex("#5B6CFF"), 46f, "StatsButton");
        statsButton.transform.Cast().Place(new Vector2(0.5f, 0.5f), new Vector2(260, 170), new Vector2(-330, 0));
        // The button has its own group inside the continue row's group. It is seen only when both
        // are on: the row's layer shows the row, and the StatsButton layer holds this button back
        // during the unlock reveal.
        statsButton.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.interactable = false; g.blocksRaycasts = false; });
        // Above the row's right end, clear of the collect buttons that are gone by the time it shows.
        var replayButton = UiKit.Button(cont, atlas, "REPLAY", UiKit.Ink.WithAlpha(0.55f), 40f, "ReplayButton");
        replayButton.transform.Cast().Place(new Vector2(1f, 1f), new Vector2(240, 80), new Vector2(0, 4), new Vector2(1f, 0f));

        // The statistics panel wants its back action now, but the control that handles it does not
        // exist yet. The lambda captures this variable, which is filled in below once the control
        // is made; until then the back action does nothing.
        EndScreenControl? built = null;
        var statistics = StatisticsUI.Build(safe, atlas, () => built?.OnStatisticsBackPressed());
        var leagueUp = BuildLeagueUp(safe, atlas);
        var rankUp = BuildRankUpPanel(safe, atlas);

        var entry = BuildEntryTemplate(atlas);
        // Goes on the same object as the Animator, because the league-up clip's event calls it by
        // method name.
        root.gameObject.AddComponent<EndScreenSounds>();
        var anim = root.gameObject.AddComponent<Animator>(a => a.controller = Animator);
        var control = root.gameObject.AddComponent<EndScreenControl>(c =>
        {
            c.anim = anim;
            // The entry is a template outside the screen's tree, handed over for the control to
            // use; the Slots column starts empty.
            c.rankPositionDisplayObject = entry;
            c.maskParent = maskParent;
            c.rankPositionLayout = layout;
            c.rankImage = badge;
            c.rankName = rankName;
            c.payoutForRank = reward;
            c.constantCurrencyRewardDisplay = coins;
            c.trophyRewardDisplay = trophies;
            c.collectRewardButton = triple;
            c.regularRewardAnchor = rewardAnchor;
            c.screenCenter = centre;
            c.resultText = result;
            c.leagueUpBadge = leagueUp;
            c.collectButton = plain;
            c.continueButton = continueButton;
            c.actualUnlockImage = reveal.template;
            c.reelStrip = reveal.strip;
            c.finalIconAnchor = reveal.anchor;
            c.radialRays = reveal.rays;
            c.endConfettiObject = reveal.confetti;
            c.unlockTitle = reveal.title;
            c.statisticsPanel = statistics;
            c.statisticsButton = statsButton;
        });
        // From here the statistics panel's back action reaches the control.
        built = control;
        plain.onClick.AddListener(control.OnCollectButtonPress);
        statsButton.onClick.AddListener(control.OnStatisticsButtonPressed);
        continueButton.onClick.AddListener(control.OnContinueButtonPressed);
        replayButton.onClick.AddListener(control.OnReplayButtonPressed);
        // The rank-up panel is built before the control, so its link back can only be set here.
        rankUp.parentEndScreenControl = control;
        return control;
    }

    /// <summary>
    /// Works only for UI objects, whose transform is a RectTransform; any other transform throws an
    /// InvalidCastException.
    /// </summary>
    private static RectTransform Cast(this Transform t) => (RectTransform)t;

    /// <summary>One ladder entry: place, flag, name and trophies on a card; the player's card is gold and larger.</summary>
    private static GameObject BuildEntryTemplate(IconAtlas atlas)
    {
        var go = GameObject.CreateUITemplate("RankEntry");
        var rt = (RectTransform)go.transform;
        // Anchored to the parent's bottom but pivoted at its own centre, so an entry's position is
        // the height of its middle. Resizing to PlayerEntrySize then grows it evenly: 40 units on
        // each side, 15 above and 15 below.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(EntryWidth, EntryHeight);

        var bg = UiKit.Panel(go.transform, atlas, _entryColor, name: "Background");
        bg.rectTransform.Stretch();
        // Lies over the normal background and starts inactive, so an entry looks like an
        // opponent's until this object is switched on. Both backgrounds stretch with the entry and
        // need no resizing of their own.
        var playerBg = UiKit.Panel(go.transform, atlas, _playerColor, pressable: true, name: "PlayerBackground");
        playerBg.rectTransform.Stretch();
        playerBg.gameObject.SetActive(false);

        var placeDisc = UiKit.Icon(go.transform, atlas.circle, 92, "PlaceDisc");
        placeDisc.color = UiKit.Ink;
        // The row's parts hang on its left or right edge, so they keep their margins when the
        // entry widens. From the left: disc 22 to 114, flag 132 to 231, name from 252.
        placeDisc.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(92, 92), new Vector2(22, 0), new Vector2(0f, 0.5f));
        var place = UiKit.Label(placeDisc.transform, "", 48, Color.white, name: "Place");
        var flag = UiKit.Icon(go.transform, null, 90, "Flag");
        // The flag fills its 99 × 66 box, a 3:2 shape, whatever the proportions of its sprite, so
        // flags line up from row to row.
        flag.preserveAspect = false;
        flag.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(99, 66), new Vector2(132, 0), new Vector2(0f, 0.5f));
        var name = UiKit.Label(go.transform, "", 50, UiKit.Ink, TextAnchor.MiddleLeft, name: "Name");
        name.rectTransform.Stretch(252, 10, 240, 10);
        var trophyIcon = UiKit.Icon(go.transform, atlas.trophy, 60, "TrophyIcon");
        trophyIcon.color = Color.FromHex("#F5A623");
        trophyIcon.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(60, 60), new Vector2(-24, 0), new Vector2(1f, 0.5f));
        var trophies = UiKit.Label(go.transform, "", 52, UiKit.Ink, TextAnchor.MiddleRight, name: "Trophies");
        trophies.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(160, 80), new Vector2(-94, 0), new Vector2(1f, 0.5f));

        go.AddComponent<RankDisplayObject>(r =>
        {
            r.sizeDeltaForPlayerImage = PlayerEntrySize;
            r.trophyNumberText = trophies;
            r.placeNumberText = place;
            r.playerName = name;
            r.flagImage = flag;
            r.backgroundImage = bg;
            r.isPlayerBackgroundSprite = playerBg;
        });
        return go;
    }

    /// <summary>The banner of a promotion: a ribbon, the new badge and a burst of confetti.</summary>
    private static Image BuildLeagueUp(Transform parent, IconAtlas atlas)
    {
        var root = UiKit.Rect(LeagueUpPath, parent).Stretch();
        // The league-up clip changes only this group's alpha, so the banner lets presses through
        // even while it is fully visible.
        root.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; });
        var dim = UiKit.Icon(root, atlas.white, 10, "Dim");
        dim.preserveAspect = false;
        dim.color = _backdrop.WithAlpha(0.6f);
        dim.rectTransform.Stretch();
        var flash = UiKit.Icon(root, atlas.white, 10, "Flash");
        flash.preserveAspect = false;
        flash.color = Color.white.WithAlpha(0.35f);
        flash.rectTransform.Stretch();
        // Has no sprite yet; the image is returned so that the control can hold it as
        // leagueUpBadge. Its name, like Ribbon, Flash and Confetti, is looked up by
        // SampleLeagueUp.
        var badge = UiKit.Icon(root, null, 420, "Badge");
        badge.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 420), new Vector2(0, 160));
        var ribbon = UiKit.Panel(root, atlas, _ribbon, pressable: true, name: "Ribbon");
        ribbon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 190), new Vector2(0, -150));
        UiKit.Label(ribbon.transform, "LEAGUE UP!", 104, Color.white, outline: 8f).rectTransform.Stretch(10, 20, 10, 10);
        var confetti = UiKit.Rect("Confetti", root).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 60));
        for (int i = 0; i < ConfettiPieces; i++)
        {
            // Every third piece is a star: 0, 3 and so on up to 27, which gives 10 stars and 18
            // paper strips out of 28. The colours repeat every five pieces, so both shapes come in
            // all of them.
            var piece = UiKit.Icon(confetti, i % 3 == 0 ? atlas.star : atlas.white, 30, "Piece" + i);
            piece.preserveAspect = false;
            piece.color = _confettiColors[i % _confettiColors.Length];
            piece.rectTransform.sizeDelta = i % 3 == 0 ? new Vector2(48, 48) : new Vector2(22, 36);
        }
        return badge;
    }

    /// <summary>
    /// Carries the parts of the reveal that the control needs from BuildReveal to Build, so the
    /// rest of its tree stays local to the method.
    /// </summary>
    private sealed record Reveal(Image template, RectTransform strip, RectTransform anchor, Animator rays, GameObject confetti, Text title);

    /// <summary>The unlock reveal: a reel window with its strip of badges, rays and confetti behind the earned badge.</summary>
    private static Reveal BuildReveal(Transform parent, IconAtlas atlas)
    {
        var root = UiKit.Rect(RevealPath, parent).Stretch();
        root.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.interactable = false; g.blocksRaycasts = false; });
        var dim = UiKit.Icon(root, atlas.white, 10, "Dim");
        dim.preserveAspect = false;
        dim.color = _backdrop.WithAlpha(0.88f);
        dim.rectTransform.Stretch();
        var heading = UiKit.Label(root, "NEW UNLOCK!", 104, UiKit.Gold, outline: 9f, name: "Heading");
        heading.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 150), new Vector2(0, 420));

        // Holds the rays, the title and the animator that drives them. It comes before the window,
        // so the rays fan out from behind it, and it shares the window's centre at (0, 40).
        var fx = UiKit.Rect("FX", root).Place(new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(0, 40));
        var rays = UiKit.Icon(fx, Sprite.Whole(_raysTexture.Value), 900, "Rays");
        rays.color = UiKit.Gold.WithAlpha(0.85f);
        rays.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; });
        var title = UiKit.Label(fx, "", 64, Color.white, outline: 7f, name: "UnlockTitle");
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 110), new Vector2(0, -250));
        title.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; });
        var raysAnim = fx.gameObject.AddComponent<Animator>(a => a.controller = RaysAnimator);

        var window = UiKit.Panel(root, atlas, UiKit.Ink.WithAlpha(0.55f), name: "Window");
        window.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(960, 320), new Vector2(0, 40));
        window.gameObject.AddComponent<RectMask2D>();
        UiKit.Label(window.transform, "?", 200, Color.white.WithAlpha(0.25f), name: "Mystery");
        // The pivot is the strip's left end, placed at the window's centre. To centre the badge
        // with index k, counting active badges from 0, x must be -(125 + 300 × k): for k = 3 that
        // is -1025.
        var strip = UiKit.Rect("ReelStrip", window.transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, ReelBadgeSize), Vector2.Zero, new Vector2(0f, 0.5f));
        strip.gameObject.AddComponent<HorizontalLayoutGroup>(l => { l.spacing = ReelSpacing; l.childAlignment = TextAnchor.MiddleLeft; });
        strip.gameObject.AddComponent<ContentSizeFitter>(f => f.horizontalFit = ContentSizeFitter.FitMode.PreferredSize);
        var template = UiKit.Icon(strip, null, ReelBadgeSize, "Badge");
        // Layout groups skip inactive children, so the template takes no room in the strip.
        template.gameObject.SetActive(false);
        // At the window's centre but outside its mask, so an icon placed here is not clipped to
        // the 320-high window and is drawn over it.
        var anchor = UiKit.Rect("FinalIcon", root).Place(new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(0, 40));

        var piece = GameObject.CreateUITemplate("Confetti");
        piece.AddComponent<Image>(i => { i.sprite = atlas.white; i.raycastTarget = false; });
        ((RectTransform)piece.transform).sizeDelta = new Vector2(26, 40);
        // These pieces move by physics, unlike the banner's confetti, which its clip places
        // directly from the time.
        var body = piece.AddComponent<Rigidbody2D>(b => { b.mass = 3f; b.gravityScale = 160f; b.drag = 0.9f; });
        piece.AddComponent<EndConfettiControl>(c => { c.rb = body; c.colors = _confettiColors; });
        return new Reveal(template, strip, anchor, raysAnim, piece, title);
    }

    private static AnimatorController BuildRaysAnimator()
    {
        var c = new AnimatorController("Rays").AddParameter(EndScreenControl.RaysActiveBool, AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        // Turns the rays and gives rays and title the same alpha. Both states work out that alpha
        // from the rays' current value, so the title always follows the rays.
        void Pose(Animator a, float alpha, float t)
        {
            var rays = a.Bone("Rays");
            if (rays != null) rays.localRotation = Mathv.Euler(0f, 0f, -t * 40f);
            // Posed every frame, the end screen hidden in the match included: no array per call.
            a.SetGroupAlpha("Rays", alpha);
            a.SetGroupAlpha("UnlockTitle", alpha);
        }
        // Taking the smaller of the current alpha and the falling ramp means a fade-out that
        // starts halfway through a fade-in goes on from there and never brightens first.
        var off = layer.AddState("Off", new AnimationClip("RaysOff", 0.3f, sample: (a, t) => Pose(a, MathF.Min(a.GroupAlpha("Rays"), 1f - t / 0.3f), t)));
        // The loop is seamless because 9 s × 40 degrees is one full turn. The larger of current
        // alpha and ramp keeps the rays at full alpha when t returns to 0; the ramp alone would
        // fade them in again on each turn.
        var on = layer.AddState("On", new AnimationClip("RaysOn", 9f, loop: true, sample: (a, t) => Pose(a, MathF.Max(a.GroupAlpha("Rays"), Mathv.Clamp01(t / 0.4f)), t)));
        off.AddTransition(on, conditions: AnimatorController.If(EndScreenControl.RaysActiveBool));
        on.AddTransition(off, conditions: AnimatorController.IfNot(EndScreenControl.RaysActiveBool));
        return c;
    }

    /// <summary>Twelve soft wedges of light from the centre.</summary>
    private static Texture2D PaintRays()
    {
        const int size = 512;
        var t = new Texture2D("Rays", size, size);
        var p = new Painter(t);
        var c = new Vector2(size / 2f);
        for (int i = 0; i < 12; i++)
        {
            // Wedges start every 30 degrees and are Tau / 30 = 12 degrees wide, leaving 18 degrees
            // of dark between them.
            float a0 = i * MathF.Tau / 12f, a1 = a0 + MathF.Tau / 30f;
            float r = size / 2f;
            // Painted in white that fades to nothing at the rim, so the texture's square edge
            // never shows and the image's colour gives the rays their tint.
            p.FillPolygon(Paint.Radial(c, r, Color.white, Color.white.WithAlpha(0f)), c,
                c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r);
        }
        p.FillCircle(c, size * 0.22f, Paint.Radial(c, size * 0.22f, Color.white.WithAlpha(0.8f), Color.white.WithAlpha(0f)));
        t.Apply();
        return t;
    }

    /// <summary>
    /// Only builds the panel and its OK button. Showing and hiding it is left to the RankUp layer
    /// of the main animator, which is why the group starts off.
    /// </summary>
    private static RankUpScreenManager BuildRankUpPanel(Transform parent, IconAtlas atlas)
    {
        var panel = UiKit.Panel(parent, atlas, _cardColor, name: RankUpPath);
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(860, 760), Vector2.Zero);
        panel.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.interactable = false; g.blocksRaycasts = false; });
        UiKit.Label(panel.transform, "NEW RANK", 72, Color.white, outline: 6f).rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(800, 110), new Vector2(0, -30), new Vector2(0.5f, 1f));
        var badge = UiKit.Icon(panel.transform, null, 260, "Badge");
        badge.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(260, 260), new Vector2(0, -150), new Vector2(0.5f, 1f));
        // The two unlocks stand at 30% and 70% of the width, 258 and 602 of 860 units. Each icon
        // has a parent object, and the manager is given both.
        var unlockParent = UiKit.Rect("Unlock", panel.transform).Place(new Vector2(0.3f, 0f), new Vector2(180, 180), new Vector2(0, 200));
        var unlock = UiKit.Icon(unlockParent, null, 160, "Image");
        var nextParent = UiKit.Rect("NextUnlock", panel.transform).Place(new Vector2(0.7f, 0f), new Vector2(180, 180), new Vector2(0, 200));
        var next = UiKit.Icon(nextParent, null, 160, "Image");
        var button = UiKit.Button(panel.transform, atlas, "OK", UiKit.Accent, 56f, "OkButton");
        button.isDefault = true;
        button.transform.Cast().Place(new Vector2(0.5f, 0f), new Vector2(360, 130), new Vector2(0, 40), new Vector2(0.5f, 0f));
        var manager = panel.gameObject.AddComponent<RankUpScreenManager>(m =>
        {
            m.rankImage = badge;
            m.unlockImage = unlock;
            m.unlockImageParent = unlockParent.gameObject;
            m.nextUnlockImage = next;
            m.nextUnlockImageParent = nextParent.gameObject;
        });
        button.onClick.AddListener(manager.OnContinueButtonPressed);
        return manager;
    }

    /// <summary>
    /// Moves a group's alpha towards on or off, starting from its present value. If a part at alpha
    /// 0.5 is told to show, it holds 0.5 until the ramp passes that, then rises, so an interrupted
    /// fade never jumps. Interaction and raycasts switch on the first sample, not at the end: a
    /// part that is fading out can no longer be pressed.
    /// </summary>
    private static void Fade(Animator a, string path, float target, float t, float seconds, bool interactive)
    {
        var g = a.GroupAt(path);
        if (g == null) return;
        float u = Mathv.Clamp01(t / seconds);
        g.alpha = target > 0.5f ? MathF.Max(g.alpha, u) : MathF.Min(g.alpha, 1f - u);
        bool on = target > 0.5f;
        g.interactable = on;
        g.blocksRaycasts = on;
    }

    private static void Pop(Animator a, string path, float t, float seconds)
    {
        var bone = a.Bone(path);
        if (bone == null) return;
        // Scale goes from 0.6 to 1 and overshoots slightly before settling, as the ease passes 1
        // on its way. At t = 0 the ease gives 0, hence 0.6; from t = seconds on it gives 1, hence
        // full size.
        float s = Mathv.EaseOutBack(Mathv.Clamp01(t / seconds), 1.6f);
        bone.localScale = new Vector3(0.6f + 0.4f * s, 0.6f + 0.4f * s, 1f);
    }

    private static AnimatorController BuildAnimator()
    {
        // CollectActiveBool starts at 1, so the collect buttons appear with the screen itself and
        // are hidden only when the control clears it. The other parameters start off.
        var c = new AnimatorController("EndScreen")
            .AddParameter(EndScreenControl.ActiveBool, AnimatorParameterType.Bool)
            .AddParameter(EndScreenControl.CollectActiveBool, AnimatorParameterType.Bool, 1f)
            .AddParameter(EndScreenControl.ContinueButtonActiveBool, AnimatorParameterType.Bool)
            .AddParameter(EndScreenControl.HasUnlockBool, AnimatorParameterType.Bool)
            .AddParameter(EndScreenControl.NewUnlockActiveBool, AnimatorParameterType.Bool)
            .AddParameter(EndScreenControl.RankUpScreenActiveBool, AnimatorParameterType.Bool)
            .AddParameter(EndScreenControl.StatisticsActiveBool, AnimatorParameterType.Bool)
            .AddParameter(EndScreenControl.LeagueUpTrigger, AnimatorParameterType.Trigger);

        var baseLayer = c.AddLayer("Base");
        // The empty path is the root, the object that carries the animator. Its group covers
        // everything below, so layers that do not test ActiveBool still show nothing while the
        // screen is hidden.
        var hidden = baseLayer.AddState("Hidden", new AnimationClip("EndHidden", 0.3f, sample: (a, t) => Fade(a, "", 0f, t, 0.3f, false)));
        var shown = baseLayer.AddState("Shown", new AnimationClip("EndShown", 0.45f, sample: (a, t) =>
        {
            Fade(a, "", 1f, t, 0.3f, true);
            Pop(a, "Safe/" + CardPath, t, 0.45f);
        }));
        hidden.AddTransition(shown, conditions: AnimatorController.If(EndScreenControl.ActiveBool));
        shown.AddTransition(hidden, conditions: AnimatorController.IfNot(EndScreenControl.ActiveBool));

        // Two conditions: the row shows only while the screen is active and rewards are still to
        // be collected; losing either one hides it.
        AddToggleLayer(c, "Collect", "Safe/" + CollectPath, 0.3f, AnimatorController.If(EndScreenControl.ActiveBool), AnimatorController.If(EndScreenControl.CollectActiveBool));
        AddToggleLayer(c, "Continue", "Safe/" + ContinuePath, 0.3f, AnimatorController.If(EndScreenControl.ContinueButtonActiveBool));
        // The statistics wait until the unlock reveal is over.
        AddToggleLayer(c, "StatsButton", "Safe/" + ContinuePath + "/StatsButton", 0.3f, AnimatorController.IfNot(EndScreenControl.NewUnlockActiveBool));
        AddToggleLayer(c, "RankUp", "Safe/" + RankUpPath, 0.3f, AnimatorController.If(EndScreenControl.RankUpScreenActiveBool));
        AddToggleLayer(c, "Reveal", "Safe/" + RevealPath, 0.35f, AnimatorController.If(EndScreenControl.NewUnlockActiveBool));
        // The rank card steps aside for the reveal, so its rows do not show through under the reveal's labels.
        AddToggleLayer(c, "CardBehindReveal", "Safe/" + CardPath, 0.35f, pop: false, AnimatorController.IfNot(EndScreenControl.NewUnlockActiveBool));
        // Only the card pops: the panel's dim covers the whole screen from the first frame, so the
        // end screen's buttons cannot be hit around it while it grows.
        AddToggleLayer(c, "Statistics", "Safe/" + StatisticsUI.PanelName, 0.3f, pop: true, "Safe/" + StatisticsUI.PanelName + "/Card", AnimatorController.If(EndScreenControl.StatisticsActiveBool));

        var league = c.AddLayer("LeagueUp");
        // Has no clip, so nothing poses the banner while idle. It stays hidden because the
        // league-up clip ends with its alpha at 0.
        var idle = league.AddState("Idle", null);
        var clip = new AnimationClip("LeagueUp", LeagueUpSeconds, sample: SampleLeagueUp)
            .AddEvent(0f, nameof(EndScreenSounds.LeagueUpFanfare))
            .AddEvent(LeagueUpSwapSeconds, EndScreenControl.AnimationTransitionEvent);
        var up = league.AddState("LeagueUp", clip);
        // A trigger is used up by the transition it starts, so one trigger plays one banner.
        idle.AddTransition(up, conditions: AnimatorController.If(EndScreenControl.LeagueUpTrigger));
        // Exit time 1 is the clip's full length: the banner always plays to its end, and its swap
        // event is reached before the layer returns to Idle.
        up.AddTransition(idle, hasExitTime: true, exitTime: 1f);
        return c;
    }

    /// <summary>A layer that shows the element while every condition holds and hides it otherwise.</summary>
    private static void AddToggleLayer(AnimatorController c, string name, string path, float seconds, params AnimatorCondition[] showWhen)
        => AddToggleLayer(c, name, path, seconds, true, showWhen);

    /// <summary>
    /// The pop lands on the same element that fades. Pass pop as false where another layer already
    /// scales the element, as with the card, which the base layer pops; two layers would otherwise
    /// write the same scale.
    /// </summary>
    private static void AddToggleLayer(AnimatorController c, string name, string path, float seconds, bool pop, params AnimatorCondition[] showWhen)
        => AddToggleLayer(c, name, path, seconds, pop, path, showWhen);

    /// <summary>As above, with the pop on <paramref name="popPath"/> (a part of the element) while the whole element fades.</summary>
    private static void AddToggleLayer(AnimatorController c, string name, string path, float seconds, bool pop, string popPath, params AnimatorCondition[] showWhen)
    {
        // The layer starts in its off state, so even an element whose conditions hold from the
        // beginning comes in through a fade.
        var layer = c.AddLayer(name);
        var off = layer.AddState(name + "Off", new AnimationClip(name + "Off", seconds, sample: (a, t) => Fade(a, path, 0f, t, seconds, false)));
        // The pop runs longer than the fade; the clip lasts until it has settled at full size.
        float popSeconds = seconds * 1.3f;
        var on = layer.AddState(name + "On", new AnimationClip(name + "On", pop ? popSeconds : seconds, sample: (a, t) =>
        {
            Fade(a, path, 1f, t, seconds, true);
            if (pop) Pop(a, popPath, t, popSeconds);
        }));
        // All conditions sit on one transition and must hold together to show the element. Hiding
        // needs a separate transition for each, with the condition inverted, so that any single
        // failure is enough. Only If and IfNot conditions belong here, because the inversion knows
        // no other mode.
        off.AddTransition(on, conditions: showWhen);
        foreach (var cond in showWhen)
            on.AddTransition(off, conditions: new AnimatorCondition(cond.parameter, cond.mode == AnimatorConditionMode.If ? AnimatorConditionMode.IfNot : AnimatorConditionMode.If));
    }

    /// <summary>
    /// Places every part of the banner from the clip time alone, with nothing carried from frame to
    /// frame, so a dropped frame changes no path. A missing part is skipped; a missing root or
    /// group ends the pose at once.
    /// </summary>
    private static void SampleLeagueUp(Animator a, float t)
    {
        var root = a.Bone("Safe/" + LeagueUpPath);
        var g = root?.GetComponent<CanvasGroup>();
        if (root == null || g == null) return;
        float fadeIn = Mathv.Clamp01(t / 0.25f);
        // Stays at 1 until 0.45 s before the end. At t = 2.4, (2.4 - 2.15) / 0.45 is about 0.56,
        // so the alpha is about 0.44; at 2.6 it is 0.
        float fadeOut = 1f - Mathv.Clamp01((t - (LeagueUpSeconds - 0.45f)) / 0.45f);
        g.alpha = MathF.Min(fadeIn, fadeOut);

        var ribbon = a.Bone("Safe/" + LeagueUpPath + "/Ribbon");
        if (ribbon != null)
        {
            // The ribbon grows from nothing between 0.1 and 0.55 s; the badge follows from 0.3 to
            // 0.8 s, so the two land one after the other.
            float s = Mathv.EaseOutBack(Mathv.Clamp01((t - 0.1f) / 0.45f), 2.2f);
            ribbon.localScale = new Vector3(s, s, 1f);
        }
        var badge = a.Bone("Safe/" + LeagueUpPath + "/Badge");
        if (badge != null)
        {
            // The second factor makes the badge breathe by 4% either way for as long as the banner
            // lasts. The tilt below starts with a swing of up to 10 degrees and dies away evenly
            // to none at the clip's end.
            float s = Mathv.EaseOutBack(Mathv.Clamp01((t - 0.3f) / 0.5f), 1.8f) * (1f + 0.04f * MathF.Sin(t * 7f));
            badge.localScale = new Vector3(s, s, 1f);
            badge.localRotation = Mathv.Euler(0f, 0f, 10f * MathF.Sin(t * 3.2f) * (1f - Mathv.Clamp01(t / LeagueUpSeconds)));
        }
        var flash = a.Bone("Safe/" + LeagueUpPath + "/Flash")?.GetComponent<Image>();
        if (flash != null) flash.color = Color.white.WithAlpha(0.45f * (1f - Mathv.Clamp01(t / 0.5f)));

        var confetti = a.Bone("Safe/" + LeagueUpPath + "/Confetti");
        if (confetti == null) return;
        for (int i = 0; i < confetti.childCount; i++)
        {
            var piece = (RectTransform)confetti.GetChild(i);
            // Each piece has its own direction and speed, the same every time.
            float angle = i * 2.39996f;
            // Gives speeds from 700 to 1300 in steps of 60, in an order that looks random but is
            // fixed by the index: piece 0 gets 700, piece 1 gets 97 % 11 = 9 steps, 1240, and
            // piece 2 gets 7 steps, 1120.
            float speed = 700f + (i * 97 % 11) * 60f;
            // The burst waits 0.15 s; until then u is 0, the pieces sit stacked at the centre and
            // the scale below hides them.
            float u = MathF.Max(0f, t - 0.15f);
            // Squeezing the vertical part and adding 0.5 tilts the burst upwards: it runs from
            // -0.3 to 1.3.
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle) * 0.8f + 0.5f);
            // The outward part peaks at u = 1 / 1.4, about 0.7 s, at roughly 0.42 × speed, and
            // then shrinks as if by air drag. The second term is the fall, which grows with the
            // square of time and wins in the end.
            var pos = dir * speed * u * MathF.Exp(-1.4f * u) * 1.6f + new Vector2(0f, -420f * u * u);
            piece.anchoredPosition = pos;
            piece.localRotation = Mathv.Euler(0f, 0f, angle * 57f + t * (200f + i * 13f));
            float sc = u <= 0f ? 0f : 1f;
            piece.localScale = new Vector3(sc, sc, 1f);
        }
    }
}

/// <summary>The end screen's animation sounds, called by its animator's events.</summary>
public sealed class EndScreenSounds : Behaviour
{
    /// <summary>
    /// The league-up clip calls this at time 0 through nameof, so a rename in code carries over to
    /// the event. With no AudioManager instance the banner simply plays without sound.
    /// </summary>
    public void LeagueUpFanfare() => AudioManager.Instance?.PlayAudio(SoundTags.Win, AudioManager.AudioType.SFX);
}
