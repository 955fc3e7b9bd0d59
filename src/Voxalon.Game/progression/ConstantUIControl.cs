using System.Globalization;
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Progression;

/// <summary>
/// The coin counter at the top of the screen and the payouts that fly into it: a payout becomes a
/// handful of coins (at most 20) that each add their share when they land.
/// </summary>
public class ConstantUIControl : Behaviour
{
    public const string BaseCurrencyActiveBool = "Base Currency Active";

    /// <summary>The coin counter; also the default target of flying coins.</summary>
    public Text? constantCurrencyControl;
    /// <summary>The flying coin (carries a <see cref="Coin"/>).</summary>
    public GameObject? coinTemplate;
    /// <summary>Shows or hides the counter through <see cref="BaseCurrencyActiveBool"/>.</summary>
    public Animator? anim;

    public static ConstantUIControl? Instance => Singleton.Get<ConstantUIControl>();
    /// <summary>The instance for a caller that cannot work without it (see <see cref="Singleton.Require{T}"/>).</summary>
    public static ConstantUIControl? Require(object caller) => Singleton.Require<ConstantUIControl>(caller);

    private CurrencyManager? _subscribed;

    protected override void Awake() => Singleton.TryRegister(this, Singleton.Duplicate.Error);

    protected override void Start()
    {
        _subscribed = CurrencyManager.Require(this);
        if (_subscribed == null) return;
        _subscribed.ConstantCurrencyChanged += UpdateConstantCurrencyValue;
        UpdateConstantCurrencyValue(_subscribed.ConstantCurrency);
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.ConstantCurrencyChanged -= UpdateConstantCurrencyValue;
        Singleton.Release(this);
    }

    public void UpdateConstantCurrencyValue(int value)
    {
        if (constantCurrencyControl != null) constantCurrencyControl.text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Pays <paramref name="totalPayout"/> as flying coins starting at <paramref name="position"/>
    /// (screen pixels from the bottom-left); the coins together carry exactly the payout.
    /// </summary>
    public void SpawnCoins(int totalPayout, Vector3 position)
    {
        Coin.CalculateCoinSpawnInformation(totalPayout, out int n, out int each, out int remainder);
        if (n <= 0 || coinTemplate == null) return;
        for (int i = 0; i < n; i++)
        {
            var go = GameObject.Instantiate(coinTemplate, transform);
            go.SetActive(true);
            ((RectTransform)go.transform).screenPosition = new Vector2(position.X, position.Y);
            var coin = go.GetComponent<Coin>()!;
            coin.value = i == n - 1 ? each + remainder : each;
        }
    }

    public void SetConstantCurrencyUIStatus(bool status) => anim?.SetBool(BaseCurrencyActiveBool, status);
}
