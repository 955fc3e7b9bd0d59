/*
 * Builds a small scene for trying rewarded adverts by hand and then runs it. Build creates the ad
 * manager, canvas, labels and two reward buttons, and hands the ones that change at run time to an
 * AdsSandboxDirector. In Start the director subscribes to the buttons and the manager; from then
 * on their events drive the coin count and the status line. Its Update performs the one-time demo
 * press and close, and turns key presses into changes of AdSettings.Current or the host's network
 * status, which the key legend then shows.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Services.Ads;
using Voxalon.Game.UI;

namespace Voxalon.Game.Sandboxes;

/// <summary>
/// The "ads" sandbox: the advert controller with the local SDK, two rewarded buttons (a repeatable
/// triple reward and a single-use gift) on a card, a coin count they pay into and a line that
/// tells what happened last. The first video plays (and closes) by itself so the overlay can be seen;
/// F fails every load, S every show, N makes shows never report back, O cuts the network.
/// </summary>
public static class AdsSandbox
{
    public const string Name = "ads";
    /// <summary>
    /// Earliest real time since startup for the demo press, not an exact moment: the press also
    /// waits until the triple button can be pressed, so a video ready at 3.5 s is started at 3.5 s.
    /// </summary>
    public const float DemoPressSeconds = 2f;
    public const string TripleLocation = "Sandbox_Triple";
    public const string GiftLocation = "Sandbox_Gift";

    public static void Build(GameHost host, Scene scene)
    {
        var atlas = IconAtlas.Get(host);
        // The director finds this component through ADManager.Instance in its Start; without one
        // it would skip the manager's events and report only the buttons' own.
        new GameObject("ADManager").AddComponent<ADManager>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasGo = GameObject.CreateUI("Canvas", null);
        canvasGo.AddComponent<Canvas>();
        var root = (RectTransform)canvasGo.transform;

        // The background hangs on the canvas root, outside the safe area, so it fills the whole
        // screen while the controls stay within the fitted rectangle.
        var bg = UiKit.Rect("Background", root).Stretch();
        bg.gameObject.AddComponent<Image>(i => { i.sprite = Gradient("#6FD3FF", "#A98BFF"); i.raycastTarget = false; });
        var safe = UiKit.Rect("SafeArea", root).Stretch();
        safe.gameObject.AddComponent<SafeAreaFitter>();

        var title = UiKit.Label(safe, "REWARDED VIDEOS", 96, Color.white, outline: 8f, name: "Title");
        title.shadowOffset = new Vector2(0, -8);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000, 140), new Vector2(0, -170));

        var coinsPill = UiKit.Panel(safe, atlas, UiKit.Ink.WithAlpha(0.6f), name: "Coins");
        coinsPill.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(320, 100), new Vector2(0, -300));
        var coins = UiKit.Label(coinsPill.transform, "<sprite=0> 0", 58, Color.white, outline: 5f, name: "Count");

        var card = UiKit.Panel(safe, atlas, UiKit.Card, pressable: true, name: "Card");
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 760), new Vector2(0, 40));
        var heading = UiKit.Label(card.transform, "Watch a video for a reward", 48, UiKit.Ink.WithAlpha(0.75f), name: "Heading");
        heading.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(840, 90), new Vector2(0, -70));
        var triple = RewardedButtonUI.Build(card.transform, atlas, "x3 <sprite=0>", Color.FromHex("#FF9F1C"), TripleLocation);
        ((RectTransform)triple.transform).anchoredPosition = new Vector2(0, 90);
        var gift = RewardedButtonUI.Build(card.transform, atlas, "Free gift <sprite=4>", Color.FromHex("#8B6CFF"), GiftLocation, singleUse: true);
        ((RectTransform)gift.transform).anchoredPosition = new Vector2(0, -130);
        var status = UiKit.Label(card.transform, "", 36, UiKit.Ink.WithAlpha(0.6f), name: "Status");
        status.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(840, 80), new Vector2(0, 70));

        var keys = UiKit.Label(safe, "", 34, Color.white, outline: 3f, name: "Keys");
        keys.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1000, 200), new Vector2(0, 120));

        // The director looks nothing up by name: these references are its only link to the scene,
        // so a label or button added for it must be passed here too.
        new GameObject("Director").AddComponent<AdsSandboxDirector>(d =>
        {
            d.triple = triple; d.gift = gift; d.coinsLabel = coins; d.statusLabel = status; d.keysLabel = keys;
        });
    }

    private static Sprite Gradient(string top, string bottom)
    {
        // The colour changes only along the height, so a strip four pixels wide is enough for an
        // image that is stretched.
        var t = new Texture2D("AdsSandboxBackground", 4, 256);
        new Painter(t).Fill(Shape.Box(0, 0, 4, 256), Paint.Vertical(0, Color.FromHex(top), 256, Color.FromHex(bottom)));
        t.Apply();
        return Sprite.Whole(t);
    }
}

/// <summary>Runs the "ads" sandbox: pays the buttons' rewards, reports what happened, plays and closes the first video once by itself, and flips the SDK's test switches on keys.</summary>
public sealed class AdsSandboxDirector : Behaviour
{
    /// <summary>
    /// Filled in by AdsSandbox.Build. Each use checks for null, so a missing piece drops its own
    /// output and the rest still runs.
    /// </summary>
    public RewardedADButton? triple;
    public RewardedADButton? gift;
    public Text? coinsLabel;
    public Text? statusLabel;
    public Text? keysLabel;

    /// <summary>
    /// Starts at 0 to match the text Build gives the label, and lives only in this component. One
    /// triple reward and the gift bring it to 30 + 100 = 130.
    /// </summary>
    private int _coins;
    /// <summary>
    /// One-way latches: once set they stay set, which limits the automatic press and the automatic
    /// close to one each.
    /// </summary>
    private bool _demoPressed, _demoClosed;
    /// <summary>
    /// Kept from Start so that OnDestroy unsubscribes from the same instance it subscribed to.
    /// </summary>
    private ADManager? _ads;

    protected override void Start()
    {
        if (triple != null) triple.RewardedADCompleted += () => Pay(30, "Triple reward paid: +30");
        if (gift != null)
        {
            gift.RewardedADCompleted += () => Pay(100, "Gift opened: +100");
            gift.RewardedButtonNoUses += () => Status("The gift is used up");
        }
        _ads = ADManager.Instance;
        if (_ads != null)
        {
            _ads.RewardedVideoStatusChanged += ADManager_RewardedVideoStatusChanged;
            _ads.RewardedVideoCompleted += ADManager_RewardedVideoCompleted;
        }
        Status("Starting the advertising SDK...");
        ShowKeys();
    }

    protected override void OnDestroy()
    {
        if (_ads == null) return;
        _ads.RewardedVideoStatusChanged -= ADManager_RewardedVideoStatusChanged;
        _ads.RewardedVideoCompleted -= ADManager_RewardedVideoCompleted;
    }

    private void ADManager_RewardedVideoStatusChanged(bool available) => Status(available ? "A video is ready" : "Loading the next video...");

    /// <summary>
    /// Only failure is reported here. After a watched video the button's RewardedADCompleted
    /// handler pays and writes the status, so a message here would compete with it.
    /// </summary>
    private void ADManager_RewardedVideoCompleted(bool watched)
    {
        if (!watched) Status("The video failed: no reward");
    }

    protected override void Update()
    {
        if (!_demoPressed && Time.realtimeSinceStartup >= AdsSandbox.DemoPressSeconds && triple != null && triple.buttonStatus == RewardedADButtonStatus.Rewarded)
        {
            _demoPressed = true;
            triple.OnButtonClicked();
        }
        // The first video closes by itself a moment after its end, so the payout shows too.
        if (_demoPressed && !_demoClosed && RewardedVideoOverlay.Of(Host) is { IsShowing: true } video && video.Elapsed >= video.VideoSeconds + 1.2f)
        {
            // With a 5 s video the condition first holds at 6.2 s elapsed. Later videos are not
            // closed from here.
            _demoClosed = true;
            video.Close();
        }
        var settings = AdSettings.Current;
        // Assumed true until the final else clears it, so the legend is rebuilt only when a switch
        // flipped. The chain handles one key per frame, F before S before N before O, and O counts
        // only when the host's network is a FixedNetworkStatus.
        bool changed = true;
        if (Input.GetKeyDown(Key.F)) settings.FailLoads = !settings.FailLoads;
        else if (Input.GetKeyDown(Key.S)) settings.FailShows = !settings.FailShows;
        else if (Input.GetKeyDown(Key.N)) settings.ShowsNeverReport = !settings.ShowsNeverReport;
        else if (Input.GetKeyDown(Key.O) && Host.Network is FixedNetworkStatus net) net.IsReachable = !net.IsReachable;
        else changed = false;
        if (changed) ShowKeys();
        // The prefix check keeps this from rewriting the same text every frame. Any other status
        // written while time is stopped is replaced at the next update, and the message stays
        // after time resumes until another event writes one.
        if (Time.timeScale == 0f && statusLabel != null && !statusLabel.text.StartsWith("Frozen", StringComparison.Ordinal)) Status("Frozen: two taps resume if the video never reports back");
    }

    private void Pay(int amount, string what)
    {
        _coins += amount;
        if (coinsLabel != null) coinsLabel.text = $"<sprite=0> {_coins}";
        Status(what);
    }

    private void Status(string text)
    {
        if (statusLabel != null) statusLabel.text = text;
    }

    /// <summary>
    /// Reads the live settings and network state instead of copies, so it must be called after a
    /// change; a switch flipped elsewhere appears only at the next call.
    /// </summary>
    private void ShowKeys()
    {
        if (keysLabel == null) return;
        var s = AdSettings.Current;
        bool online = Host.Network.IsReachable;
        keysLabel.text = $"F loads fail: {OnOff(s.FailLoads)}   S shows fail: {OnOff(s.FailShows)}\nN shows never report: {OnOff(s.ShowsNeverReport)}   O network: {OnOff(online)}";
    }

    private static string OnOff(bool on) => on ? "<b>on</b>" : "off";
}
