/*
 * Runs one store card from its item data to its purchase and wearing. Initialize binds the item,
 * subscribes to coin and video events, and then sets the owned and worn looks in that order. A tap
 * enters at TrySelect, which ends in OnButtonSelected for an owned item, or first goes through
 * UnlockButton after payment or a finished video. OnButtonSelected just raises ButtonSelected; the
 * item is put on in SetSelectionStatus, which the class itself calls from Initialize alone, so the
 * code that owns the buttons has to call it after a selection.
 */
using System.Globalization;
using Voxalon.Engine;
using Voxalon.Game.Progression;
using Voxalon.Game.Services;
using Voxalon.Game.Services.Ads;

namespace Voxalon.Game.Store;

/// <summary>
/// One item's button in the store: shows the lock, the price (coins or a video) or, for a limited
/// offer, a padlocked silhouette; buys, unlocks by video and selects the item.
/// </summary>
public class UnlockableButtonControl : Behaviour
{
    public enum UnlockType { Skins = 0, Hats = 1 }

    public delegate void SelectionCallback(UnlockableButtonControl button);

    /// <summary>A drag of this many scaled units or more makes the tap that ends it a swipe.</summary>
    public const float SwipeThreshold = 25f;
    public const string RewardedLocationPrefix = "Store_";

    public Image? unlockedItemImage;
    public Image? limitedOfferImage;
    public Image? backgroundImage;
    public Image? bottomPayImage;
    public GameObject? purchaseButton;
    public GameObject? rewardedButton;
    public GameObject? lockedButton;
    public Toggle? equipButtonToggle;
    public RewardedADButton? rewardedADButton;
    public Text? costText;
    public Sprite? lockedButtonSprite;
    public Sprite? unlockedButtonSprite;
    public Sprite? lockedBottomButtonSprite;
    public Sprite? unlockedBottomButtonSprite;
    public Sprite? selectedButtonSprite;
    /// <summary>Paints a picture for an item that has none of its own.</summary>
    [NotCopied] public Func<UnlockableObjectDetails, Sprite?>? pictureFor;

    [NotCopied] public bool isUnlocked;
    [NotCopied] public int page;
    [NotCopied] public UnlockType type;

    /// <summary>
    /// The item's own sprite or the painted one; despite the name it is shown while locked as well.
    /// </summary>
    private Sprite? _unlockedSprite;
    private bool _isRewarded;
    private bool _isSelected;
    private CurrencyManager? _currency;
    /// <summary>
    /// The ad button that was subscribed to, kept so OnDestroy unsubscribes from that same one; it
    /// stays null for items without a video.
    /// </summary>
    private RewardedADButton? _rewardedSubscribed;

    public string unlockTag { get; private set; } = "";
    public UnlockableObjectDetails? thisObject { get; private set; }
    public bool IsSelected => _isSelected;

    public event SelectionCallback? ButtonSelected;

    /// <summary>
    /// Call once per button, since each call adds event handlers and OnDestroy removes one of each.
    /// </summary>
    public void Initialize(UnlockType type, UnlockableObjectDetails thisObject, int pageOn)
    {
        this.thisObject = thisObject;
        unlockTag = thisObject.tag;
        _unlockedSprite = thisObject.sprite ?? pictureFor?.Invoke(thisObject);
        this.type = type;
        page = pageOn;
        _isRewarded = thisObject.isRewarded;

        if (_isRewarded)
        {
            if (rewardedADButton != null)
            {
                // Gives each item its own location, for example "Store_TopHat" for the tag
                // "TopHat".
                rewardedADButton.ADLocation = RewardedLocationPrefix + unlockTag;
                rewardedADButton.singleUse = true;
                rewardedADButton.RewardedADCompleted += UnlockButton;
                _rewardedSubscribed = rewardedADButton;
            }
        }
        else if (costText != null) costText.text = thisObject.cost.ToString(CultureInfo.InvariantCulture);

        _currency = CurrencyManager.Require(this);
        RefreshPricePlate();
        if (_currency != null) _currency.ConstantCurrencyChanged += OnCoinsChanged;

        // Must come before SetUnlockedStatus, which hides both again for owned items and locked
        // limited offers.
        rewardedButton?.SetActive(_isRewarded);
        purchaseButton?.SetActive(!_isRewarded);

        var skins = SkinManager.Require(this);
        // Without a SkinManager the item counts as locked.
        bool unlocked = skins != null && (type == UnlockType.Hats ? skins.IsHatUnlocked(unlockTag) : skins.IsSkinUnlocked(unlockTag));
        // Has to precede the selection below, because SetSelectionStatus ignores a locked item.
        SetUnlockedStatus(unlocked);
        SetSelectionStatus(unlockTag == (type == UnlockType.Hats ? SkinManager.GetActiveHat() : SkinManager.GetActiveSkin()), true);
    }

    protected override void OnDestroy()
    {
        if (_currency != null) _currency.ConstantCurrencyChanged -= OnCoinsChanged;
        if (_rewardedSubscribed != null) _rewardedSubscribed.RewardedADCompleted -= UnlockButton;
    }

    /// <summary>
    /// The value passed in is not used; CanAfford reads the balance again.
    /// </summary>
    private void OnCoinsChanged(int value) => RefreshPricePlate();

