using System.Collections;
using System.Globalization;
using Voxalon.Engine;
using Voxalon.Game.Audio;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Services.Ads;
using Voxalon.Game.Store;

namespace Voxalon.Game.Gifts;

/// <summary>
/// The start screen's limited offer: one item at a time for a 12-hour window with a countdown,
/// claimed by watching a video. Each offer is given out once over the life of the installation;
/// an offer that runs out is followed at once by the next one.
/// </summary>
public class SpecialOfferControl : Behaviour
{
    public const double totalHours = 12.0;
    /// <summary>The HUD layer whose "Exit" state hides the offer.</summary>
    public const int OfferLayer = 4;
    public const string ExitState = "Exit";
    public const int FirstOfferLevel = 2;

    public Image? displayImage;
    public RewardedADButton? ADButton;
    public Text? timerText;
    /// <summary>The countdown again, in the offer's popup.</summary>
    public Text? popupTimerText;
    /// <summary>Shows the name of the offered item (popup).</summary>
    public Text? itemNameText;
    public List<UnlockableObjectDetails> allLimitedOffers = new();
    public InGameUIManager? parentUIManager;
    /// <summary>The popup the offer's button opens; closed when the offer is claimed or ends.</summary>
    public OfferPopupControl? popup;
    public bool active = true;

    private UnlockableObjectDetails? _thisUnlockableObject;
    private DateTime _currentLimitedTimerOfferStart, _currentLimitedTimerOfferEnd;
    private double _mins = -1, _hrs = -1;
    private Coroutine? _countdown;

    public UnlockableObjectDetails? Offer => _thisUnlockableObject;
    public DateTime OfferEnd => _currentLimitedTimerOfferEnd;

    protected override void Awake()
    {
        if (ADButton != null) ADButton.RewardedADCompleted += Claim;
    }

    protected override void OnDestroy()
    {
        if (ADButton != null) ADButton.RewardedADCompleted -= Claim;
    }

    protected override void Start()
    {
        if (GameManager.Level < FirstOfferLevel)
        {
            active = false;
            gameObject.SetActive(false);
            return;
        }
        Initialize(true);
    }

    /// <summary>Keeps the stored offer if it is still locked, else gives out the next one not yet owned, and starts its window's countdown.</summary>
    public void Initialize(bool isStart)
    {
        string startText = StoredDateTime.ReadStart(PrefKeys.LimitedOfferTimeStart, Host.Clock);
        string tag = PrefKeys.LimitedOffer.Get();
        _thisUnlockableObject = null;
        if (tag.Length > 0)
        {
            var stored = allLimitedOffers.FirstOrDefault(o => o.tag == tag);
            if (stored != null && IsStillLocked(stored)) _thisUnlockableObject = stored;
        }
        if (_thisUnlockableObject == null)
        {
            // Given out in list order, once each; an item the player owns already is passed over.
            foreach (var o in allLimitedOffers)
            {
                var shown = PrefKeys.LimitedOfferDisplayed(o.tag);
                if (shown.Get() != 0 || !IsStillLocked(o)) continue;
                _thisUnlockableObject = o;
                PrefKeys.LimitedOffer.Set(o.tag);
                shown.Set(1);
                break;
            }
        }
        if (_thisUnlockableObject == null)
        {
            Deactivate(isStart);
            return;
        }

        active = true;
        parentUIManager?.anim?.SetBool(InGameUIManager.LimitedOfferActiveBool, true);
        if (displayImage != null) ItemPicture.Show(displayImage, _thisUnlockableObject);
        if (itemNameText != null) itemNameText.text = ItemPicture.DisplayName(_thisUnlockableObject);

        var now = Host.Clock.LocalNow;
        if (startText.Length == 0)
        {
            startText = WriteTime(now);
            PrefKeys.LimitedOfferTimeStart.Set(startText);
        }
        if (TryReadTime(startText, Host.Clock.Culture, out var start))
        {
            _currentLimitedTimerOfferStart = start;
            _currentLimitedTimerOfferEnd = start.AddHours(totalHours);
        }
        else
        {
            _currentLimitedTimerOfferStart = now;
            _currentLimitedTimerOfferEnd = now.AddHours(totalHours);
        }
        _mins = _hrs = -1;
        if (_countdown != null) StopCoroutine(_countdown);
        _countdown = StartCoroutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        yield return Wait.EndOfFrame;
        while (active)
        {
            var remaining = _currentLimitedTimerOfferEnd - Host.Clock.LocalNow;
            if (remaining.TotalMinutes <= 0)
            {
                PrefKeys.LimitedOfferTimeStart.Set("");
                PrefKeys.LimitedOffer.Set("");
                _countdown = null;
                Initialize(false);
                yield break;
            }
            if (remaining.TotalMinutes < 1) SetTimer(Math.Ceiling(remaining.TotalSeconds).ToString(CultureInfo.InvariantCulture) + "s");
            else if (remaining.Hours != _hrs || remaining.Minutes != _mins)
            {
                _hrs = remaining.Hours;
                _mins = remaining.Minutes;
                SetTimer(FormatHoursMinutes(remaining));
            }
            // A wall-clock countdown: it goes on while the game is frozen.
            yield return Wait.RealSeconds(remaining.TotalMinutes >= 1 ? 60f : 1f);
        }
        _countdown = null;
    }

    public static string FormatHoursMinutes(TimeSpan remaining)
        => remaining.Hours.ToString(CultureInfo.InvariantCulture) + "hr " + remaining.Minutes.ToString(CultureInfo.InvariantCulture) + "m";

    private void SetTimer(string text)
    {
        if (timerText != null) timerText.text = text;
        if (popupTimerText != null) popupTimerText.text = "Ends in " + text;
    }

    /// <summary>The claim video was watched: the window closes and the item is unlocked and worn.</summary>
    public void Claim()
    {
        PrefKeys.LimitedOfferTimeStart.Set("");
        Deactivate(false);
        popup?.Close();
        if (_thisUnlockableObject == null) return;
        SkinManager.Require(this)?.UnlockObject(_thisUnlockableObject, true);
        AudioManager.Instance?.PlayAudio(SoundTags.Unlock, AudioManager.AudioType.SFX);
        Host.Haptics.MediumImpact();
    }

    public void Deactivate(bool instant)
    {
        active = false;
        popup?.Close();
        var anim = parentUIManager?.anim;
        if (anim == null) return;
        anim.SetBool(InGameUIManager.LimitedOfferActiveBool, false);
        if (instant) anim.Play(ExitState, OfferLayer, 1f);
    }

    /// <summary>A skin or a hat the player does not own yet.</summary>
    public static bool IsStillLocked(UnlockableObjectDetails item)
    {
        var skins = SkinManager.Require(typeof(SpecialOfferControl));
        if (item is HatDetails) return skins != null ? !skins.IsHatUnlocked(item.tag) : !item.unlocked;
        if (item is SkinDetails) return skins != null ? !skins.IsSkinUnlocked(item.tag) : !item.unlocked;
        return false;
    }

    /// <summary>The offer window's start as stored text.</summary>
    public static string WriteTime(DateTime local) => StoredDateTime.Write(local);

    /// <summary>The stored start, or false when it cannot be read.</summary>
    public static bool TryReadTime(string text, CultureInfo culture, out DateTime local) => StoredDateTime.TryRead(text, culture, out local);
}
