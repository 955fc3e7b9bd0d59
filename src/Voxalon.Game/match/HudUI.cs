/*
 * Builds the match HUD's object tree in code and describes its animation as sampled clips. Build
 * lays out the start screen, hints, match display, banner and countdown under one root, then adds
 * the InGameUIManager and hands it the labels and animators made on the way. The HUD's controller
 * sits on that root and finds its canvas groups by path, so the names given to the objects and the
 * paths used in the clips must agree. The countdown, kill counter and size-up badge carry
 * controllers of their own, which scale the object they sit on. The countdown's clip also calls
 * methods by name on components beside its Animator, for the sounds and for its end.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Audio;
using Voxalon.Game.Core;
using Voxalon.Game.Gifts;
using Voxalon.Game.Progression;
using Voxalon.Game.UI;

namespace Voxalon.Game.Match;

/// <summary>
/// The in-match HUD as built into the UI scene's canvas: the start screen with a pulsing "Tap to
/// play", the tutorial hints, the countdown, the score, kills and eliminated counters, and the
/// size-up badge, each with its animation.
/// </summary>
public static class HudUI
{
    /// <summary>
    /// Four steps of 0.8 s: "3", "2", "1" and "GO!". The 0.8 is written out again in
    /// SampleCountdown and in the clip's event times, so changing this number alone moves only the
    /// end of the clip.
    /// </summary>
    public const float CountdownSeconds = 3.2f;
    /// <summary>
    /// These names serve twice: Build names the objects with them, and the HUD's clips look the
    /// same objects up by them. The paths count from the HUD root, so moving one of these objects
    /// under another parent breaks its fade.
    /// </summary>
    private const string StartPath = "Start";
    public const string MatchPath = "Match";
    private const string TutorialPath = "Tutorial";
    private const string TutorialAltPath = "TutorialAlt";

    /// <summary>
    /// The controllers are made once and shared by each HUD that is built. Their samplers therefore
    /// reach objects only through the Animator passed in and keep nothing between calls.
    /// </summary>
    public static readonly AnimatorController HudAnimator = BuildHudAnimator();
    public static readonly AnimatorController CountdownAnimator = BuildCountdownAnimator();
    /// <summary>
    /// The kill counter swells to 1.35 times its size at the middle of the flash.
    /// </summary>
    public static readonly AnimatorController FlashAnimator = BuildFlashAnimator(InGameUIManager.KillFlashTrigger, 1.35f);
    public static readonly AnimatorController BadgeAnimator = BuildBadgeAnimator();

    /// <summary>Builds the HUD under <paramref name="canvas"/> and returns its manager.</summary>
    public static InGameUIManager Build(Transform canvas, IconAtlas atlas)
    {
        var root = UiKit.Rect("HUD", canvas).Stretch();
        root.gameObject.AddComponent<SafeAreaFitter>();

        // Start screen.
        var start = UiKit.Rect(StartPath, root).Stretch();
        start.gameObject.tag = InGameUIManager.PreGameUITag;
        // This group's alpha is what the Start and Hide layers of the HUD's controller write.
        start.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        // Its title and buttons keep their designed places together in a small window or at a large UI scale.
        start.gameObject.AddComponent<ReferenceFrame>();
        var title = UiKit.Label(start, "VOXALON", 150, Color.white, outline: 12f, name: "Title");
        title.shadowOffset = new Vector2(0, -12);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1040, 200), new Vector2(0, -330));
        var sub = UiKit.Label(start, "Last one standing wins!", 52, Color.white, outline: 6f, name: "Subtitle");
        sub.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000, 80), new Vector2(0, -500));
        var tap = UiKit.Panel(start, atlas, UiKit.Accent, pressable: true, name: "TapToPlay");
        tap.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(620, 150), new Vector2(0, 330));
        // The insets run left, bottom, right, top, as the labels below also show. Here 20 at the
        // bottom against 6 at the top leaves a label 124 high on the 150 panel, with its centre 7
        // above the panel's.
        UiKit.Label(tap.transform, "TAP TO PLAY", 64, Color.white, outline: 6f).rectTransform.Stretch(10, 20, 10, 6);

        // Tutorial hints.
        var hint = Hint(root, atlas, TutorialPath, ModeHint(GameMode.Standard));
        Hint(root, atlas, TutorialAltPath, HiddenDoorFirstHint);

        // The match display.
        var match = UiKit.Rect(MatchPath, root).Stretch();
        match.gameObject.AddComponent<ReferenceFrame>(f => f.referenceSize = CurrencyUI.TopRowReference);
        // Starting at alpha 0 matters: the controller's Off state only ever lowers the alpha, so a
        // display that began visible would be seen fading out over the start screen.
        match.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; });

        var scorePanel = UiKit.Panel(match, atlas, UiKit.Ink.WithAlpha(0.55f), name: "ScorePanel");
        scorePanel.rectTransform.Place(new Vector2(0f, 1f), new Vector2(330, 120), new Vector2(36, -36));
        var star = UiKit.Icon(scorePanel.transform, atlas.star, 84);
        star.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(84, 84), new Vector2(22, 0), new Vector2(0f, 0.5f));
        var score = UiKit.Label(scorePanel.transform, "0", 72, Color.white, TextAnchor.MiddleLeft, outline: 5f, name: "Score");
        // The left inset clears the icon: 22 margin + 84 icon + 18 gap = 124. The two counters
        // below follow the same sum with their smaller icons, 22 + 64 + 18 = 104 and 22 + 80 + 18
        // = 120, so a new icon size needs a new inset.
        score.rectTransform.Stretch(124, 6, 16, 6);

        var kills = UiKit.Panel(match, atlas, UiKit.Ink.WithAlpha(0.55f), name: "Kills");
        kills.rectTransform.Place(new Vector2(0f, 1f), new Vector2(230, 100), new Vector2(36, -172));
        var killIcon = UiKit.Icon(kills.transform, atlas.cross, 64);
        killIcon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(64, 64), new Vector2(22, 0), new Vector2(0f, 0.5f));
        var killCount = UiKit.Label(kills.transform, "0", 60, Color.white, TextAnchor.MiddleLeft, outline: 5f, name: "KillCount");
        killCount.rectTransform.Stretch(104, 6, 12, 6);
        var killAnim = kills.gameObject.AddComponent<Animator>(a => a.controller = FlashAnimator);

        var elim = UiKit.Panel(match, atlas, UiKit.Ink.WithAlpha(0.55f), name: "Eliminated");
        elim.rectTransform.Place(new Vector2(1f, 1f), new Vector2(360, 150), new Vector2(-36, -36));
        var lastAlive = UiKit.Icon(elim.transform, atlas.heart, 80, "LastAlive");
        lastAlive.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80, 80), new Vector2(22, 0), new Vector2(0f, 0.5f));
        var elimTitle = UiKit.Label(elim.transform, "Eliminated", 38, Color.white.WithAlpha(0.85f), TextAnchor.UpperLeft, name: "Title");
        // Title and number share the 150-high panel by their insets: the title keeps 70 free below
        // it and the number keeps 56 free above it. Their boxes overlap slightly, and the upper
        // and lower text anchors hold the words apart.
        elimTitle.rectTransform.Stretch(120, 70, 12, 14);
        var elimNumber = UiKit.Label(elim.transform, "0/0", 64, Color.white, TextAnchor.LowerLeft, outline: 5f, name: "Number");
        elimNumber.rectTransform.Stretch(120, 10, 12, 56);

        var badge = UiKit.Label(match, "SIZE UP!", 96, UiKit.Gold, outline: 9f, name: "SizeUp");
        badge.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900, 140), new Vector2(0, -360));
        // The badge's Idle state has no clip and so writes no scale. Without this zero the badge
        // would stand on the screen until the first size-up.
        badge.rectTransform.localScale = Vector3.Zero;
        var badgeAnim = badge.gameObject.AddComponent<Animator>(a => a.controller = BadgeAnimator);

        BuildFeed(match, atlas);
        BuildFuse(match, atlas);
        BuildCaptions(match, atlas);
        // The banner lives outside the match display, which hides the moment the match ends.
        BuildBanner(root, atlas);

        // Countdown (outside the match display, so it shows before "Active").
        var count = UiKit.Label(root, "", 300, Color.white, outline: 16f, name: "Countdown");
        count.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 400), new Vector2(0, 220));
        // Zero for the same reason as the badge: nothing writes the scale until the countdown is
        // triggered.
        count.rectTransform.localScale = Vector3.Zero;
        var countAnim = count.gameObject.AddComponent<Animator>(a => a.controller = CountdownAnimator);
        // This Animator has to be on the root, because its clips name Start, Match and the two
        // hints as children of the object it sits on.
        var hudAnim = root.gameObject.AddComponent<Animator>(a => a.controller = HudAnimator);
        // The manager comes after the parts it refers to, since its set-up needs the finished
        // labels and the three other animators.
        var manager = root.gameObject.AddComponent<InGameUIManager>(m =>
        {
            m.anim = hudAnim;
            m.countdownNumber = countAnim;
            m.killAnim = killAnim;
            m.sizeUpBadge = badgeAnim;
            m.scoreText = score;
            m.killCount = killCount;
            m.eliminatedTitleText = elimTitle;
            m.eliminatedNumberText = elimNumber;
            m.lastAliveImage = lastAlive;
            m.raceToBottomSprite = atlas.arrowDown;
            m.KillsUIParent = kills.gameObject;
            m.tutorialText = hint;
        });
        // Both components belong on the countdown's own object, beside the Animator whose clip
        // events name their methods. The callback also holds the manager, which is how the end of
        // the count gets back to it.
        count.gameObject.AddComponent<CountdownParentAnimationCallback>(c => c.parentAnim = manager);
        count.gameObject.AddComponent<CountdownSounds>();
        return manager;
    }

    /// <summary>The feed of eliminations: lines down the right edge, under the pause button.</summary>
    private static void BuildFeed(RectTransform match, IconAtlas atlas)
    {
        var feedRoot = UiKit.Rect("Feed", match);
        // Rows are 64 apart and 56 high, which leaves a gap of 8. Three visible lines make the
        // feed 192 high, with rows at 0, -64 and -128.
        feedRoot.Place(new Vector2(1f, 1f), new Vector2(620, EliminationFeed.VisibleLines * 64), new Vector2(-36, -340), new Vector2(1f, 1f));
        var feed = feedRoot.gameObject.AddComponent<EliminationFeed>();
        for (int i = 0; i < EliminationFeed.VisibleLines; i++)
        {
            var line = UiKit.Panel(feedRoot, atlas, UiKit.Ink.WithAlpha(0.6f), name: "Line" + i);
            line.rectTransform.Place(new Vector2(1f, 1f), new Vector2(620, 56), new Vector2(0, -i * 64), new Vector2(1f, 1f));
            var group = line.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; });
            var text = UiKit.Label(line.transform, "", 34, Color.white, TextAnchor.MiddleRight, outline: 3f, name: "Text");
            text.rectTransform.Stretch(18, 4, 22, 4);
            // Index 0 is the top row, and EliminationFeed puts its newest entry there; filling the
            // arrays in another order would turn the feed upside down. The feed skips null
            // entries, so the arrays may be filled after the component is added.
            feed.lines[i] = text;
            feed.lineGroups[i] = group;
        }
    }

    /// <summary>The line that shows what the player would hear: bumps, powerups, the bomb.</summary>
    private static void BuildCaptions(RectTransform match, IconAtlas atlas)
    {
        var panel = UiKit.Panel(match, atlas, UiKit.Ink.WithAlpha(0.6f), name: "Captions");
        panel.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(760, 84), new Vector2(0, 300), new Vector2(0.5f, 0f));
        // Hidden at first, or an empty dark strip would appear as soon as the match display fades
        // in.
        var group = panel.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; });
        var text = UiKit.Label(panel.transform, "", 44, Color.white, outline: 4f, name: "Text");
        text.rectTransform.Stretch(16, 6, 16, 6);
        panel.gameObject.AddComponent<SoundCaptions>(c => { c.text = text; c.group = group; });
    }

    /// <summary>The bomb's fuse as the player reads it: a ring that burns down around the seconds left.</summary>
    private static void BuildFuse(RectTransform match, IconAtlas atlas)
    {
        var fuse = UiKit.Rect("BombFuse", match);
        fuse.Place(new Vector2(0.5f, 1f), new Vector2(190, 190), new Vector2(0, -185), new Vector2(0.5f, 1f));
        var group = fuse.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; });
        // The ring is three stacked discs, and later ones are drawn over earlier ones: backing,
        // coloured disc, then the hole. Made in another order, the hole would be covered and the
        // fuse would look like a pie. Insets of 10 and 30 in the 190 square give discs of 170 and
        // 130, so a band 20 wide stays visible.
        var back = UiKit.Icon(fuse, atlas.circle, 190, "Back");
        back.color = UiKit.Ink.WithAlpha(0.7f);
        back.rectTransform.Stretch(0, 0, 0, 0);
        var ring = UiKit.Icon(fuse, atlas.circle, 170, "Ring");
        ring.rectTransform.Stretch(10, 10, 10, 10);
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = Image.Origin.Top;
        // The fill runs anticlockwise from the top. As BombFuseDisplay lowers fillAmount from 1 to
        // 0, the burnt gap therefore opens at the top and grows clockwise, like the hand of a
        // clock.
        ring.fillClockwise = false;
        ring.color = BombFuseDisplay.CalmColor;
        var hole = UiKit.Icon(fuse, atlas.circle, 130, "Hole");
        hole.color = UiKit.Ink;
        hole.rectTransform.Stretch(30, 30, 30, 30);
        // The "10" is never read as a real count: the display remembers -1 as its last number and
        // shows at least 1, so its first visible update writes over this text.
        var seconds = UiKit.Label(fuse, "10", 84, Color.white, outline: 6f, name: "Seconds");
        seconds.rectTransform.Stretch(0, 0, 0, 0);
        fuse.gameObject.AddComponent<BombFuseDisplay>(d => { d.group = group; d.ring = ring; d.secondsText = seconds; });
    }

    /// <summary>The result banner of the player's elimination or win, across the middle of the screen.</summary>
    private static void BuildBanner(RectTransform root, IconAtlas atlas)
    {
        var banner = UiKit.Panel(root, atlas, UiKit.Ink.WithAlpha(0.82f), name: "ResultBanner");
        // Above the middle, where the camera keeps the player: the banner must not hide the moment it names.
        banner.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(860, 250), new Vector2(0, 560));
        // The banner is outside the match display, so that group's alpha does not hide it; it
        // needs its own zero to stay off the start screen.
        var group = banner.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; });
        var title = UiKit.Label(banner.transform, "", 104, UiKit.Gold, outline: 9f, name: "Title");
        // In the 250-high panel the title takes the 145 between its insets of 95 below and 10
        // above. The place line gets the 86 beneath it.
        title.rectTransform.Stretch(20, 95, 20, 10);
        var place = UiKit.Label(banner.transform, "", 60, Color.white, outline: 5f, name: "Place");
        place.rectTransform.Stretch(20, 14, 20, 150);
        banner.gameObject.AddComponent<MatchMoments>(m => { m.banner = banner.rectTransform; m.bannerGroup = group; m.titleText = title; m.placeText = place; });
    }

    /// <summary>The hint of the first hidden-door matches: the goal, before the rule.</summary>
    public const string HiddenDoorFirstHint = "Find the hidden doors.\nThe first three down take the podium!";

    /// <summary>The rule of a mode in two short lines, for someone who has never played it.</summary>
    public static string ModeHint(GameMode mode) => mode switch
    {
        GameMode.Snake => "Tiles take a few steps to break:\ntheir dots show how many more.",
        GameMode.HiddenDoor => "Only hidden doors lead down.\nFirst three to the podium win!",
        GameMode.BombTag => "Bump someone to pass the bomb.\nDon't hold it when it blows!",
        _ => "Tiles fall when you step on them.\nLast one left on the tower wins!",
    };

    /// <summary>
    /// Makes one hint panel, hidden, and returns its label. The name must be one of the tutorial
    /// paths, since the Tutorial layer fades the panel by it. Both hints stand in the same spot, so
    /// only one is meant to be visible at a time.
    /// </summary>
    private static Text Hint(RectTransform root, IconAtlas atlas, string name, string text)
    {
        var panel = UiKit.Panel(root, atlas, UiKit.Card.WithAlpha(0.92f), name: name);
        panel.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900, 220), new Vector2(0, -260));
        panel.gameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = false; });
        panel.gameObject.AddComponent<FitInParent>();
        var label = UiKit.Label(panel.transform, text, 50, UiKit.Ink);
        label.rectTransform.Stretch(30, 24, 30, 24);
        return label;
    }

    /// <summary>
    /// Each layer runs its own small state machine, driven by the manager's flags. Start and Hide
    /// both write the start screen's alpha, so Hide is added after Start for its zero to have the
    /// last word.
    /// </summary>
    private static AnimatorController BuildHudAnimator()
    {
        // ShownBool starts at 1 so that the controller stays in Shown; starting at 0, it would
        // leave for Hidden at once.
        var c = new AnimatorController("HUD")
            .AddParameter(InGameUIManager.ShownBool, AnimatorParameterType.Bool, 1f)
            .AddParameter(InGameUIManager.ActiveBool, AnimatorParameterType.Bool)
            .AddParameter(InGameUIManager.TutorialActiveBool, AnimatorParameterType.Bool)
            .AddParameter(InGameUIManager.TutorialActiveAltBool, AnimatorParameterType.Bool)
            .AddParameter(InGameUIManager.LimitedOfferActiveBool, AnimatorParameterType.Bool);

        var start = c.AddLayer("Start");
        // One full sine turn fits the 1.2 s loop, so the pulse joins without a jump: scale 1 at 0
        // s, 1.06 at 0.3 s, 0.94 at 0.9 s and 1 again at 1.2 s.
        var shown = start.AddState("Shown", new AnimationClip("StartShown", 1.2f, loop: true, sample: (a, t) =>
        {
            a.SetGroupAlpha(StartPath, 1f);
            var tap = a.Bone(StartPath + "/TapToPlay");
            if (tap != null) { float s = 1f + 0.06f * MathF.Sin(t / 1.2f * MathF.Tau); tap.localScale = new Vector3(s, s, 1f); }
        }));
        var hidden = start.AddState("Hidden", new AnimationClip("StartHidden", 0.25f, sample: (a, t) => a.SetGroupAlpha(StartPath, 1f - t / 0.25f)));
        shown.AddTransition(hidden, conditions: AnimatorController.IfNot(InGameUIManager.ShownBool));
        hidden.AddTransition(shown, conditions: AnimatorController.If(InGameUIManager.ShownBool));

        var match = c.AddLayer("Match");
        // Taking the smaller of the present alpha and the ramp keeps this state from ever
        // brightening the display. Alpha 0 stays 0, where the bare ramp would flash it to 1 on the
        // first frame. If the fade-in is cut short at 0.4, the alpha holds there until the ramp
        // falls to 0.4 at 0.18 s.
        var off = match.AddState("Off", new AnimationClip("MatchOff", 0.3f, sample: (a, t) => a.SetGroupAlpha(MatchPath, MathF.Min(a.GroupAlpha(MatchPath), 1f - t / 0.3f))));
        var on = match.AddState("On", new AnimationClip("MatchOn", 0.3f, sample: (a, t) => a.SetGroupAlpha(MatchPath, t / 0.3f)));
        off.AddTransition(on, conditions: AnimatorController.If(InGameUIManager.ActiveBool));
        on.AddTransition(off, conditions: AnimatorController.IfNot(InGameUIManager.ActiveBool));

        var hide = c.AddLayer("Hide");
        var idle = hide.AddState("Idle", null);
        // No transition leads here, so the state has to be played by its name. It blanks the start
        // screen at once, where Hidden fades it, and gives way to Idle as soon as ShownBool is
        // true.
        var hideState = hide.AddState(InGameUIManager.HideState, new AnimationClip("Hide", 0.2f, sample: (a, t) => a.SetGroupAlpha(StartPath, 0f)));
        hideState.AddTransition(idle, conditions: AnimatorController.If(InGameUIManager.ShownBool));

        var tut = c.AddLayer("Tutorial");
        // Uses the same minimum as the match's Off state, for both hints, as either may be the one
        // just left. Each hint is entered only from here and comes back when its flag drops.
        var none = tut.AddState("None", new AnimationClip("TutorialNone", 0.3f, sample: (a, t) =>
        {
            a.SetGroupAlpha(TutorialPath, MathF.Min(a.GroupAlpha(TutorialPath), 1f - t / 0.3f));
            a.SetGroupAlpha(TutorialAltPath, MathF.Min(a.GroupAlpha(TutorialAltPath), 1f - t / 0.3f));
        }));
        var hint = tut.AddState("Tutorial", new AnimationClip("Tutorial", 0.3f, sample: (a, t) => a.SetGroupAlpha(TutorialPath, t / 0.3f)));
        var hintAlt = tut.AddState("TutorialAlt", new AnimationClip("TutorialAlt", 0.3f, sample: (a, t) => a.SetGroupAlpha(TutorialAltPath, t / 0.3f)));
        none.AddTransition(hint, conditions: AnimatorController.If(InGameUIManager.TutorialActiveBool));
        none.AddTransition(hintAlt, conditions: AnimatorController.If(InGameUIManager.TutorialActiveAltBool));
        hint.AddTransition(none, conditions: AnimatorController.IfNot(InGameUIManager.TutorialActiveBool));
        hintAlt.AddTransition(none, conditions: AnimatorController.IfNot(InGameUIManager.TutorialActiveAltBool));

        GiftScreens.AddOfferLayer(c);
        return c;
    }


    private static AnimatorController BuildCountdownAnimator()
    {
        // The trigger is read only in Idle, and Count has no transition out. The clip's last pose,
        // scale 0, is what keeps the label hidden afterwards.
        var c = new AnimatorController("Countdown").AddParameter(InGameUIManager.CountdownTrigger, AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", null);
        // The events fall on the starts of the four steps, with the manager's callback on the last
        // instant of the clip. They are bound by method name; nameof keeps a rename in step, but a
        // change to the 0.8 s step has to be made here too.
        var clip = new AnimationClip("Countdown", CountdownSeconds, sample: SampleCountdown)
            .AddEvent(0f, nameof(CountdownSounds.Tick))
            .AddEvent(0.8f, nameof(CountdownSounds.Tick))
            .AddEvent(1.6f, nameof(CountdownSounds.Tick))
            .AddEvent(2.4f, nameof(CountdownSounds.Go))
            .AddEvent(CountdownSeconds, nameof(CountdownParentAnimationCallback.AnimationCompletedCallback));
        var count = layer.AddState("Count", clip);
        idle.AddTransition(count, conditions: AnimatorController.If(InGameUIManager.CountdownTrigger));
        return c;
    }

    private static void SampleCountdown(Animator a, float t)
    {
        var text = a.GetComponent<Text>();
        if (text == null) return;
        // The cap matters at the end: at 3.2 s the division gives 4, which must still count as
        // "GO!". Elsewhere, 2.0 s gives step 2, the label "1", with u = 0.5, halfway through that
        // step.
        int step = Math.Min((int)(t / 0.8f), 3);
        float u = (t - step * 0.8f) / 0.8f;
        string label = step switch { 0 => "3", 1 => "2", 2 => "1", _ => "GO!" };
        if (text.text != label) text.text = label;
        text.color = step == 3 ? UiKit.Accent : Color.white;
        // A digit pops in over the first third of its step, holds, and from u = 0.8 shrinks to 0.4
        // before the next starts from 0. "GO!" is full at u = 0.4 and shrinks to nothing between
        // 0.6 and 1. The test on t makes the end exactly 0, whatever rounding does to u.
        float s = t >= CountdownSeconds ? 0f : step == 3 ? Mathv.EaseOutBack(MathF.Min(u * 2.5f, 1f), 2.5f) * (1f - Mathv.EaseInCubic(Mathv.Clamp01((u - 0.6f) / 0.4f))) : Mathv.EaseOutBack(MathF.Min(u * 3f, 1f), 2.2f) * (u > 0.8f ? 1f - (u - 0.8f) * 3f : 1f);
        a.transform.localScale = new Vector3(s, s, 1f);
    }

    private static AnimatorController BuildFlashAnimator(string trigger, float peak)
    {
        var c = new AnimatorController("Flash").AddParameter(trigger, AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", null);
        var flash = layer.AddState("Flash", new AnimationClip("Flash", 0.35f, sample: (a, t) =>
        {
            float u = t / 0.35f;
            // Half a sine wave: scale 1 at the start, the peak at 0.175 s, and 1 again at 0.35 s,
            // so the counter is left at its normal size.
            float s = 1f + (peak - 1f) * MathF.Sin(u * MathF.PI);
            a.transform.localScale = new Vector3(s, s, 1f);
        }));
        // Flash has no way back to Idle, so the transition must start from any state; one from
        // Idle alone would work for the first kill only.
        layer.AddAnyStateTransition(flash, true, AnimatorController.If(trigger));
        return c;
    }

    private static AnimatorController BuildBadgeAnimator()
    {
        var c = new AnimatorController("SizeUpBadge").AddParameter(InGameUIManager.SizeUpTrigger, AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", null);
        var pop = layer.AddState("Pop", new AnimationClip("Pop", 1.1f, sample: (a, t) =>
        {
            // Pops in with an overshoot until 0.25 s, holds full size until 0.85 s, then shrinks
            // evenly: 0.5 at 0.975 s and 0 at 1.1 s. Ending at 0 hides the badge again, as no
            // other state does.
            float s = t < 0.25f ? Mathv.EaseOutBack(t / 0.25f, 2.6f) : t > 0.85f ? 1f - (t - 0.85f) / 0.25f : 1f;
            a.transform.localScale = new Vector3(s, s, 1f);
        }));
        layer.AddAnyStateTransition(pop, true, AnimatorController.If(InGameUIManager.SizeUpTrigger));
        return c;
    }
}

/// <summary>The countdown's ticks and its "go", played from the countdown's clip events.</summary>
public sealed class CountdownSounds : Behaviour
{
    /// <summary>
    /// Without an AudioManager the count simply runs silent; the clip and its final callback do not
    /// depend on the sound.
    /// </summary>
    public void Tick() => AudioManager.Instance?.PlayAudio(SoundTags.Countdown, AudioManager.AudioType.SFX);
    public void Go() => AudioManager.Instance?.PlayAudio(SoundTags.Go, AudioManager.AudioType.SFX);
}
