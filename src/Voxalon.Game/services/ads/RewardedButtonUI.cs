/*
 * Assembles the object tree and components of a rewarded-video button and defines the one animator
 * controller that such buttons share. Build creates the rects, graphics, look, button logic and
 * icon manager, then binds the press to the logic. The controller holds no reference to a
 * particular button: its clips find the RewardedButtonLook beside the Animator they are sampled
 * for and pass it values. RewardedADButton drives the controller through its bool parameters, so
 * their names are taken from its constants. The loading picture is painted on first use and kept
 * on the host.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.UI;

namespace Voxalon.Game.Services.Ads;

/// <summary>
/// Builds a rewarded-video button in the house style: a pressable rounded button with a bold
/// label and a round badge on its right holding the video icon when a video is ready, or a
/// spinning loading indicator while one loads. It greys out when no video can be shown, squashes
/// when pressed, and hides with "Active".
/// </summary>
public static class RewardedButtonUI
{
    public static readonly Vector2 DefaultSize = new(560, 170);
    public const float FadeSeconds = 0.2f;
    public const float GreySeconds = 0.15f;
    public const float SquashSeconds = 0.08f;
    public const float ReleaseSeconds = 0.3f;

    /// <summary>
    /// One controller serves the buttons, since per-button state lives in their Animator and
    /// RewardedButtonLook components. Its clips must therefore not capture anything that belongs to
    /// a single button.
    /// </summary>
    public static readonly AnimatorController Animator = BuildAnimator();

    /// <summary>
    /// A rewarded button under <paramref name="parent"/> (centred, <see cref="DefaultSize"/> unless
    /// <paramref name="size"/> is given). Its press is bound to <see cref="RewardedADButton.OnButtonClicked"/>;
    /// subscribe to <see cref="RewardedADButton.RewardedADCompleted"/> to pay the reward.
    /// </summary>
    public static RewardedADButton Build(Transform parent, IconAtlas atlas, string label, Color color, string adLocation, bool singleUse = false,
        Vector2? size = null, float fontSize = 60f, string name = "RewardedButton")
    {
        var root = UiKit.Rect(name, parent);
        root.sizeDelta = size ?? DefaultSize;
        var group = root.gameObject.AddComponent<CanvasGroup>();

        // Showing and hiding scale this rect while squashing scales the body inside it, so the two
        // effects multiply instead of overwriting each other's localScale.
        var content = UiKit.Rect("Content", root).Stretch();
        var body = UiKit.Panel(content, atlas, color, pressable: true, name: "Body", raycast: true);
        body.rectTransform.Stretch();
        var button = body.gameObject.AddComponent<Button>();
        // The badge follows the button's height up to a limit of 120: the default height of 170
        // gives min(126, 120) = 120, a height of 120 gives 76. A height of 44 or less would leave
        // no positive size.
        float badgeSize = MathF.Min(root.sizeDelta.Y - 44f, 120f);
        var text = UiKit.Label(body.transform, label, fontSize, Color.white, outline: 5f);
        // The margin of badgeSize + 30 keeps the text off the badge: by default the badge takes 20
        // + 120 = 140 from the right edge, and the margin is 150.
        text.rectTransform.Stretch(22, 18, badgeSize + 30, 6);

        var badge = UiKit.Icon(body.transform, atlas.circle, badgeSize, "Badge");
        badge.color = UiKit.Ink.WithAlpha(0.22f);
        badge.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(badgeSize, badgeSize), new Vector2(-20, 6), new Vector2(1f, 0.5f));
        // Both icons sit on the badge from the start; the state manager below is handed the two
        // objects together with the button.
        var video = UiKit.Icon(badge.transform, atlas.video, badgeSize * 0.74f, "Video");
        var loading = UiKit.Icon(badge.transform, SpinnerSprite(GameHost.Current), badgeSize * 0.66f, "Loading");
        loading.gameObject.AddComponent<UiSpinner>();

        // Unscaled time keeps the fades and the press moving while the game's time is frozen, as
        // it is during a video.
        var anim = root.gameObject.AddComponent<Animator>(a => { a.controller = Animator; a.updateMode = AnimatorUpdateMode.UnscaledTime; });
        root.gameObject.AddComponent<RewardedButtonLook>(l => { l.group = group; l.content = content; l.body = body; l.label = text; l.badge = badge; l.readyColor = color; });
        // The animator is handed over in the initialiser because SetStatus, which Awake calls,
        // skips a null anim and would leave "Interactable" unset.
        var rewarded = root.gameObject.AddComponent<RewardedADButton>(b => { b.ADLocation = adLocation; b.singleUse = singleUse; b.anim = anim; });
        root.gameObject.AddComponent<SimpleRewardedADButtonStateManager>(m =>
        {
            m.rewardedADButton = rewarded; m.loadingObject = loading.gameObject; m.videoObject = video.gameObject;
        });
        // The button logic is passed as the listener's target, so the static lambda captures
        // nothing.
        button.onClick.AddPersistentListener(rewarded, static b => b.OnButtonClicked());
        return rewarded;
    }

    /// <summary>
    /// Null when the object has no look, in which case the clips do nothing.
    /// </summary>
    private static RewardedButtonLook? Look(Animator a) => a.GetComponent<RewardedButtonLook>();

    private static AnimatorController BuildAnimator()
    {
        // The defaults describe a visible, greyed, unpressed button. "Active" must start at 1
        // because OnButtonClicked refuses a press while it is false.
        var c = new AnimatorController("RewardedButton")
            .AddParameter(RewardedADButton.ActiveBool, AnimatorParameterType.Bool, 1f)
            .AddParameter(RewardedADButton.InteractableBool, AnimatorParameterType.Bool, 0f)
            .AddParameter(RewardedADButton.PressedBool, AnimatorParameterType.Bool, 0f);

        var visibility = c.AddLayer("Visibility");
        var shown = visibility.AddState("Shown", new AnimationClip("Shown", 0.01f, sample: (a, _) => Look(a)?.SetVisibility(1f, false)));
        var hiding = visibility.AddState("Hiding", new AnimationClip("Hiding", FadeSeconds, sample: (a, t) => Look(a)?.SetVisibility(1f - t / FadeSeconds, false)));
        // Nothing leads from here back to Shown: at its end this clip sets visibility 1, the same
        // full size and opacity. Its length and its divisor must stay the same product (0.3 s) for
        // t to map onto 0 to 1.
        var showing = visibility.AddState("Showing", new AnimationClip("Showing", FadeSeconds * 1.5f, sample: (a, t) => Look(a)?.SetVisibility(t / (FadeSeconds * 1.5f), true)));
        shown.AddTransition(hiding, conditions: AnimatorController.IfNot(RewardedADButton.ActiveBool));
        showing.AddTransition(hiding, conditions: AnimatorController.IfNot(RewardedADButton.ActiveBool));
        hiding.AddTransition(showing, conditions: AnimatorController.If(RewardedADButton.ActiveBool));

        var interactable = c.AddLayer("Interactable");
        var greyed = interactable.AddState("Greyed", new AnimationClip("Greyed", 0.01f, sample: (a, _) => Look(a)?.SetGrey(1f)));
        // Grey runs from 1 to 0 here, so halfway, at 0.075 s, the button is half greyed. Greying
        // is the mirror image and ends on the value that Greyed sets.
        var ready = interactable.AddState("Ready", new AnimationClip("Ready", GreySeconds, sample: (a, t) => Look(a)?.SetGrey(1f - t / GreySeconds)));
        var greying = interactable.AddState("Greying", new AnimationClip("Greying", GreySeconds, sample: (a, t) => Look(a)?.SetGrey(t / GreySeconds)));
        greyed.AddTransition(ready, conditions: AnimatorController.If(RewardedADButton.InteractableBool));
        greying.AddTransition(ready, conditions: AnimatorController.If(RewardedADButton.InteractableBool));
        ready.AddTransition(greying, conditions: AnimatorController.IfNot(RewardedADButton.InteractableBool));

        var press = c.AddLayer("Press");
        var rest = press.AddState("Rest", new AnimationClip("Rest", 0.01f, sample: (a, _) => Look(a)?.SetSquash(0f)));
        // "Pressed" stays set for the 0.2 s activation delay, longer than these 0.08 s, so the
        // squash is complete before the release begins.
        var squash = press.AddState("Squash", new AnimationClip("Squash", SquashSeconds, sample: (a, t) => Look(a)?.SetSquash(Mathv.EaseOutCubic(t / SquashSeconds))));
        // Back with a small overshoot: the button springs up a little past its rest.
        var release = press.AddState("Release", new AnimationClip("Release", ReleaseSeconds, sample: (a, t) => Look(a)?.SetSquash(1f - Mathv.EaseOutBack(t / ReleaseSeconds, 3f))));
        rest.AddTransition(squash, conditions: AnimatorController.If(RewardedADButton.PressedBool));
        release.AddTransition(squash, conditions: AnimatorController.If(RewardedADButton.PressedBool));
        squash.AddTransition(release, conditions: AnimatorController.IfNot(RewardedADButton.PressedBool));
        // The only transition driven by time: Rest follows once the release clip has played
        // through. A new press during the release goes straight to Squash instead.
        release.AddTransition(rest, hasExitTime: true, exitTime: 1f);
        return c;
    }

    /// <summary>
    /// Gives the spinner a type of its own, since the host looks its singletons up by type.
    /// </summary>
    private sealed class SpinnerArt(Sprite sprite)
    {
        public readonly Sprite sprite = sprite;
    }

    /// <summary>A ring of dots fading round, painted once per host.</summary>
    public static Sprite SpinnerSprite(GameHost host)
    {
        var art = host.GetSingleton<SpinnerArt>();
        if (art != null) return art.sprite;
        var t = new Texture2D("Spinner", 96, 96);
        var p = new Painter(t);
        const int dots = 10;
        for (int i = 0; i < dots; i++)
        {
            // Clockwise from the top, growing and brightening towards the head of the turn.
            float a = -MathF.PI / 2 - i * MathF.Tau / dots;
            // Falls from 1 at the head to 0.1 at the last dot, so the radius goes from 9 to 4.5
            // and the opacity from 1 to 0.28. The largest dot reaches 36 + 9 = 45 from the centre,
            // inside the 48 available.
            float k = 1f - i / (float)dots;
            p.FillCircle(new Vector2(48, 48) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 36f, 4f + 5f * k, Color.white.WithAlpha(0.2f + 0.8f * k));
        }
        t.Apply();
        art = new SpinnerArt(Sprite.Whole(t));
        host.SetSingleton(art);
        return art.sprite;
    }
}
