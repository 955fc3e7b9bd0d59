/*
 * Assembles the start screen's zone bar and zoom boost button, and an answer popup, entirely in
 * code. Build is the entry point: it needs the HUD and its start screen in the canvas, hangs the
 * bar and button under the start screen, and hands the popup to the HUD as a template. Behaviour
 * lives in the control components, which get their images, labels and buttons assigned here. The
 * popup's look over time comes from one shared animator controller whose clips call SetPopup.
 * ZoomArt paints the button's two icons on first use and keeps them.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Match;
using Voxalon.Game.Powerups;
using Voxalon.Game.Services.Ads;
using Voxalon.Game.UI;

namespace Voxalon.Game.Progression;

/// <summary>
/// The start screen's zoom-out boost button (bottom right) and next-zone bar (under the title),
/// and the enjoying-this-mode popup the HUD creates after a match in a newer mode.
/// </summary>
public static class ZoomProgressUI
{
    public const string ZoomName = "ZoomOut";
    public const string ZoneBarName = "NextZone";
    public const string EnjoyingName = "EnjoyingGameMode";
    /// <summary>
    /// BarInset is taken off both sides of the fill, which makes it 700 by 70 inside the 720 by 90
    /// bar.
    /// </summary>
    public const float BarWidth = 720f, BarHeight = 90f, BarInset = 10f;
    /// <summary>
    /// Each is both a clip's length and the divisor in its sampler, so the easing ends exactly with
    /// the clip; both must stay above zero.
    /// </summary>
    public const float PopupInSeconds = 0.35f, PopupOutSeconds = 0.25f;

    private static readonly Color _zoomColor = Color.FromHex("#5BC0FF");
    private static readonly Color _yes = Color.FromHex("#3DDC84");
    private static readonly Color _meh = Color.FromHex("#FFB020");
    private static readonly Color _no = Color.FromHex("#FF4F6D");

    /// <summary>
    /// One controller serves every popup: the samplers capture nothing and act only on the Animator
    /// passed to them.
    /// </summary>
    public static readonly AnimatorController PopupAnimator = BuildPopupAnimator();

    /// <summary>
    /// Throws when HUD/Start is missing. The popup is not parented to the canvas; the HUD's field
    /// receives it.
    /// </summary>
    public static void Build(Transform canvas, IconAtlas atlas)
    {
        var start = canvas.Find("HUD/Start") ?? throw new InvalidOperationException("The start screen must be built first.");
        var hud = canvas.Find("HUD")!.GetComponent<InGameUIManager>()!;
        var startGroup = start.GetComponent<CanvasGroup>();
        BuildZoneBar(start, atlas, startGroup);
        BuildZoomButton(start, atlas, startGroup);
        hud.enjoyingGameModeObject = BuildEnjoyingPopup(atlas);
    }

    /// <summary>
    /// A region of the start screen that takes clicks: the start screen's own group lets the pointer
    /// through to the field, so the region has its own group that fades with it.
    /// </summary>
    private static RectTransform Region(Transform start, string name, CanvasGroup? startGroup)
    {
        var rt = UiKit.Rect(name, start);
        // Ignoring the parent groups also loses the start screen's fade, so the follower below
        // takes that group as its source.
        rt.gameObject.AddComponent<CanvasGroup>(g => g.ignoreParentGroups = true);
        rt.gameObject.AddComponent<PregameGroupFollower>(f => f.source = startGroup);
        return rt;
    }

    private static void BuildZoneBar(Transform start, IconAtlas atlas, CanvasGroup? startGroup)
    {
        var bar = UiKit.Rect(ZoneBarName, start).Place(new Vector2(0.5f, 1f), new Vector2(BarWidth, BarHeight), new Vector2(0, -610));
        var track = UiKit.Panel(bar, atlas, UiKit.Ink.WithAlpha(0.6f), name: "Track");
        track.rectTransform.Stretch();
        var fill = UiKit.Panel(bar, atlas, UiKit.Accent, pressable: true, name: "Fill");
        fill.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(BarWidth - 2 * BarInset, BarHeight - 2 * BarInset), new Vector2(BarInset, 0), new Vector2(0f, 0.5f));
        var label = UiKit.Label(bar, "NEXT ZONE", 40, Color.white, outline: 5f, name: "Label");
        // The inset of 100 ends the text at 620 of 720, just where the 96 wide star begins (720 -
        // 4 - 96).
        label.rectTransform.Stretch(20, 6, 100, 0);
        var flag = UiKit.Icon(bar, atlas.star, 96, "Goal");
        flag.color = UiKit.Gold;
        flag.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(96, 96), new Vector2(-4, 0), new Vector2(1f, 0.5f));
        bar.gameObject.AddComponent<ProgressNextZoneControl>(c => { c.fillBarImage = fill; c.nextZoneText = label; });
    }

    private static void BuildZoomButton(Transform start, IconAtlas atlas, CanvasGroup? startGroup)
    {
        var region = Region(start, ZoomName, startGroup).Place(new Vector2(1f, 0f), new Vector2(220, 220), new Vector2(-50, 540));
        var rewarded = RewardedButtonUI.Build(region, atlas, "ZOOM OUT", _zoomColor, ZoomOutControl.AdLocation, size: new Vector2(220, 220), fontSize: 34f, name: "Button");
        ((RectTransform)rewarded.transform).Stretch();
        // These lookups rely on the child names RewardedButtonUI gives its button: Content/Body,
        // with Label and Badge inside. Renaming one there breaks the build of this screen.
        var body = rewarded.transform.Find("Content/Body")!;
        var caption = body.Find("Label")!.GetComponent<Text>()!;
        caption.rectTransform.Stretch(8, 16, 8, 160);
        // The video badge becomes a small corner badge; the boost's icon takes the middle.
        var badge = (RectTransform)body.Find("Badge")!;
        // The pivot moves to the centre so that the scaling below shrinks the badge around its
        // corner position. Its size stays as built, and the scale makes its contents shrink along
        // with it.
        badge.Place(new Vector2(1f, 1f), badge.sizeDelta, new Vector2(-30, -30), new Vector2(0.5f, 0.5f));
        badge.localScale = new Vector3(0.45f, 0.45f, 1f);
        var icon = UiKit.Icon(body, ZoomArt.Off.Value, 132, "Icon");
        icon.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(132, 132), new Vector2(0, -18), new Vector2(0.5f, 1f));
        var timer = UiKit.Label(body, "", 40, UiKit.Gold, outline: 5f, name: "Timer");
        // Shares the caption's strip below the icon, so it starts inactive; the control receives
        // both texts.
        timer.rectTransform.Stretch(8, 14, 8, 158);
        timer.gameObject.SetActive(false);

        region.gameObject.AddComponent<ZoomOutControl>(z =>
        {
            z.rewardedAD = rewarded;
            z.adStateManager = rewarded.GetComponent<SimpleRewardedADButtonStateManager>();
            z.button = body.GetComponent<Button>();
            z.image = icon;
            // Reading Value paints the gold icon the first time; later builds get the same sprite.
            z.activeSprite = ZoomArt.On.Value;
            z.timerText = timer;
            z.offerText = caption;
            z.adBadge = badge.gameObject;
        });
    }

    private static GameObject BuildEnjoyingPopup(IconAtlas atlas)
    {
        var go = GameObject.CreateUITemplate(EnjoyingName);
        var root = ((RectTransform)go.transform).Stretch();
        // Starts transparent, so nothing shows before the animator's first sample sets the alpha.
        go.AddComponent<CanvasGroup>(g => g.alpha = 0f);
        // Covers the whole screen and takes raycasts, which keeps clicks from reaching what lies
        // behind the card.
        var backdrop = UiKit.Panel(root, atlas, UiKit.Ink.WithAlpha(0.7f), name: "Backdrop", raycast: true);
        backdrop.sprite = atlas.white;
        backdrop.type = Image.Type.Simple;
        backdrop.rectTransform.Stretch();

        // SetPopup finds the card by this name to scale it. Its 900 height is filled from the top:
        // title 40 to 150, image 170 to 430, mode name 450 to 530, hint to 590, answers 690 to
        // 840.
        var card = UiKit.Panel(root, atlas, UiKit.Card, name: "Card");
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 900), new Vector2(0, 60));
        var title = UiKit.Label(card.transform, "Enjoying this mode?", 68, UiKit.Ink, name: "Title");
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(860, 110), new Vector2(0, -40), new Vector2(0.5f, 1f));
        var badge = UiKit.Icon(card.transform, null, 260, "ModeImage");
        badge.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(260, 260), new Vector2(0, -170), new Vector2(0.5f, 1f));
        var mode = UiKit.Label(card.transform, "", 54, UiKit.Ink.WithAlpha(0.75f), name: "ModeName");
        mode.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(860, 80), new Vector2(0, -450), new Vector2(0.5f, 1f));
        var hint = UiKit.Label(card.transform, "We'll show you more of the modes you like.", 36, UiKit.Ink.WithAlpha(0.55f), name: "Hint");
        hint.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(860, 60), new Vector2(0, -530), new Vector2(0.5f, 1f));

        // Must exist before the answers are made, since each binds its click to it. It shares the
        // object with the Animator, whose closing event calls one of its methods.
        var control = go.AddComponent<EnjoyingGameModeControl>();
        control.anim = go.AddComponent<Animator>(a => a.controller = PopupAnimator);
        control.gameModeImage = badge;
        control.gameModeText = mode;
        control.yesButton = Answer(card.transform, atlas, "YES!", _yes, 270, control, static c => c.OnYesPressed());
        control.mehButton = Answer(card.transform, atlas, "SO-SO", _meh, 0, control, static c => c.OnMehPressed());
        control.noButton = Answer(card.transform, atlas, "NO", _no, -270, control, static c => c.OnNoPressed());
        return go;
    }

    /// <summary>
    /// x counts to the left, as it is negated on placing: 270 puts YES! left of the centre and -270
    /// puts NO right. Buttons 250 wide at steps of 270 leave gaps of 20.
    /// </summary>
    private static Button Answer(Transform card, IconAtlas atlas, string label, Color color, float x, EnjoyingGameModeControl control, Action<EnjoyingGameModeControl> call)
    {
        var b = UiKit.Button(card, atlas, label, color, 52f, label);
        ((RectTransform)b.transform).Place(new Vector2(0.5f, 0f), new Vector2(250, 150), new Vector2(-x, 60), new Vector2(0.5f, 0f));
        // The control is passed as the listener's target and the lambda is static, so no closure
        // ties the click to an object.
        b.onClick.AddPersistentListener(control, call);
        return b;
    }

    /// <summary>
    /// Sets the popup's look for one moment: 0 is hidden, 1 fully shown. The opening ease
    /// overshoots 1, so the alpha is clamped while the scale is not: 1.1 gives alpha 1 and scale
    /// 1.025.
    /// </summary>
    private static void SetPopup(Animator a, float shown)
    {
        var g = a.GetComponent<CanvasGroup>();
        if (g != null)
        {
            g.alpha = Mathv.Clamp01(shown);
            // Answers take presses only when practically fully shown, so the closing clip soon
            // disables them: halfway through, shown is 1 - 0.125 = 0.875.
            g.interactable = shown > 0.99f;
        }
        var card = a.Bone("Card");
        if (card != null)
        {
            float s = Mathv.LerpUnclamped(0.75f, 1f, shown);
            card.localScale = new Vector3(s, s, 1f);
        }
    }

    private static AnimatorController BuildPopupAnimator()
    {
        // Active starts as true (1), so the popup stays in Shown until the control clears it.
        var c = new AnimatorController("EnjoyingGameMode").AddParameter(EnjoyingGameModeControl.ActiveBool, AnimatorParameterType.Bool, 1f);
        var layer = c.AddLayer("Base");
        var shown = layer.AddState("Shown", new AnimationClip("PopupIn", PopupInSeconds,
            sample: (a, t) => SetPopup(a, Mathv.EaseOutBack(Mathv.Clamp01(t / PopupInSeconds), 1.4f))));
        // The event at the clip's last moment reports the end of the fade to the control by method
        // name.
        var gone = layer.AddState("Gone", new AnimationClip("PopupOut", PopupOutSeconds,
                sample: (a, t) => SetPopup(a, 1f - Mathv.EaseInCubic(Mathv.Clamp01(t / PopupOutSeconds))))
            .AddEvent(PopupOutSeconds, nameof(EnjoyingGameModeControl.OnGoneAnimationCompleted)));
        // The only transition: no way leads back from Gone to Shown.
        shown.AddTransition(gone, conditions: AnimatorController.IfNot(EnjoyingGameModeControl.ActiveBool));
        return c;
    }
}

/// <summary>The zoom-out boost's icons, painted once per process: a magnifier zooming out, and the same in gold while it runs.</summary>
public static class ZoomArt
{
    public const int Size = 160;
    private static readonly Color _ink = Color.FromHex("#1E2140");

    public static readonly Lazy<Sprite> Off = new(() => Paint("ZoomOff", Color.white, false));
    public static readonly Lazy<Sprite> On = new(() => Paint("ZoomOn", UiKit.Gold, true));

    /// <summary>
    /// Paints from back to front, so the order of the calls matters: shadow, ink outline, coloured
    /// glass, lens tint, then arrows and dot.
    /// </summary>
    private static Sprite Paint(string name, Color color, bool running)
    {
        var t = new Texture2D(name, Size, Size);
        var p = new Painter(t);
        var c = new Vector2(68, 66);
        // The handle starts about 42 from the centre, within the ring's band, so the union gets
        // one unbroken outline.
        var glass = Shape.Ring(c, 40f, 14f).Union(Shape.Line(new Vector2(98, 96), new Vector2(130, 128), 22f));
        p.Shadow(glass.Grow(6f), 4f, new Vector2(0, 4), _ink.WithAlpha(0.35f));
        p.Fill(glass.Grow(6f), _ink);
        p.Fill(glass, color);
        // Radius 33 is the ring's 40 less half its width of 14, so the tint fills just the
        // opening.
        p.FillCircle(c, 33f, Color.FromHex("#BFE6FF").WithAlpha(0.55f));
        // Four arrows pointing out of the lens: the view widens.
        for (int i = 0; i < 4; i++)
        {
            // The angles are 45, 135, 225 and 315 degrees. For the first, d is about (0.71, 0.71)
            // and the tip lies near (87, 85).
            float a = MathF.PI / 4f + i * MathF.PI / 2f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var n = new Vector2(-d.Y, d.X);
            var tip = c + d * 27f;
            // Each arrow runs from 14 to 27 from the centre, between the dot of radius 6 and the
            // lens edge at 33; n spreads its base 9 to either side.
            var arrow = Shape.Polygon(tip, tip - d * 13f + n * 9f, tip - d * 13f - n * 9f);
            p.Fill(arrow.Grow(2.5f), _ink);
            p.Fill(arrow, running ? UiKit.Gold : Color.white);
        }
        p.FillCircle(c, 6f, _ink);
        if (running) p.FillStar(new Vector2(128, 30), 22f, 9f, 5, Color.white);
        t.Apply();
        return Sprite.Whole(t);
    }
}
