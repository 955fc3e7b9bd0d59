using System.Collections;
using System.Globalization;
using Voxalon.Engine;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Services.Ads;

namespace Voxalon.Game.Powerups;

/// <summary>
/// The zoom-out boost and its start-screen button: a watched video buys 15 minutes of wall-clock
/// time in which the camera follows from further away in every match started. The start time is
/// stored, so the boost outlives restarts of the game; the button counts the rest down.
/// </summary>
public sealed class ZoomOutControl : Behaviour
{
    public const int totalMinutes = 15;
    public const float ZoomedOutMultiplier = 1.3f;
    /// <summary>The button is offered from this level on.</summary>
    public const int FirstLevel = 3;
    public const string AdLocation = "ZoomOut";

    public RewardedADButton? rewardedAD;
    public SimpleRewardedADButtonStateManager? adStateManager;
    public Button? button;
    public Image? image;
    public Sprite? activeSprite;
    /// <summary>The icon without the boost: the one the button had when the scene started.</summary>
    public Sprite? deactiveSprite;
    /// <summary>The remaining time, shown only while the boost runs.</summary>
    public Text? timerText;
    /// <summary>The offer's caption, shown in the timer's place while there is no boost.</summary>
    public Text? offerText;
    /// <summary>The round badge that holds the video and loading icons; hidden with them.</summary>
    public GameObject? adBadge;

    public DateTime currentZoomTimerOfferStart;
    public DateTime currentZoomTimerOfferEnd;
    public double mins;
    public double sec;
    /// <summary>The start screen is up; cleared when a match starts.</summary>
    public bool active = true;

    public bool IsBoostOn { get; private set; }

    private Coroutine? _countdown;
    private GameManager? _subscribedTo;
    private RewardedADButton? _paidBy;

    protected override void Start()
    {
        if (GameManager.Level < FirstLevel)
        {
            gameObject.SetActive(false);
            return;
        }
        if (image != null) deactiveSprite = image.sprite;
        _subscribedTo = GameManager.Require(this);
        if (_subscribedTo != null) _subscribedTo.GameStateChanaged += Instance_GameStateChanaged;
        _paidBy = rewardedAD;
        if (_paidBy != null) _paidBy.RewardedADCompleted += Activate;
        Initialze();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (_paidBy != null) _paidBy.RewardedADCompleted -= Activate;
    }

    private void Unsubscribe()
    {
        if (_subscribedTo != null) _subscribedTo.GameStateChanaged -= Instance_GameStateChanaged;
        _subscribedTo = null;
    }

    /// <summary>Reads the stored start and switches the boost on or off by it.</summary>
    private void Initialze()
    {
        string stored = StoredDateTime.ReadStart(PrefKeys.ZoomOutTimerStart, Host.Clock);
        if (stored.Length == 0)
        {
            SetActiveStatus(false);
            return;
        }
        var now = Host.Clock.LocalNow;
        if (StoredDateTime.TryRead(stored, Host.Clock.Culture, out var start))
        {
            currentZoomTimerOfferStart = start;
            currentZoomTimerOfferEnd = start.AddMinutes(totalMinutes);
        }
        else
        {
            // Unreadable text: a boost that ends a full length after this scene start.
            currentZoomTimerOfferStart = now;
            currentZoomTimerOfferEnd = now.AddMinutes(totalMinutes);
        }
        SetActiveStatus(now < currentZoomTimerOfferEnd);
    }

    private void SetActiveStatus(bool on)
    {
        IsBoostOn = on;
        var cam = CameraControl.Require(this);
        if (on)
        {
            if (cam != null)
            {
                cam.AdditionalOffsetMultiplier = ZoomedOutMultiplier;
                cam.OvershootOffset = 1f;
            }
            timerText?.gameObject.SetActive(true);
            offerText?.gameObject.SetActive(false);
            if (image != null) image.sprite = activeSprite;
            StartCountdown();
            if (adStateManager != null)
            {
                adStateManager.loadingObject?.SetActive(false);
                adStateManager.videoObject?.SetActive(false);
                adStateManager.enabled = false;
            }
            adBadge?.SetActive(false);
            // Cannot be bought again while it runs.
            if (rewardedAD != null) rewardedAD.enabled = false;
            if (button != null) button.enabled = false;
            return;
        }

        if (cam != null) cam.AdditionalOffsetMultiplier = 1f;
        PrefKeys.ZoomOutTimerStart.Set("");
        timerText?.gameObject.SetActive(false);
        offerText?.gameObject.SetActive(true);
        if (image != null) image.sprite = deactiveSprite;
        if (adStateManager != null)
        {
            adStateManager.enabled = true;
            // The state manager only reacts to status changes: show the indicator that fits the status now.
            bool ready = rewardedAD != null && rewardedAD.buttonStatus == RewardedADButtonStatus.Rewarded;
            adStateManager.videoObject?.SetActive(ready);
            adStateManager.loadingObject?.SetActive(!ready);
        }
        adBadge?.SetActive(true);
        if (rewardedAD != null) rewardedAD.enabled = true;
        if (button != null) button.enabled = true;
    }

    /// <summary>The reward of the video: the boost starts now.</summary>
    public void Activate()
    {
        SetActiveStatus(true);
        PrefKeys.ZoomOutTimerStart.Set(StoredDateTime.Write(Host.Clock.LocalNow));
        Initialze();
    }

    private void StartCountdown()
    {
        if (_countdown != null) StopCoroutine(_countdown);
        _countdown = StartCoroutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        yield return Wait.EndOfFrame;
        while (active)
        {
            var remaining = currentZoomTimerOfferEnd - Host.Clock.LocalNow;
            if (remaining <= TimeSpan.Zero)
            {
                _countdown = null;
                SetActiveStatus(false);
                yield break;
            }
            ShowRemaining(remaining);
            // Wall-clock seconds: a video freezing the game does not stop the boost's clock.
            yield return Wait.RealSeconds(1f);
        }
        _countdown = null;
    }

    private void ShowRemaining(TimeSpan remaining)
    {
        if (timerText == null) return;
        if (remaining.TotalMinutes < 1)
        {
            timerText.text = Math.Ceiling(remaining.TotalSeconds).ToString(CultureInfo.InvariantCulture) + "s";
            return;
        }
        double m = Math.Floor(remaining.TotalMinutes);
        double s = remaining.Seconds;
        if (m == mins && s == sec) return;
        mins = m;
        sec = s;
        timerText.text = m.ToString(CultureInfo.InvariantCulture) + "m " + s.ToString(CultureInfo.InvariantCulture) + "s";
    }

    /// <summary>A boost that is on when a match starts stays on for the whole match.</summary>
    private void Instance_GameStateChanaged(GameManager.GameState state)
    {
        if (state != GameManager.GameState.GameStarting && state != GameManager.GameState.Ingame) return;
        active = false;
        Unsubscribe();
    }
}
