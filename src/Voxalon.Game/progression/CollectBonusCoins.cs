using System.Globalization;
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Services.Ads;

namespace Voxalon.Game.Progression;

/// <summary>
/// A popup that pays a fixed number of coins for watching a rewarded video: the coins fly from the
/// popup to the counter; declining pays nothing. The exit animation destroys the popup when it ends.
/// </summary>
public class CollectBonusCoins : Behaviour
{
    public const string ActiveBool = "Active";

    public int payout;
    public Text? text;
    public Animator? anim;
    /// <summary>The watch-a-video button; its completion pays the coins.</summary>
    public RewardedADButton? rewardedADButton;

    private RewardedADButton? _subscribed;

    protected override void Start()
    {
        if (text != null) text.text = "+" + payout.ToString(CultureInfo.InvariantCulture) + " <sprite=0>";
        _subscribed = rewardedADButton;
        if (_subscribed != null) _subscribed.RewardedADCompleted += CollectCoins;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.RewardedADCompleted -= CollectCoins;
    }

    /// <summary>The video was watched to the end (bound to the watch-a-video button's completion).</summary>
    public void CollectCoins()
    {
        var at = transform is RectTransform rt ? rt.screenPosition : new Vector2(transform.position.X, transform.position.Y);
        ConstantUIControl.Require(this)?.SpawnCoins(payout, new Vector3(at, 0f));
        anim?.SetBool(ActiveBool, false);
    }

    public void OnNoThanksHit() => anim?.SetBool(ActiveBool, false);

    public void OnAnimationExitCompleted() => GameObject.Destroy(gameObject);
}