    private void RefreshPricePlate()
    {
        if (bottomPayImage != null) bottomPayImage.sprite = CanAfford() ? unlockedBottomButtonSprite : lockedBottomButtonSprite;
    }

    /// <summary>
    /// A balance equal to the cost is enough. No item means false, and a missing CurrencyManager
    /// counts as zero coins.
    /// </summary>
    public bool CanAfford() => thisObject != null && (CurrencyManager.Require(this)?.ConstantCurrency ?? 0) >= thisObject.cost;

    private void SetUnlockedStatus(bool status)
    {
        isUnlocked = status;
        equipButtonToggle?.gameObject.SetActive(status);
        if (unlockedItemImage != null) unlockedItemImage.enabled = true;
        if (limitedOfferImage != null) limitedOfferImage.enabled = false;

        if (thisObject != null && thisObject.isLimitedOffer)
        {
            if (status)
            {
                if (unlockedItemImage != null) unlockedItemImage.color = Color.white;
                lockedButton?.SetActive(false);
            }
            else
            {
                // Tinting the picture black leaves just its silhouette; unlocking sets it back to
                // white.
                if (unlockedItemImage != null) unlockedItemImage.color = Color.black;
                if (limitedOfferImage != null) limitedOfferImage.enabled = true;
                purchaseButton?.SetActive(false);
                rewardedButton?.SetActive(false);
                lockedButton?.SetActive(true);
            }
        }
        if (unlockedItemImage != null && _unlockedSprite != null) unlockedItemImage.sprite = _unlockedSprite;

        // An owned item's background is left as it is here, since SetSelectionStatus and
        // SetFlashStatus choose it.
        if (status)
        {
            purchaseButton?.SetActive(false);
            rewardedButton?.SetActive(false);
        }
        else if (backgroundImage != null) backgroundImage.sprite = lockedButtonSprite;
    }

    public void SetSelectionStatus(bool status, bool isInit)
    {
        // Repeated calls with the same status stop here, so they neither vibrate nor set the skin
        // again.
        if (!isUnlocked || status == _isSelected) return;
        equipButtonToggle?.SetIsOnWithoutNotify(status);
        _isSelected = status;
        if (!status)
        {
            // Deselecting changes the look alone; the SkinManager keeps its value until another
            // button sets its own.
            if (backgroundImage != null) backgroundImage.sprite = lockedButtonSprite;
            return;
        }
        if (!isInit) Host.Haptics.Selection();
        if (backgroundImage != null) backgroundImage.sprite = selectedButtonSprite;
        var skins = SkinManager.Require(this);
        if (type == UnlockType.Hats) skins?.SetHat(unlockTag);
        else skins?.SetSkin(unlockTag);
    }

    /// <summary>The button's tap: select, play the video, buy, or offer bonus coins.</summary>
    public void TrySelect()
    {
        var strip = StoreManager.Require(this)?.storePageManager;
        // ReturnGestureMove still gives the drag total in the frame of release. On a 1080 wide
        // screen the scale is 1.5, so 17 pixels make 25.5 and count as a swipe, while 16 make 24
        // and count as a tap. The total is signed, so dragging out and back again can still be a
        // tap.
        if (strip != null && MathF.Abs(strip.ReturnGestureMove()) >= SwipeThreshold) return;
        if (thisObject == null) return;
        if (isUnlocked) { OnButtonSelected(); return; }
        if (_isRewarded) { rewardedADButton?.OnButtonClicked(); return; }
        // A locked limited offer stops here, before coins or the bonus popup come into play.
        if (thisObject.isLimitedOffer) return;
        if (CanAfford())
        {
            // Pays by adding the negative cost, then unlocks and selects in the same tap.
            CurrencyManager.Require(this)!.IncrementConstantCurrency(-thisObject.cost);
            UnlockButton();
            return;
        }
        StoreManager.Require(this)?.SpawnBonusCoinPopup();
    }

    /// <summary>Unlocks the item (once) and selects it; also the rewarded video's completion.</summary>
    public void UnlockButton()
    {
        // An item already owned skips the unlock and is just selected.
        if (!isUnlocked)
        {
            var skins = SkinManager.Require(this);
            if (type == UnlockType.Hats) skins?.UnlockHat(unlockTag, true);
            else skins?.UnlockSkin(unlockTag, true);
            SetUnlockedStatus(true);
        }
        OnButtonSelected();
    }

    /// <summary>Shows the highlighted background (with a tick) or the normal one.</summary>
    public void SetFlashStatus(bool status)
    {
        if (backgroundImage == null) return;
        if (status)
        {
            backgroundImage.sprite = unlockedButtonSprite;
            Host.Haptics.Selection();
        }
        else backgroundImage.sprite = lockedButtonSprite;
    }

    /// <summary>
    /// Reports names such as "SelectedHat_TopHat", then leaves the change of worn item to the
    /// event's subscribers.
    /// </summary>
    protected virtual void OnButtonSelected()
    {
        AnalyticsEventManager.DesignEvent((type == UnlockType.Hats ? "SelectedHat_" : "SelectedSkin_") + unlockTag);
        ButtonSelected?.Invoke(this);
    }
}
