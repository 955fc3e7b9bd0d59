/*
 * Runs the local rewarded video from its first frame to the answer whether it was watched. Create
 * builds the hidden object tree and registers the overlay with the host; Present starts a run and
 * stores the callback; Update advances the clocks and then calls Refresh for the controls and
 * Animate for the advert; Close ends the run and reports the result. The stored callback doubles
 * as the sign that a run is on, so Update and Close do nothing without it. Both drawing methods
 * compute their values from the clocks rather than adding to earlier ones, which lets Present call
 * them for a correct first frame.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.UI;

namespace Voxalon.Game.Services.Ads;

/// <summary>
/// The local SDK's full-screen "video": a dark backdrop over everything, a bouncing little advert
/// for a made-up game, a countdown in real time (the game is frozen while it plays) and a close
/// control. Closing once the countdown is over counts as watched; closing early does not. It lives
/// on its own canvas above every other and survives scene loads. Main thread only.
/// </summary>
public sealed class RewardedVideoOverlay : Behaviour
{
    public const int SortingOrder = 30000;
    public const string SkipText = "Skip";
    public const string CloseText = "Close";
    public const string WatchingCaption = "Watch to the end for your reward";
    public const string RewardedCaption = "Reward earned! Close to collect it";
    public const float IntroSeconds = 0.35f;

    private static readonly Color _closeWaitingColor = UiKit.Ink.WithAlpha(0.8f);

    /// <summary>
    /// Create fills in these references. Refresh and Animate skip the ones that are null, and the
    /// arrays default to empty so that their loops do nothing.
    /// </summary>
    public CanvasGroup? group;
    public RectTransform? stage;
    public Button? closeButton;
    public Text? closeLabel;
    public Image? closeIcon;
    public GameObject? countdownObject;
    public Image? countdownRing;
    public Text? countdownDigit;
    public Image? progressFill;
    public Text? caption;
    public RectTransform? sunburst, hero, heroShadow, title, callToAction;
    public RectTransform[] coins = Array.Empty<RectTransform>();
    public RectTransform[] confetti = Array.Empty<RectTransform>();
    public RectTransform[] sparkles = Array.Empty<RectTransform>();
    public RectTransform[] tiles = Array.Empty<RectTransform>();

    private float _videoSeconds;
    /// <summary>
    /// Restarts at 0 with each Present and decides whether the video counts as watched.
    /// </summary>
    private float _elapsed;
    /// <summary>
    /// Drives the advert's motion and is not reset by Present, so a later run carries on from where
    /// the animation stopped.
    /// </summary>
    private float _clock;
    /// <summary>
    /// The value of _elapsed when the countdown ended, or negative while it has not. Zero cannot
    /// mean "not yet", since a video of 0 seconds finishes at 0.
    /// </summary>
    private float _finishedAt = -1f;
    /// <summary>
    /// Non-null exactly while a run is waiting for its answer; IsShowing relies on this.
    /// </summary>
    private Action<bool>? _onClosed;
    /// <summary>
    /// Set only when this overlay had to supply the event system, so Close never destroys one that
    /// belongs to the scene.
    /// </summary>
    private GameObject? _ownEventSystem;

    /// <summary>True from <see cref="Present"/> until the viewer closes the video.</summary>
    public bool IsShowing => _onClosed != null && gameObject.activeInHierarchy;

    /// <summary>Real seconds the video has been up.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Real seconds the video lasts.</summary>
    public float VideoSeconds => _videoSeconds;

    /// <summary>Real seconds left before the reward is earned.</summary>
    public float SecondsLeft => MathF.Max(0f, _videoSeconds - _elapsed);

    /// <summary>True once the video has played to its end.</summary>
    public bool CountdownFinished => IsShowing && _elapsed >= _videoSeconds;

    /// <summary>The host's video overlay once one was made, else null.</summary>
    public static RewardedVideoOverlay? Of(GameHost host) => host.GetSingleton<RewardedVideoOverlay>() is { } o && o.IsAlive() ? o : null;

    /// <summary>
    /// Takes the overlay off the host so that a destroyed one is not kept as its singleton.
    /// </summary>
    protected override void OnDestroy() => Host.ClearSingleton(this);

    /// <summary>Puts the video up for <paramref name="seconds"/>; <paramref name="closed"/> is told whether it was watched to the end.</summary>
    internal void Present(float seconds, Action<bool> closed)
    {
        // A negative length becomes 0, and such a video is finished from its first frame.
        _videoSeconds = MathF.Max(0f, seconds);
        _elapsed = 0f;
        _finishedAt = -1f;
        _onClosed = closed;
        gameObject.SetActive(true);
        // Without an event system the close control could not be pressed; lend one while showing.
        if (EventSystem.current == null)
        {
            // Made a child of the overlay, so it survives scene loads together with it.
            _ownEventSystem = new GameObject("VideoEventSystem", transform);
            _ownEventSystem.AddComponent<EventSystem>();
        }
        // Draws the start of the new run at once; otherwise the "Close" state of the previous run
        // could remain visible until the next Update.
        Refresh();
        Animate();
    }

    /// <summary>Closes the video (the close control's press).</summary>
    public void Close()
    {
        // A second press finds no callback and stops here, so a run is reported only once.
        if (!IsShowing) return;
        bool watched = _elapsed >= _videoSeconds;
        var closed = _onClosed!;
        // The state is cleared and the object hidden before the callback is called. The callback
        // may then call Present again without this method wiping the new callback or hiding the
        // new run.
        _onClosed = null;
        if (_ownEventSystem != null) GameObject.Destroy(_ownEventSystem);
        _ownEventSystem = null;
        gameObject.SetActive(false);
        closed(watched);
    }

    protected override void Update()
    {
        if (!IsShowing) return;
        // Unscaled, because scaled time does not advance while the game is frozen and the
        // countdown would never end.
        float dt = Host.Time.unscaledDeltaTime;
        _elapsed += dt;
        _clock += dt;
        Refresh();
        Animate();
    }

    private void Refresh()
    {
        // The same test that Close uses, so the caption promises the reward exactly when closing
        // would grant it.
        bool done = _elapsed >= _videoSeconds;
        if (done && _finishedAt < 0f) _finishedAt = _elapsed;
        if (closeLabel != null) closeLabel.text = done ? CloseText : SkipText;
        // Countdown and cross share one place on the control and swap when the video ends. The
        // comparison detects the wrong state, so SetActive is called only on a change.
        if (countdownObject != null && countdownObject.activeSelf == done) countdownObject.SetActive(!done);
        if (closeIcon != null && closeIcon.gameObject.activeSelf != done) closeIcon.gameObject.SetActive(done);
        // Rounding up keeps the digit at 1 or more until the time is really over: 4.2 s left shows
        // 5, 0.1 s shows 1.
        if (countdownDigit != null) countdownDigit.text = ((int)MathF.Ceiling(SecondsLeft)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The ring empties while the bar below fills: after 2 of 5 seconds they stand at 0.6 and
        // 0.4. A video of zero length skips the division and takes the finished values.
        if (countdownRing != null) countdownRing.fillAmount = _videoSeconds > 0f ? SecondsLeft / _videoSeconds : 0f;
        if (progressFill != null) progressFill.fillAmount = _videoSeconds > 0f ? Mathv.Clamp01(_elapsed / _videoSeconds) : 1f;
        if (caption != null)
        {
            caption.text = done ? RewardedCaption : WatchingCaption;
            caption.color = done ? UiKit.Gold : Color.white.WithAlpha(0.8f);
        }
        if (closeButton != null && closeButton.targetGraphic is { } g) g.color = done ? UiKit.Accent : _closeWaitingColor;
        // The scale is 1 until the end is reached, then drops to 0.7 and springs back past 1 to
        // rest within 0.3 s.
        if (closeButton != null)
        {
            // The control pops once as it turns into "Close".
            float pop = _finishedAt < 0f ? 1f : Mathv.LerpUnclamped(0.7f, 1f, Mathv.EaseOutBack(Mathv.Clamp01((_elapsed - _finishedAt) / 0.3f)));
            closeButton.transform.localScale = new Vector3(pop, pop, 1f);
        }
    }

    private void Animate()
    {
        // The fade and the growth of the card from 0.86 share this 0 to 1 ramp. It follows
        // _elapsed and so replays with every run, whereas the motion below follows _clock.
        float intro = Mathv.Clamp01(_elapsed / IntroSeconds);
        if (group != null) group.alpha = Mathv.EaseOutCubic(intro);
        if (stage != null) Scale(stage, Mathv.LerpUnclamped(0.86f, 1f, Mathv.EaseOutBack(intro)));
        float t = _clock;
        if (sunburst != null) sunburst.localRotation = Mathv.Euler(0f, 0f, t * 18f);

        // The hero hops on the tiles: a parabola per hop, squashed on landing, stretched in the air.
        const float hopSeconds = 0.8f;
        // The fraction of the current hop: at t = 1 s, 1 / 0.8 = 1.25 gives 0.25. The parabola
        // then yields a height of 4 * 0.25 * 0.75 = 0.75; it is 0 at both ends and peaks at 1
        // halfway.
        float phase = t / hopSeconds % 1f;
        float height = 4f * phase * (1f - phase);
        // Vertical stretch goes from 0.78 on the ground to 1.1 at a quarter of the height, then
        // eases to 1 at the top. Both branches give 1.1 at 0.25, so there is no jump.
        float sy = height < 0.25f ? Mathv.LerpUnclamped(0.78f, 1.1f, height / 0.25f) : Mathv.LerpUnclamped(1.1f, 1f, (height - 0.25f) / 0.75f);
        if (hero != null)
        {
            hero.anchoredPosition = new Vector2(MathF.Sin(t * 0.9f) * 120f, -305f + height * 320f);
            // The width moves against the height, about 1.13 wide at 0.78 tall, so the hero seems
            // to keep its volume.
            hero.localScale = new Vector3(1f / MathF.Sqrt(sy), sy, 1f);
            // Scaling the tilt by the height brings the hero upright whenever it lands.
            hero.localRotation = Mathv.Euler(0f, 0f, MathF.Sin(t * 2.4f) * 8f * height);
        }
        if (heroShadow != null)
        {
            // Uses the same sideways sine as the hero so that the shadow stays beneath it; it
            // shrinks to 0.55 at the top of the hop.
            heroShadow.anchoredPosition = new Vector2(MathF.Sin(t * 0.9f) * 120f, -310f);
            float s = 1f - 0.45f * height;
            heroShadow.localScale = new Vector3(s, s, 1f);
        }
        for (int i = 0; i < coins.Length; i++)
        {
            // Spreads the coins evenly around an ellipse; six coins stand 60 degrees apart.
            float a = t * 1.5f + i * MathF.Tau / coins.Length;
            float depth = MathF.Sin(a);
            coins[i].anchoredPosition = new Vector2(MathF.Cos(a) * 330f, 40f + depth * 90f + MathF.Sin(t * 3f + i) * 12f);
            // The lower limit of 0.15 keeps a coin visible as a thin edge when its turn would
            // narrow it to nothing.
            float spin = MathF.Max(0.15f, MathF.Abs(MathF.Cos(t * 4f + i * 0.9f)));
            float size = 0.8f + 0.3f * (depth * 0.5f + 0.5f);
            coins[i].localScale = new Vector3(spin * size, size, 1f);
        }
        for (int i = 0; i < confetti.Length; i++)
        {
            float speed = 160f + Hash(i, 1) * 140f;
            // Falls from 700 to -700 and wraps. The card ends at 650 either way and clips its
            // content, so the jump back to the top happens out of sight. The hashed offset starts
            // the pieces at different heights.
            float y = 700f - (t * speed + Hash(i, 2) * 1400f) % 1400f;
            float x = -440f + Hash(i, 3) * 880f + MathF.Sin(t * 2f + i) * 24f;
            confetti[i].anchoredPosition = new Vector2(x, y);
            confetti[i].localRotation = Mathv.Euler(0f, 0f, t * (120f + Hash(i, 4) * 240f) + i * 40f);
            confetti[i].localScale = new Vector3(MathF.Abs(MathF.Cos(t * 3f + i)) * 0.8f + 0.2f, 1f, 1f);
        }
        for (int i = 0; i < sparkles.Length; i++) Scale(sparkles[i], 0.4f + 0.6f * MathF.Abs(MathF.Sin(t * 2.6f + i * 1.7f)));
        for (int i = 0; i < tiles.Length; i++)
        {
            // Only the x set by Create is kept; y is written afresh around -330, so the bobbing
            // does not drift.
            var p = tiles[i].anchoredPosition;
            tiles[i].anchoredPosition = new Vector2(p.X, -330f + MathF.Sin(t * 2.2f + i * 0.8f) * 8f);
        }
        if (title != null) Scale(title, 1f + 0.04f * MathF.Sin(t * 4f));
        // Cutting off the negative half of the sine gives a pulse followed by a rest at normal
        // size.
        if (callToAction != null) Scale(callToAction, 1f + 0.07f * MathF.Max(0f, MathF.Sin(t * 5f)));
    }

    private static void Scale(RectTransform rt, float s) => rt.localScale = new Vector3(s, s, 1f);

    /// <summary>A fixed pseudo-random number in [0, 1) per piece: the game's random stream is left alone.</summary>
    private static float Hash(int i, int salt)
    {
        // The products may exceed the int range, for example from i = 6 on, and rely on C#'s
        // default unchecked wrap-around.
        uint h = (uint)(i * 374761393 + salt * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        // Keeps 24 bits, which a float holds exactly, and divides by 2 to the 24th; the largest
        // result therefore stays below 1.
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Builds the overlay, hidden, on its own canvas that survives scene loads.</summary>
    internal static RewardedVideoOverlay Create(GameHost host)
    {
        var atlas = IconAtlas.Get(host);
        var art = RewardedVideoArt.Get(host);
        var rootGo = GameObject.CreateUI("RewardedVideoOverlay", null);
        // Switched off before the components are added, so the overlay stays hidden until Present
        // activates it.
        rootGo.SetActive(false);
        GameObject.DontDestroyOnLoad(rootGo);
        var root = (RectTransform)rootGo.transform;
        rootGo.AddComponent<Canvas>(c => c.sortingOrder = SortingOrder);
        var group = rootGo.AddComponent<CanvasGroup>();

        // A child of the root rather than of the safe area, so the dark colour also covers the
        // screen's margins.
        var backdrop = UiKit.Rect("Backdrop", root).Stretch();
        backdrop.gameObject.AddComponent<Image>(i => { i.sprite = null; i.color = Color.FromHex("#0B0D1A"); });
        var safe = UiKit.Rect("SafeArea", root).Stretch();
        safe.gameObject.AddComponent<SafeAreaFitter>();

        // The advert itself, clipped to its card.
        var stage = UiKit.Rect("Stage", safe).Place(new Vector2(0.5f, 0.5f), new Vector2(940, 1300), new Vector2(0, 40));
        stage.gameObject.AddComponent<Image>(i => { i.sprite = art.sky; i.raycastTarget = false; });
        // Cuts off what reaches beyond the card, such as the 1500 wide sunburst and the confetti
        // at its wrap-around.
        stage.gameObject.AddComponent<RectMask2D>();
        // Siblings are drawn in the order they are made, so what follows lies over the sunburst,
        // and the hero comes in front of coins and confetti.
        var sunburst = Picture(stage, "Sunburst", art.sunburst, new Vector2(1500, 1500), new Vector2(0, -60), Color.white);
        var sparkles = new RectTransform[5];
        // Needs at least as many positions as there are sparkles.
        var sparkleAt = new[] { new Vector2(-360, 330), new Vector2(350, 250), new Vector2(-300, -60), new Vector2(380, -120), new Vector2(40, 430) };
        for (int i = 0; i < sparkles.Length; i++)
            sparkles[i] = Picture(stage, "Sparkle" + i, atlas.star, new Vector2(70, 70), sparkleAt[i], Color.white.WithAlpha(0.9f));
        var tileColors = new[] { "#FF8A5B", "#3DDC84", "#4C8DFF", "#FFC83D", "#B07CFF" };
        // The colours set the number of tiles. Their centres run from -360 to 360 in steps of 180,
        // so tiles 200 wide overlap a little and form a path.
        var tiles = new RectTransform[tileColors.Length];
        for (int i = 0; i < tiles.Length; i++)
            tiles[i] = Picture(stage, "Tile" + i, art.tile, new Vector2(200, 178), new Vector2(-360 + i * 180, -330), Color.FromHex(tileColors[i]));
        var shadow = Picture(stage, "HeroShadow", atlas.circle, new Vector2(190, 44), new Vector2(0, -310), Color.black.WithAlpha(0.28f), keepAspect: false);
        var confetti = new RectTransform[18];
        var confettiColors = new[] { "#FF5C8A", "#FFC83D", "#3DDC84", "#4C8DFF", "#FFFFFF", "#B07CFF" };
        for (int i = 0; i < confetti.Length; i++)
            confetti[i] = Picture(stage, "Confetti" + i, atlas.white, new Vector2(18, 30), Vector2.Zero, Color.FromHex(confettiColors[i % confettiColors.Length]), keepAspect: false);
        var coins = new RectTransform[6];
        for (int i = 0; i < coins.Length; i++) coins[i] = Picture(stage, "Coin" + i, atlas.coin, new Vector2(86, 86), Vector2.Zero, Color.white);
        var hero = Picture(stage, "Hero", art.hero, new Vector2(250, 296), new Vector2(0, -305), Color.white);
        // With the pivot at the feet, the y that Animate sets is the height of the feet, and
        // squashing presses the hero down onto the tiles instead of towards its middle.
        hero.pivot = new Vector2(0.5f, 0f);

        var titleText = UiKit.Label(stage, "JELLY JUMP!", 128, Color.white, outline: 10f, name: "Title");
        titleText.shadowOffset = new Vector2(0, -10);
        var title = titleText.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900, 180), new Vector2(0, -150));
        var tagline = UiKit.Label(stage, "Hop, bounce and win!", 52, Color.white, outline: 5f, name: "Tagline");
        tagline.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900, 80), new Vector2(0, -290));
        var ctaPanel = UiKit.Panel(stage, atlas, Color.FromHex("#FF9F1C"), pressable: true, name: "CallToAction");
        var cta = ctaPanel.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(520, 130), new Vector2(0, 60), new Vector2(0.5f, 0f));
        UiKit.Label(cta, "PLAY FREE", 64, Color.white, outline: 6f).rectTransform.Stretch(10, 18, 10, 6);

        // Around the card: the advert badge, the close control, the progress and the caption.
        var badge = UiKit.Panel(safe, atlas, UiKit.Gold, name: "AdBadge");
        badge.rectTransform.Place(new Vector2(0f, 1f), new Vector2(110, 70), new Vector2(40, -50));
        UiKit.Label(badge.transform, "Ad", 44, UiKit.Ink);

        var closeBg = UiKit.Panel(safe, atlas, _closeWaitingColor, pressable: true, name: "Close", raycast: true);
        closeBg.rectTransform.Place(new Vector2(1f, 1f), new Vector2(300, 104), new Vector2(-40, -36));
        var closeButton = closeBg.gameObject.AddComponent<Button>(b => b.isCancel = true);
        var countdown = UiKit.Rect("Countdown", closeBg.transform).Place(new Vector2(0f, 0.5f), new Vector2(76, 76), new Vector2(18, 4), new Vector2(0f, 0.5f));
        var track = countdown.gameObject.AddComponent<Image>(i => { i.sprite = atlas.circle; i.color = Color.white.WithAlpha(0.22f); i.raycastTarget = false; });
        var ring = UiKit.Icon(countdown, atlas.circle, 76, "Ring");
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = Image.Origin.Top;
        ring.color = Color.white.WithAlpha(0.9f);
        // Covers the middle of the filled circle, 58 of 76 across, so a band 9 wide remains
        // visible as the ring.
        var hole = UiKit.Icon(countdown, atlas.circle, 58, "Hole");
        hole.color = UiKit.Ink;
        var digit = UiKit.Label(countdown, "5", 40, Color.white, name: "Digit");
        var icon = UiKit.Icon(closeBg.transform, atlas.cross, 64, "CloseIcon");
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(64, 64), new Vector2(24, 4), new Vector2(0f, 0.5f));
        // Starts hidden because the countdown occupies the same place; Refresh swaps them at the
        // end of the video.
        icon.gameObject.SetActive(false);
        var closeLabel = UiKit.Label(closeBg.transform, SkipText, 50, Color.white, outline: 5f, name: "Label");
        closeLabel.rectTransform.Stretch(100, 14, 16, 6);

        var progress = UiKit.Panel(safe, atlas, Color.white.WithAlpha(0.18f), name: "Progress");
        progress.sprite = atlas.pill;
        progress.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 22), new Vector2(0, -650));
        var fill = progress.gameObject.transform;
        var fillImage = UiKit.Rect("Fill", fill).Stretch().gameObject.AddComponent<Image>(i =>
        {
            i.sprite = null; i.color = UiKit.Gold; i.type = Image.Type.Filled; i.fillMethod = Image.FillMethod.Horizontal; i.raycastTarget = false;
        });
        var caption = UiKit.Label(safe, WatchingCaption, 46, Color.white.WithAlpha(0.8f), name: "Caption");
        caption.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(980, 80), new Vector2(0, -730));
        GC.KeepAlive(track);

        // Added once the parts exist, so the initialiser can hand over finished references.
        var overlay = rootGo.AddComponent<RewardedVideoOverlay>(o =>
        {
            o.group = group; o.stage = stage; o.closeButton = closeButton; o.closeLabel = closeLabel; o.closeIcon = icon;
            o.countdownObject = countdown.gameObject; o.countdownRing = ring; o.countdownDigit = digit; o.progressFill = fillImage;
            o.caption = caption; o.sunburst = sunburst; o.hero = hero; o.heroShadow = shadow; o.title = title; o.callToAction = cta;
            o.coins = coins; o.confetti = confetti; o.sparkles = sparkles; o.tiles = tiles;
        });
        closeButton.onClick.AddListener(overlay.Close);
        // From here on Of finds this overlay.
        host.SetSingleton(overlay);
        return overlay;
    }

    private static RectTransform Picture(RectTransform parent, string name, Sprite sprite, Vector2 size, Vector2 position, Color color, bool keepAspect = true)
    {
        var rt = UiKit.Rect(name, parent).Place(new Vector2(0.5f, 0.5f), size, position);
        // Pictures ignore raycasts so that decoration does not catch presses. Without keepAspect
        // the sprite is stretched to the given size, which turns the circle into a flat shadow and
        // the white sprite into paper strips.
        rt.gameObject.AddComponent<Image>(i => { i.sprite = sprite; i.color = color; i.raycastTarget = false; i.preserveAspect = keepAspect; });
        return rt;
    }
}
